namespace LapRacer.Engine;

/// <summary>A clipboard that lives in the process: headless runs and tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    string text = "";
    public string GetText() => text;
    public void SetText(string value) => text = value ?? "";
}
