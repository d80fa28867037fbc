/*
 * Makes and keeps the GPU side of engine textures, looked up by object identity. Render targets
 * are created on first request, while pictures are uploaded again when their version changes.
 * Asking for a render texture as a plain texture goes through the same target, so what was drawn
 * into it is what gets sampled.
 */
using RL = Raylib_cs;

namespace LapRacer.Engine.Raylib;

internal sealed class OwnTextures : ITextureSource
{
    readonly Dictionary<RenderTexture, RL.RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Texture2D, (RL.Texture2D tex, int version)> pictures = new(ReferenceEqualityComparer.Instance);

    public RL.RenderTexture2D RenderTarget(RenderTexture texture)
    {
        if (!targets.TryGetValue(texture, out var rt))
        {
            // The size is fixed at the first request, and at least 1 by 1.
            rt = RL.Raylib.LoadRenderTexture(Math.Max(1, texture.width), Math.Max(1, texture.height));
            RL.Raylib.SetTextureFilter(rt.Texture, RL.TextureFilter.Bilinear);
            targets[texture] = rt;
        }
        return rt;
    }

    public unsafe RL.Texture2D Texture(Texture texture)
    {
        if (texture is RenderTexture rt) return RenderTarget(rt).Texture;
        if (texture is not Texture2D t) return default;
        if (pictures.TryGetValue(t, out var p) && p.version == t.version) return p.tex;
        // After a failed lookup p is default with Id 0, so only an outdated upload is freed.
        if (p.tex.Id != 0) RL.Raylib.UnloadTexture(p.tex);
        // Four bytes per pixel in RGBA order: pixel 5 fills bytes 20 to 23. Those with no source
        // pixel stay zero.
        var bytes = new byte[t.width * t.height * 4];
        for (int i = 0; i < t.pixels.Length; i++)
        {
            var (r, g, b, a) = t.pixels[i].ToBytes();
            bytes[i * 4] = r; bytes[i * 4 + 1] = g; bytes[i * 4 + 2] = b; bytes[i * 4 + 3] = a;
        }
        RL.Texture2D tex;
        // Pinned because the image holds a raw pointer into the array until the upload returns.
        fixed (byte* data = bytes)
        {
            var image = new RL.Image { Data = data, Width = t.width, Height = t.height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            tex = RL.Raylib.LoadTextureFromImage(image);
        }
        RL.Raylib.SetTextureFilter(tex, RL.TextureFilter.Bilinear);
        pictures[t] = (tex, t.version);
        return tex;
    }
}
