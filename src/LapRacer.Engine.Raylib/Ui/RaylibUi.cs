namespace LapRacer.Engine.Raylib;

/// <summary>
/// The UI in the window: installs the font's measurer and the system clipboard on the host, and draws every
/// canvas when <see cref="Draw"/> is called after the 3D pass. Make it once the window is open.
/// </summary>
public sealed class RaylibUi : IDisposable
{
    readonly GameHost host;
    readonly FontSet fonts = new();
    readonly RaylibUiPainter painter;

    public RaylibUi(GameHost host, ITextureSource textures)
    {
        this.host = host;
        painter = new RaylibUiPainter(fonts, textures);
        host.Ui.TextMeasurer = fonts;
        host.Ui.Clipboard = new RaylibClipboard();
    }

    public void Draw() => host.Ui.Paint(painter);

    public void Dispose()
    {
        if (host.Ui.TextMeasurer == fonts) host.Ui.TextMeasurer = new ApproximateTextMeasurer();
        fonts.Dispose();
    }
}
