using System.Collections;
using LapRacer.Engine;
using LapRacer.Net;

namespace LapRacer.Game.Online;

/// <summary>The ping read-out of the lobby and the online race: the latency in text and a bar whose fill and colour grade it.</summary>
public static class PingIndicator
{
    public const float RefreshSeconds = 2f;

    static readonly Color Green = new(0, 1, 0, 1);
    static readonly Color Yellow = new(1, 0.92156863f, 0.015686275f, 1);
    static readonly Color Red = new(1, 0, 0, 1);

    public static (float fill, Color color) Grade(int pingMs) => pingMs switch
    {
        < 150 => (1f, Green),
        < 200 => (0.75f, Green),
        < 250 => (0.5f, Yellow),
        _ => (0.25f, Red),
    };

    public static void Show(int pingMs, Text? text, Image? icon)
    {
        if (text is not null) text.text = pingMs + " ms";
        if (icon is null) return;
        var (fill, color) = Grade(pingMs);
        icon.fillAmount = fill;
        icon.color = color;
    }

    /// <summary>Refreshes the read-out every two seconds while the client is connected and ready.</summary>
    public static IEnumerator Refresh(Text? text, Image? icon)
    {
        while (NetClient.Instance.IsConnectedAndReady)
        {
            Show(NetClient.Instance.GetPing(), text, icon);
            yield return Wait.Seconds(RefreshSeconds);
        }
    }
}
