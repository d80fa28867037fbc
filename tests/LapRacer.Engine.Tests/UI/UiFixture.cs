/*
 * Gives UI tests a running host, one canvas and a painter that records instead of drawing. The
 * constructor steps the host once after making the canvas, and tests then change widgets, call
 * Frame or Tap, and inspect the result.
 */
using System.Numerics;

namespace LapRacer.Engine.Tests.UI;

/// <summary>A host with a 1280×720 screen and one canvas; disposed after each test.</summary>
public abstract class UiFixture : IDisposable
{
    /// <summary>
    /// A new GUID folder for each instance keeps tests from sharing files. Field initialisers run
    /// before the constructor body, so the host exists when the canvas is made.
    /// </summary>
    protected readonly GameHost host = new(Path.Combine(Path.GetTempPath(), "lapracer-tests", Guid.NewGuid().ToString("N")));
    protected readonly Canvas canvas;

    protected UiFixture()
    {
        canvas = UiBuilder.Canvas("Canvas");
        host.Step(1 / 60f);
    }

    public void Dispose() => host.Dispose();

    protected void Screen(int w, int h)
    {
        host.Screen.width = w;
        host.Screen.height = h;
    }

    protected void Frame() => host.Step(1 / 60f);

    /// <summary>
    /// Press and release get a frame each, so one frame sees the key down and the next sees it up.
    /// </summary>
    protected void Tap(Key k)
    {
        host.Input.Press(k);
        Frame();
        host.Input.Release(k);
        Frame();
    }

    protected static Image Box(Transform parent, string name, float x, float y, float w, float h)
    {
        var img = UiBuilder.Image(parent, name, Color.white);
        img.rectTransform.Place(Vector2.Zero, new(x, y), new(w, h));
        return img;
    }
}

/// <summary>Writes down what the UI asks to draw.</summary>
sealed class RecordingPainter : IUiPainter
{
    public readonly List<(string text, Vector2 at, float size, Color color, bool bold, bool italic)> texts = new();
    public readonly List<(Rect rect, Color color, ImageFill fill)> images = new();
    public readonly List<Rect> clips = new();
    public int depth;

    public void DrawImage(Rect rect, Texture? texture, Color color, float cornerRadius, ImageFill fill) => images.Add((rect, color, fill));
    public void DrawText(string text, Vector2 topLeft, float pixelSize, Color color, bool bold, bool italic) => texts.Add((text, topLeft, pixelSize, color, bold, italic));
    /// <summary>
    /// The list keeps each clip after it is popped, while depth counts those still open.
    /// </summary>
    public void PushClip(Rect rect) { clips.Add(rect); depth++; }
    public void PopClip() => depth--;
}
