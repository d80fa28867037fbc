using System.Numerics;
using RL = Raylib_cs;

namespace LapRacer.Engine.Raylib;

/// <summary>
/// World text rendered once per distinct string into a texture (white, tinted when drawn), so plates and labels
/// stay crisp at any distance without re-rendering glyphs every frame.
/// </summary>
internal sealed class WorldTextCache : IDisposable
{
    const int PixelSize = 64, Padding = 8;
    const string FontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    sealed class Entry
    {
        public RL.RenderTexture2D target;
        public int lastUsed;
    }

    readonly Dictionary<(string, Color), Entry> entries = new();
    RL.Font font;
    bool fontLoaded, ownsFont;

    public RL.RenderTexture2D Get(string text, Color background, int frame)
    {
        if (!entries.TryGetValue((text, background), out var e))
        {
            e = new Entry { target = Render(text, background) };
            entries[(text, background)] = e;
        }
        e.lastUsed = frame;
        return e.target;
    }

    RL.RenderTexture2D Render(string text, Color background)
    {
        var f = Font();
        var size = RL.Raylib.MeasureTextEx(f, text, PixelSize, 1);
        var rt = RL.Raylib.LoadRenderTexture((int)size.X + Padding * 2, PixelSize + Padding * 2);
        RL.Raylib.SetTextureFilter(rt.Texture, RL.TextureFilter.Bilinear);
        // Drawing into a texture mid-frame must not disturb the 3D matrices of the camera being drawn.
        RL.Rlgl.DrawRenderBatchActive();
        var proj = RL.Rlgl.GetMatrixProjection();
        var view = RL.Rlgl.GetMatrixModelview();
        RL.Raylib.BeginTextureMode(rt);
        RL.Raylib.ClearBackground(background.a > 0 ? RaylibConvert.ToRaylib(background) : new RL.Color(255, 255, 255, 0));
        RL.Raylib.DrawTextEx(f, text, new Vector2(Padding, Padding), PixelSize, 1, RL.Color.White);
        RL.Raylib.EndTextureMode();
        RL.Rlgl.SetMatrixProjection(proj);
        RL.Rlgl.SetMatrixModelView(view);
        return rt;
    }

    RL.Font Font()
    {
        if (fontLoaded) return font;
        fontLoaded = true;
        if (File.Exists(FontPath))
        {
            font = RL.Raylib.LoadFontEx(FontPath, PixelSize, null!, 0);
            ownsFont = RL.Raylib.IsFontValid(font);
        }
        if (!ownsFont) font = RL.Raylib.GetFontDefault();
        return font;
    }

    public void Sweep(int frame)
    {
        foreach (var key in entries.Where(kv => frame - kv.Value.lastUsed > 600).Select(kv => kv.Key).ToList())
        {
            RL.Raylib.UnloadRenderTexture(entries[key].target);
            entries.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) RL.Raylib.UnloadRenderTexture(e.target);
        entries.Clear();
        if (ownsFont) RL.Raylib.UnloadFont(font);
    }
}
