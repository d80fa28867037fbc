namespace LapRacer.Engine.Raylib;

/// <summary>The system clipboard through the window.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib_cs.Raylib.GetClipboardText_() ?? "";
    public void SetText(string text) => Raylib_cs.Raylib.SetClipboardText(text ?? "");
}
