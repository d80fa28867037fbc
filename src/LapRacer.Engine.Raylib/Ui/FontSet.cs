using System.Numerics;
using RL = Raylib_cs;

namespace LapRacer.Engine.Raylib;

/// <summary>
/// DejaVu Sans in its four faces, rasterised on first use at a few sizes; text is drawn from the smallest
/// size at least as large as asked, so it is only ever scaled down a little and stays sharp.
/// </summary>
sealed class FontSet : ITextMeasurer, IDisposable
{
    static readonly int[] Sizes = { 16, 24, 32, 48, 64, 96 };
    const int MeasureSize = 64;

    readonly Dictionary<(int face, int size), RL.Font> loaded = new();
    internal static readonly int[] Codepoints = MakeCodepoints();

    static int[] MakeCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c); // Latin-1 and Latin Extended-A: names with accents
        list.AddRange("€•…–—‘’“”™✓✔✕✖★☆▲▼◀▶←→↑↓⏸♪".Select(ch => (int)ch));
        return list.ToArray();
    }

    public RL.Font Get(bool bold, bool italic, float pixelSize)
    {
        int size = Sizes[^1];
        foreach (var s in Sizes) if (s >= pixelSize - 0.5f) { size = s; break; }
        int face = ShippedFonts.Face(bold, italic);
        if (loaded.TryGetValue((face, size), out var font)) return font;
        font = ShippedFonts.Load(face, size, Codepoints);
        if (ShippedFonts.Owned(font)) RL.Raylib.SetTextureFilter(font.Texture, RL.TextureFilter.Bilinear);
        loaded[(face, size)] = font;
        return font;
    }

    // Widths come from one size of each face, so layout does not depend on the window's scale.
    public float Measure(string text, float size, bool bold, bool italic)
    {
        if (text.Length == 0) return 0;
        var font = Get(bold, italic, MeasureSize);
        return RL.Raylib.MeasureTextEx(font, text, size, 0).X;
    }

    public void Draw(string text, Vector2 topLeft, float size, Color color, bool bold, bool italic)
    {
        var font = Get(bold, italic, size);
        var at = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
        RL.Raylib.DrawTextEx(font, text, at, size, 0, RaylibConvert.ToRaylib(color));
    }

    public void Dispose()
    {
        foreach (var f in loaded.Values)
            if (ShippedFonts.Owned(f)) RL.Raylib.UnloadFont(f);
        loaded.Clear();
    }
}
