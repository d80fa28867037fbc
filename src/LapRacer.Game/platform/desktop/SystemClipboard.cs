using LapRacer.Engine;

namespace LapRacer.Game.Platform.Desktop;

/// <summary>The game's one door to the system clipboard: whatever clipboard the host's UI was given (the window's, or memory when headless).</summary>
public static class SystemClipboard
{
    public static void SetText(string text) => GameHost.Current.Ui.Clipboard.SetText(text ?? "");
    public static string GetText() => GameHost.Current.Ui.Clipboard.GetText();
}
