namespace LapRacer.Engine;

/// <summary>One graphics quality level: how sharp, how smooth and how far the 3D view draws.</summary>
/// <param name="resolutionScale">Fraction of the window's resolution the 3D view is drawn at (the UI stays sharp).</param>
/// <param name="antiAliasing">Multisample count, 0 for none: the window's multisampling, which only a full-resolution view gets.</param>
/// <param name="drawDistance">Objects farther than this from the camera are not drawn.</param>
public sealed record QualityLevel(string name, float resolutionScale, int antiAliasing, float drawDistance);
