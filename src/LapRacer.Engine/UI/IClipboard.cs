namespace LapRacer.Engine;

/// <summary>The system clipboard as the UI uses it (paste into input fields) and the game uses it (copy a room name).</summary>
public interface IClipboard
{
    string GetText();
    void SetText(string text);
}
