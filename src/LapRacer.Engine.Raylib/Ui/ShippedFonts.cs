using RL = Raylib_cs;

namespace LapRacer.Engine.Raylib;

/// <summary>
/// The UI font, DejaVu Sans in its four faces, shipped inside this assembly (licence in Ui/Fonts), so text looks
/// the same on every system. Only a damaged build lacks it: then Raylib's small bitmap font stands in, with a warning.
/// </summary>
static class ShippedFonts
{
    static readonly string[] Files = { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans-Oblique.ttf", "DejaVuSans-BoldOblique.ttf" };
    static readonly byte[]?[] data = new byte[]?[Files.Length];
    static bool warned;

    /// <summary>Which face of <see cref="Files"/> draws this style.</summary>
    public static int Face(bool bold, bool italic) => (bold ? 1 : 0) + (italic ? 2 : 0);

    /// <summary>The face rasterised at <paramref name="pixelSize"/> with <paramref name="codepoints"/>; Raylib's own font when it cannot be read.</summary>
    public static RL.Font Load(int face, int pixelSize, int[] codepoints) => Load(Bytes(face), Files[face], pixelSize, codepoints);

    /// <summary>A TrueType font from <paramref name="ttf"/>; Raylib's own font, with a warning once, when the bytes are missing or unreadable.</summary>
    public static RL.Font Load(byte[]? ttf, string name, int pixelSize, int[] codepoints)
    {
        if (ttf is { Length: > 0 })
        {
            var font = RL.Raylib.LoadFontFromMemory(".ttf", ttf, pixelSize, codepoints, codepoints.Length);
            if (RL.Raylib.IsFontValid(font) && Owned(font)) return font;
        }
        if (!warned)
        {
            warned = true;
            Log.Warning($"The font {name} shipped with the game cannot be read (the installation may be damaged); text uses a plain built-in font.");
        }
        return RL.Raylib.GetFontDefault();
    }

    static byte[]? Bytes(int face)
    {
        if (data[face] is { } cached) return cached;
        using var stream = typeof(ShippedFonts).Assembly.GetManifestResourceStream("Fonts/" + Files[face]);
        if (stream is null) return null;
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return data[face] = bytes;
    }

    /// <summary>Whether a font is one of ours (to unload) rather than Raylib's own.</summary>
    public static bool Owned(RL.Font font) => font.Texture.Id != RL.Raylib.GetFontDefault().Texture.Id;
}
