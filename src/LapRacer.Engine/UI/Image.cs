namespace LapRacer.Engine;

/// <summary>A coloured rectangle or picture; a filled image shows only <see cref="fillAmount"/> of itself (a bar or a sweep).</summary>
public sealed class Image : Graphic
{
    float _fillAmount = 1f;

    public Texture? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Fill from the right (horizontal), bottom (vertical) or anticlockwise (radial) instead.</summary>
    public bool fillReversed;
    /// <summary>Rounded corners in canvas units, for plain colour panels.</summary>
    public float cornerRadius;
    public bool preserveAspect;

    public float fillAmount { get => _fillAmount; set => _fillAmount = Mathf.Clamp01(float.IsNaN(value) ? 0 : value); }

    internal override void Paint(IUiPainter painter, Rect r, float scale, Color tint, ITextMeasurer measurer)
    {
        var c = color * tint;
        if (c.a <= 0) return;
        if (preserveAspect && sprite is { width: > 0, height: > 0 })
        {
            float aspect = (float)sprite.width / sprite.height;
            float w = r.width, h = r.height;
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            r = new Rect(r.x + (r.width - w) / 2, r.y + (r.height - h) / 2, w, h);
        }
        var fill = type == ImageType.Filled ? new ImageFill(true, fillMethod, fillAmount, fillReversed) : ImageFill.Full;
        if (fill.filled && fill.amount <= 0) return;
        painter.DrawImage(r, sprite, c, cornerRadius * scale, fill);
    }
}
