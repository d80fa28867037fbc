namespace LapRacer.Engine;

/// <summary>Routes pointer and keyboard input to the widgets of the live canvases.</summary>
public sealed class UiSystem
{
    readonly GameHost host;
    internal UiSystem(GameHost host) => this.host = host;

    internal void ProcessInput() { }
}
