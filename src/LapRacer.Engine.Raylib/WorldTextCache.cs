using System.Numerics;
using RL = Raylib_cs;

namespace LapRacer.Engine.Raylib;

/// <summary>
/// World text rendered once per distinct string and colours into a texture, so plates and labels
/// stay crisp at any distance without re-rendering glyphs every frame. The picture is drawn into a render
/// target and then kept as a plain texture: on software GL each render target sampled in a frame costs a
/// flush of the drawing, a plain texture nothing.
/// </summary>
internal sealed class WorldTextCache : IDisposable
{
    const int PixelSize = 64, Padding = 8;

    sealed class Entry
    {
        public RL.Texture2D texture;
        public int lastUsed;
    }

    readonly Dictionary<(string, Color, Color), Entry> entries = new();
    RL.Font font;
    bool fontLoaded, ownsFont;

    /// <summary>The text's texture, made on first use; call outside any other render target.</summary>
    public RL.Texture2D Get(string text, Color color, Color background, int frame)
    {
        if (!entries.TryGetValue((text, color, background), out var e))
        {
            e = new Entry { texture = Render(text, color, background) };
            entries[(text, color, background)] = e;
        }
        e.lastUsed = frame;
        return e.texture;
    }

    /// <summary>The text's picture, rows bottom to top as a render target keeps them.</summary>
    RL.Texture2D Render(string text, Color color, Color background)
    {
        var f = Font();
        var size = RL.Raylib.MeasureTextEx(f, text, PixelSize, 1);
        var rt = RL.Raylib.LoadRenderTexture((int)size.X + Padding * 2, PixelSize + Padding * 2);
        RL.Raylib.BeginTextureMode(rt);
        RL.Raylib.ClearBackground(background.a > 0 ? RaylibConvert.ToRaylib(background) : RaylibConvert.ToRaylib(color.WithAlpha(0)));
        RL.Raylib.DrawTextEx(f, text, new Vector2(Padding, Padding), PixelSize, 1, RaylibConvert.ToRaylib(color));
        RL.Raylib.EndTextureMode();
        var image = RL.Raylib.LoadImageFromTexture(rt.Texture);
        var texture = RL.Raylib.LoadTextureFromImage(image);
        RL.Raylib.UnloadImage(image);
        RL.Raylib.UnloadRenderTexture(rt);
        RL.Raylib.SetTextureFilter(texture, RL.TextureFilter.Bilinear);
        return texture;
    }

    RL.Font Font()
    {
        if (fontLoaded) return font;
        fontLoaded = true;
        // The UI's glyph set, so plates show accented names and a cut name's ellipsis, not '?'.
        font = ShippedFonts.Load(ShippedFonts.Face(bold: true, italic: false), PixelSize, FontSet.Codepoints);
        ownsFont = ShippedFonts.Owned(font);
        return font;
    }

    public void Sweep(int frame)
    {
        foreach (var key in entries.Where(kv => frame - kv.Value.lastUsed > 60).Select(kv => kv.Key).ToList())
        {
            RL.Raylib.UnloadTexture(entries[key].texture);
            entries.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) RL.Raylib.UnloadTexture(e.texture);
        entries.Clear();
        if (ownsFont) RL.Raylib.UnloadFont(font);
    }
}
