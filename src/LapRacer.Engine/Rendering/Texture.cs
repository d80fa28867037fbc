namespace LapRacer.Engine;

/// <summary>A picture a material or UI image shows.</summary>
public abstract class Texture
{
    public string name = "";
    public abstract int width { get; }
    public abstract int height { get; }
}

/// <summary>A picture made by code: RGBA pixels, row 0 at the top.</summary>
public sealed class Texture2D : Texture
{
    readonly int w, h;
    public readonly Color[] pixels;
    public int version { get; private set; }

    public Texture2D(int width, int height)
    {
        w = width; h = height;
        pixels = new Color[width * height];
    }

    public override int width => w;
    public override int height => h;
    public void SetPixel(int x, int y, Color c) => pixels[y * w + x] = c;
    public Color GetPixel(int x, int y) => pixels[y * w + x];
    public void Apply() => version++;
}

/// <summary>A texture a camera draws into (the mini-map), shown by a UI image.</summary>
public sealed class RenderTexture(int pixelWidth, int pixelHeight) : Texture
{
    public override int width => pixelWidth;
    public override int height => pixelHeight;
}
