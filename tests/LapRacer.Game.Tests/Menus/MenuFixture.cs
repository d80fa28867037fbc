using LapRacer.Engine;
using LapRacer.Game.Menus;
using LapRacer.Game.Progression;

namespace LapRacer.Game.Tests.Menus;

/// <summary>The real "Main Menu" scene on a fresh host, started and ready to click; optionally a returning player's store.</summary>
public sealed class MenuFixture : IDisposable
{
    public readonly TestHost t;
    public GameHost Host => t.Host;
    public UiSystem Ui => t.Host.Ui;
    public PlayerSelections S { get; private set; } = null!;
    public AudioManager Audio => S.audioManager!;

    public MenuFixture(bool returning = true, Action? seed = null)
    {
        t = new TestHost();
        if (returning) Returning();
        seed?.Invoke();
        Load();
    }

    /// <summary>A player who named themselves: no first-run pop-ups, map 0 and car 0 owned.</summary>
    public static void Returning(int coins = 0)
    {
        PreferenceStore.SetInt(PPConst.First, 1);
        PreferenceStore.SetInt(PPConst.Privacy, 1);
        PreferenceStore.SetString(PPConst.UserName, "Racer");
        PreferenceStore.SetInt(PPConst.Coins, coins);
        UserData.UnlockCar(0);
        UserData.UnlockLevel(0);
    }

    /// <summary>Builds the menu scene again, as coming back from a race does.</summary>
    public void Load()
    {
        Host.Scenes.LoadNow(Host.Scenes.IndexOf(MainMenuScene.Name));
        Host.Step(0.02f);
        S = PlayerSelections.instance!;
    }

    public void Click(params string[] names)
    {
        foreach (var n in names)
        {
            Ui.Click(n);
            Host.Step(0.02f);
        }
    }

    public string? Text(string name) => Ui.TextOf(name);
    public bool Shown(string name) => Ui.IsVisible(name);
    public AudioClip? LastClip => Audio.audioSource!.clip;

    public void OpenMapPanel() => Click(MainMenuNames.MainPlayButton, MapMenuNames.OfflineButton);

    public void Dispose()
    {
        t.Dispose();
    }
}
