/*
 * Draws the live canvases: layout first, because painting reads the rectangles it may move, then
 * one pass to collect each widget's tint, then a walk down every canvas's object tree. An object's
 * own graphics are drawn before its children, so children lie on top; hit testing walks the same
 * trees in reverse.
 */
namespace LapRacer.Engine;

// Painting the live canvases, with the tints of the widgets and the focus frame.
public sealed partial class UiSystem
{
    /// <summary>Draws every live canvas, bottom first, through <paramref name="painter"/>.</summary>
    public void Paint(IUiPainter painter)
    {
        var list = Canvases();
        if (list.Count == 0) return;
        UpdateLayout();
        var tints = new Dictionary<Graphic, Color>();
        foreach (var c in list)
            foreach (var s in c.GetComponentsInChildren<Selectable>())
                if (s.tintedGraphic is { } g) tints[g] = s.Tint(this);
        var focus = selected is { } sel && sel.isActiveAndEnabled ? sel.tintedGraphic : null;
        foreach (var c in list) PaintTree(c.gameObject, painter, c.scaleFactor, tints, focus);
    }

    void PaintTree(GameObject go, IUiPainter painter, float scale, Dictionary<Graphic, Color> tints, Graphic? focus)
    {
        if (!go.activeSelf || go.IsDestroyed) return;
        var rt = go.GetComponent<RectTransform>();
        if (rt is not null)
        {
            Rect? r = null;
            foreach (var c in go.components)
                if (c is Graphic { enabled: true, IsDestroyed: false } g)
                {
                    r ??= rt.screenRect;
                    if (g == focus)
                    {
                        // The frame is a filled shape drawn before the graphic and larger by k on
                        // each side, so an opaque graphic leaves just its rim visible. At scale 2,
                        // k is 6 and a 100 by 40 rectangle gets a 112 by 52 frame.
                        float k = 3 * scale, radius = g is Image img ? img.cornerRadius * scale : 0;
                        painter.DrawImage(new Rect(r.Value.x - k, r.Value.y - k, r.Value.width + 2 * k, r.Value.height + 2 * k), null, focusColor, radius + k, ImageFill.Full);
                    }
                    g.Paint(painter, r.Value, scale, tints.TryGetValue(g, out var t) ? t : Color.white, TextMeasurer);
                }
        }
        bool clip = rt is not null && go.GetComponent<RectMask2D>() is { enabled: true };
        // The clip covers the children only, since the object's own graphics are already painted.
        // The pop below must match it, or later siblings would be clipped too.
        if (clip) painter.PushClip(rt!.screenRect);
        foreach (var child in go.transform.Children.ToArray()) PaintTree(child.gameObject, painter, scale, tints, focus);
        if (clip) painter.PopClip();
    }
}
