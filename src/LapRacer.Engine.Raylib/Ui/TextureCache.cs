using RL = Raylib_cs;

namespace LapRacer.Engine.Raylib;

/// <summary>
/// The GPU side of engine textures: pictures made by code are uploaded on first use and again after each
/// <see cref="Texture2D.Apply"/>; a camera's <see cref="RenderTexture"/> gets its render target on first use.
/// </summary>
public sealed class TextureCache : ITextureSource, IDisposable
{
    readonly Dictionary<RenderTexture, RL.RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Texture2D, (RL.Texture2D tex, int version)> pictures = new(ReferenceEqualityComparer.Instance);

    /// <summary>The target a camera draws into for this texture, made on first use.</summary>
    public RL.RenderTexture2D RenderTarget(RenderTexture texture)
    {
        if (!targets.TryGetValue(texture, out var rt))
        {
            rt = RL.Raylib.LoadRenderTexture(Math.Max(1, texture.width), Math.Max(1, texture.height));
            RL.Raylib.SetTextureFilter(rt.Texture, RL.TextureFilter.Bilinear);
            targets[texture] = rt;
        }
        return rt;
    }

    public bool HasRenderTarget(RenderTexture texture) => targets.ContainsKey(texture);

    /// <summary>The GPU texture showing an engine texture; render targets come back upside down, as OpenGL keeps them.</summary>
    public RL.Texture2D Texture(Texture texture) => texture switch
    {
        RenderTexture rt => RenderTarget(rt).Texture,
        Texture2D t => Picture(t),
        _ => default,
    };

    unsafe RL.Texture2D Picture(Texture2D t)
    {
        if (pictures.TryGetValue(t, out var p) && p.version == t.version) return p.tex;
        if (p.tex.Id != 0) RL.Raylib.UnloadTexture(p.tex);
        var bytes = new byte[t.width * t.height * 4];
        for (int i = 0; i < t.pixels.Length; i++)
        {
            var (r, g, b, a) = t.pixels[i].ToBytes();
            bytes[i * 4] = r; bytes[i * 4 + 1] = g; bytes[i * 4 + 2] = b; bytes[i * 4 + 3] = a;
        }
        RL.Texture2D tex;
        fixed (byte* data = bytes)
        {
            var image = new RL.Image { Data = data, Width = t.width, Height = t.height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            tex = RL.Raylib.LoadTextureFromImage(image);
        }
        RL.Raylib.SetTextureFilter(tex, RL.TextureFilter.Bilinear);
        pictures[t] = (tex, t.version);
        return tex;
    }

    public void Dispose()
    {
        foreach (var rt in targets.Values) RL.Raylib.UnloadRenderTexture(rt);
        foreach (var (tex, _) in pictures.Values) RL.Raylib.UnloadTexture(tex);
        targets.Clear();
        pictures.Clear();
    }
}
