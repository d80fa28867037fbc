/*
 * Passes every read and write straight to the current host's environment and stores nothing
 * itself, so a change made here shows at once to code holding that RenderEnvironment.
 */
using System.Numerics;

namespace LapRacer.Engine;

/// <summary>Static view of the current host's light, sky and fog.</summary>
public static class RenderSettings
{
    /// <summary>
    /// Looked up on each access, not cached, so values follow whichever host is current.
    /// </summary>
    static RenderEnvironment E => GameHost.Current.Rendering.environment;
    public static Color ambientLight { get => E.ambientLight; set => E.ambientLight = value; }
    /// <summary>
    /// Scaled to unit length on write: (0, -2, 0) reads back as (0, -1, 0). Setting the
    /// environment's field directly skips this.
    /// </summary>
    public static Vector3 sunDirection { get => E.sunDirection; set => E.sunDirection = Mathf.Normalized(value); }
    public static Color sunColor { get => E.sunColor; set => E.sunColor = value; }
    public static bool fog { get => E.fog; set => E.fog = value; }
    public static Color fogColor { get => E.fogColor; set => E.fogColor = value; }
    public static float fogStartDistance { get => E.fogStartDistance; set => E.fogStartDistance = value; }
    public static float fogEndDistance { get => E.fogEndDistance; set => E.fogEndDistance = value; }
    public static Color skyTopColor { get => E.skyTopColor; set => E.skyTopColor = value; }
    public static Color skyHorizonColor { get => E.skyHorizonColor; set => E.skyHorizonColor = value; }
}
