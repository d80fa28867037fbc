using System.Numerics;

namespace LapRacer.Engine;

/// <summary>
/// The root of a screen UI. Its layout is made for <see cref="referenceResolution"/> and scaled to the window by
/// the smaller of the width and height ratios, so the whole reference area shows in a window of any shape: a
/// 4:3 or 5:4 window gets a taller canvas, an ultra-wide one a wider canvas, and nothing made for 1280×720 is cut
/// off. Canvases with a higher <see cref="sortingOrder"/> draw on top.
/// </summary>
public sealed class Canvas : Behaviour
{
    public int sortingOrder;
    public Vector2 referenceResolution = new(1280, 720);

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor
    {
        get
        {
            var screen = host.Screen;
            return MathF.Min(Math.Max(1, screen.width) / referenceResolution.X, Math.Max(1, screen.height) / referenceResolution.Y);
        }
    }

    /// <summary>The window's size in canvas units.</summary>
    public Vector2 size
    {
        get
        {
            var screen = host.Screen;
            float k = scaleFactor;
            return new Vector2(screen.width / k, screen.height / k);
        }
    }

    public override void OnEnable() => host.Ui.Register(this);
    public override void OnDisable() => host.Ui.Unregister(this);

    /// <summary>True when no canvas above this one in the hierarchy takes it over.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { enabled: true }) return false;
            return true;
        }
    }
}
