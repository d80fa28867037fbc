namespace LapRacer.Engine;

/// <summary>
/// What a backend draws each frame: the enabled cameras, renderers, lines, particle bursts and text meshes
/// (each registers itself while enabled), the scene's light and fog, and the quality level.
/// </summary>
public sealed class RenderSystem
{
    internal readonly List<Camera> cameras = new();
    internal readonly List<MeshRenderer> renderers = new();
    internal readonly List<LineRenderer> lines = new();
    internal readonly List<ParticleBurst> particles = new();
    internal readonly List<TextMesh> texts = new();
    int qualityLevel = QualitySettings.names.Length - 1;

    public RenderEnvironment environment { get; } = new();

    /// <summary>
    /// Set by a backend that draws: times a few frames of a standard test view at a quality level and returns
    /// the median frame in milliseconds. Null when headless.
    /// </summary>
    public Func<QualityLevel, double>? MeasureFrameMs { get; set; }
    internal int? measuredLevel;

    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public IReadOnlyList<LineRenderer> Lines => lines;
    public IReadOnlyList<ParticleBurst> Particles => particles;
    public IReadOnlyList<TextMesh> Texts => texts;

    /// <summary>Enabled cameras in drawing order: lowest depth first; cameras with a target texture before the screen.</summary>
    public List<Camera> CamerasInDrawOrder()
    {
        var list = new List<Camera>(cameras);
        list.Sort(static (a, b) =>
        {
            int t = (b.targetTexture is not null).CompareTo(a.targetTexture is not null);
            return t != 0 ? t : a.depth.CompareTo(b.depth);
        });
        return list;
    }

    public int QualityLevel
    {
        get => qualityLevel;
        set => qualityLevel = Math.Clamp(value, 0, QualitySettings.names.Length - 1);
    }

    public QualityLevel Quality => QualitySettings.levels[qualityLevel];
}
