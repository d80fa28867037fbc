using RL = Raylib_cs;

namespace LapRacer.Engine.Raylib;

/// <summary>Where the draw pass gets the GPU side of engine textures, shared with the UI so both see the same ones.</summary>
public interface ITextureSource
{
    RL.RenderTexture2D RenderTarget(RenderTexture texture);
    /// <summary>True once <see cref="RenderTarget"/> has made the GPU side of the texture.</summary>
    bool HasRenderTarget(RenderTexture texture);
    RL.Texture2D Texture(Texture texture);
}
