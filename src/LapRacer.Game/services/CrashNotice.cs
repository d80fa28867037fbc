using LapRacer.Engine;
using LapRacer.Game.Platform;
using LapRacer.Game.Platform.Desktop;

namespace LapRacer.Game.Services;

/// <summary>
/// Tells the player once, in the main menu, that the last run crashed and where its report is
/// (<see cref="GameOptions.LastCrashReport"/>); the report's path is remembered so the menu says it only once.
/// </summary>
public sealed class CrashNotice : Behaviour
{
    public const string AnnouncedKey = "AnnouncedCrashReport";

    public override void Start()
    {
        if (PlatformServices.Current.Options.LastCrashReport is not { } report || PreferenceStore.GetString(AnnouncedKey) == report) return;
        PreferenceStore.SetString(AnnouncedKey, report);
        PlatformDialogs.Show(DialogNames.CrashNotice, "Crash report",
            $"LapRacer closed unexpectedly last time. The crash report is in {report}",
            [
                new PlatformDialogButton(DialogNames.CrashCopyButton, "Copy path", () => SystemClipboard.SetText(report)),
                new PlatformDialogButton(DialogNames.CrashCloseButton, "OK", () => { }, Primary: true, Cancel: true),
            ]);
    }
}
