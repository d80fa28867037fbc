using LapRacer.Engine;
using LapRacer.Net;

namespace LapRacer.Game.Online;

/// <summary>One room of the list: name, where it is, track, players, ping, and its Join button.</summary>
public class OpenRoomRow : Behaviour
{
    public Text? nameText, serverText, trackText, playersText, pingText;
    public Button? joinButton;
    public ListedRoom? room;

    public void Show(ListedRoom listed, string track)
    {
        room = listed;
        if (nameText is not null) nameText.text = listed.Name;
        if (serverText is not null) serverText.text = listed.OnLan ? $"LAN · {listed.Server} ({listed.Host})" : "This region";
        if (trackText is not null) trackText.text = track;
        if (playersText is not null) playersText.text = listed.Players + "/" + listed.MaxPlayers;
        if (pingText is not null) pingText.text = listed.PingMs + " ms";
    }
}
