using System.Numerics;

namespace LapRacer.Engine;

/// <summary>
/// Lines up its active children along one axis, in sibling order, keeping each child's own length on that axis.
/// With <see cref="stretchChildren"/> children fill the other axis; with <see cref="fitContent"/> the group grows
/// or shrinks to hold them (a scroll view's content).
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public float spacing = 8;
    public float padding;
    public bool stretchChildren = true;
    public bool fitContent;

    protected abstract int axis { get; }

    internal void Apply()
    {
        var self = GetComponent<RectTransform>();
        if (self is null) return;
        int a = axis, b = 1 - a;
        float along = padding;
        foreach (var child in transform.Children)
        {
            if (!child.gameObject.activeSelf || child.gameObject.GetComponent<RectTransform>() is not { } rt) continue;
            var min = Vector2.Zero; var max = Vector2.Zero; var size = rt.rectSize;
            if (stretchChildren) Set(ref max, b, 1);
            rt.anchorMin = min; rt.anchorMax = max; rt.pivot = Vector2.Zero;
            var pos = Vector2.Zero; Set(ref pos, a, along); Set(ref pos, b, padding);
            rt.anchoredPosition = pos;
            var delta = size; if (stretchChildren) Set(ref delta, b, -2 * padding);
            rt.sizeDelta = delta;
            along += Get(size, a) + spacing;
        }
        if (!fitContent) return;
        float total = along - (along > padding ? spacing : 0) + padding;
        var sd = self.sizeDelta;
        Set(ref sd, a, Get(sd, a) + total - Get(self.rectSize, a));
        self.sizeDelta = sd;
    }

    static float Get(Vector2 v, int i) => i == 0 ? v.X : v.Y;
    static void Set(ref Vector2 v, int i, float x) { if (i == 0) v.X = x; else v.Y = x; }
}
