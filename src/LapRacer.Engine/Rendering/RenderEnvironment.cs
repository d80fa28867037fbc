using System.Numerics;

namespace LapRacer.Engine;

/// <summary>A scene's light, sky and fog. Scene builders set it; it stays until the next scene changes it.</summary>
public sealed class RenderEnvironment
{
    public Color ambientLight = new(0.38f, 0.40f, 0.46f);
    /// <summary>The direction the sunlight travels (from the sun towards the ground).</summary>
    public Vector3 sunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
    public Color sunColor = new(1f, 0.96f, 0.88f);
    public bool fog = true;
    public Color fogColor = new(0.72f, 0.80f, 0.88f);
    public float fogStartDistance = 60f, fogEndDistance = 400f;
    public Color skyTopColor = new(0.30f, 0.52f, 0.85f);
    public Color skyHorizonColor = new(0.75f, 0.84f, 0.92f);
}
