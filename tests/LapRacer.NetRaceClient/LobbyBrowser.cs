using System.Diagnostics;
using LapRacer.Engine;
using LapRacer.Engine.Testing;
using LapRacer.Game.Kit;
using LapRacer.Game.Menus;
using LapRacer.Game.Online;
using LapRacer.Game.Platform.Desktop;
using LapRacer.Game.Progression;
using LapRacer.Net;

namespace LapRacer.NetRaceClient;

/// <summary>
/// A player on the online options without a window: the real game's menu, on a headless host at real time, with its
/// LAN discovery aimed at the network the test made. It prints every room of the list as the rows show it once
/// <paramref name="expected"/> rooms are there, presses Join on the row of <paramref name="join"/>, and prints the
/// lobby it lands in.
/// </summary>
sealed class LobbyBrowser(string dataDir, string server, string lan, int expected, string join)
{
    static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);
    readonly Stopwatch clock = Stopwatch.StartNew();
    GameHost? host;

    public int Browse()
    {
        using var h = host = new GameHost(dataDir);
        GameSetup.Register(h, DesktopPlatform.Create("fill=0,consent=never,permissions=granted"));
        PreferenceStore.SetInt(PPConst.First, 1);
        PreferenceStore.SetInt(PPConst.Privacy, 1);
        PreferenceStore.SetString(PPConst.UserName, "Browser");
        PreferenceStore.SetString(OnlineServerSetting.PrefKey, server);
        h.Scenes.LoadNow(h.Scenes.IndexOf(MainMenuScene.Name));
        Frame();
        Click(MainMenuNames.MainPlayButton);
        Click(MapMenuNames.OnlineButton);
        Until(() => h.Ui.IsVisible(LobbyNames.RoomList), "the online options");
        NetClient.Instance.Settings.LanDiscovery = lan;

        var list = EngineObject.FindObjectOfType<OpenRoomList>()!;
        Until(() => list.Shown.Count >= expected, $"{expected} rooms in the list");
        // A last refresh, so every server has answered at least twice.
        var settle = clock.Elapsed + TimeSpan.FromSeconds(OpenRoomList.RefreshSeconds + 1);
        Until(() => clock.Elapsed > settle, "the list to settle");
        var rows = list.rows.Where(r => r.gameObject.activeInHierarchy).ToList();
        foreach (var r in rows) Console.WriteLine($"room {r.nameText!.text} | {r.serverText!.text} | {r.trackText!.text} | {r.playersText!.text} | {r.pingText!.text}");
        int slot = rows.FindIndex(r => r.room?.Name == join);
        if (slot < 0) throw new TimeoutException($"no row for {join}");
        Click(LobbyNames.RoomJoinButton(slot));
        Until(() => h.Ui.IsVisible(LobbyNames.ReadyButton), "the lobby");
        Console.WriteLine($"joined {h.Ui.TextOf(LobbyNames.RoomPropsText)} {h.Ui.TextOf(LobbyNames.PlayerPropsText)}");
        return 0;
    }

    void Click(string widget)
    {
        var give = clock.Elapsed + TimeSpan.FromSeconds(20);
        Until(() => host!.Ui.CanClick(widget) || clock.Elapsed > give, widget);
        host!.Ui.Click(widget);
        Frame();
    }

    void Until(Func<bool> condition, string what)
    {
        var deadline = clock.Elapsed + Patience;
        while (!condition())
        {
            if (clock.Elapsed > deadline) throw new TimeoutException($"no {what} in {Patience.TotalMinutes} minutes");
            Frame();
        }
    }

    void Frame()
    {
        host!.Step(1 / 60f);
        Thread.Sleep(16);
    }
}
