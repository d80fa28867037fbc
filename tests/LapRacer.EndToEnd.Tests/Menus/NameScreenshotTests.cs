using LapRacer.Engine;
using LapRacer.Engine.Raylib;
using LapRacer.Game.Kit;
using LapRacer.Game.Menus;
using LapRacer.Game.Platform.Desktop;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;

namespace LapRacer.EndToEnd.Tests;

/// <summary>
/// A player's name where it shows: the menu's name pill, the garage's number plate, the race's plate and free
/// drive's plate, saved as names-*.png for a person to look at. A name is plain text (markup shows as typed,
/// control characters are gone) and a name of the longest length the field takes shows in full.
/// </summary>
public sealed class NameScreenshotTests : IDisposable
{
    const int Width = 1280, Height = 720;
    readonly string dir = Path.Combine(Path.GetTempPath(), "lapracer-e2e", Guid.NewGuid().ToString("N"));
    readonly ShotFolder shots = new(Path.Combine("lapracer-e2e", "name-shots"));

    public void Dispose()
    {
        shots.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    public static TheoryData<string, string> Names => new()
    {
        { "hostile", "<size=90><color=red><b>Boss\u0007\n\t" + new string('W', 10_000) + "</b>" },
        { "twenty", "Maximilian Rennfahr!" },
    };

    GameHost Host()
    {
        var host = new GameHost(dir);
        GameSetup.Register(host, DesktopPlatform.Create("fill=0,consent=never,permissions=granted"));
        return host;
    }

    static void Returning(string name)
    {
        PreferenceStore.SetInt(PPConst.First, 1);
        PreferenceStore.SetInt(PPConst.Privacy, 1);
        PreferenceStore.SetString(PPConst.UserName, name);
        PreferenceStore.SetInt(PPConst.Coins, 2450);
        UserData.UnlockCar(0);
        UserData.UnlockLevel(0);
    }

    void Shot(GameWindow window, string file, int frames = 20)
    {
        for (int i = 0; i < frames; i++) window.Frame();
        window.Frame(shots.File(file));
        Assert.True(PngImage.Load(shots.File(file)).DistinctColours(0, 0, Width, Height) > 20, file + " looks blank");
    }

    [Theory, MemberData(nameof(Names))]
    public void A_name_shows_as_plain_text_in_the_menu_garage_race_and_free_drive(string kind, string name)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Run the tests under xvfb-run.");
        var shown = DisplayName.Shown(name);
        Assert.True(kind == "hostile" ? shown.EndsWith('…') : shown == name, shown);
        using var host = Host();
        Returning(name);
        using var window = new GameWindow(host, new WindowOptions { Width = Width, Height = Height, Vsync = false });
        host.Scenes.LoadNow(host.Scenes.IndexOf(MainMenuScene.Name));
        Shot(window, $"names-{kind}-menu.png");
        var pill = host.Ui.Find<Text>(MainMenuNames.UserNameText)!;
        Assert.Equal((shown, false), (pill.text, pill.supportRichText));
        // Shrunk to its box rather than cut: the whole name fits at the size it is drawn.
        Assert.True(pill.resolvedFontSize >= pill.resizeTextMinSize);

        host.Ui.Click(MainMenuNames.GarageButton);
        // The plate is on the tail: turn the stand as a drag would.
        var stand = host.World.FindObjectOfType<RotateOnDrag>(true)!.targetObject!.transform;
        stand.localRotation *= Mathf.Yaw(150);
        Shot(window, $"names-{kind}-garage.png");
        var plate = PlayerSelections.instance!.cars[0].GetComponentInChildren<TextMesh>(true)!;
        Assert.Equal(shown, plate.text);

        host.Scenes.LoadNow(host.Scenes.IndexOf("Map1"));
        Assert.True(host.RunUntil(() => host.Ui.IsVisible(RaceHudNames.StartRaceButton), 15f));
        host.Ui.Click(RaceHudNames.StartRaceButton);
        for (int i = 0; i < 60; i++) window.Frame();
        Shot(window, $"names-{kind}-race.png");
        var own = GameManager._Instance!.playerVehicle!.GetComponentInChildren<TextMesh>(true)!;
        Assert.Equal(shown, own.text);

        host.Scenes.LoadNow(host.Scenes.IndexOf(FreeDriveScene.Name));
        double end = host.Clock.unscaledTime + 1.5;
        while (host.Clock.unscaledTime < end) window.Frame();
        Shot(window, $"names-{kind}-freedrive.png", 1);
        var freePlate = Vehicles.VehicleSceneManager.Instance.activePlayerVehicle!.GetComponentInChildren<TextMesh>(true)!;
        Assert.Equal(shown, freePlate.text);

        foreach (var go in host.World.AllObjects.Where(o => o.transform.parent is null).ToArray()) EngineObject.Destroy(go);
        window.Frame();
    }
}
