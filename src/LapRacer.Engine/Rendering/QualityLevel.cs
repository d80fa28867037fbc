namespace LapRacer.Engine;

/// <summary>One graphics quality level: how sharp, how smooth and how far the 3D view draws.</summary>
/// <param name="resolutionScale">Fraction of the window's resolution the 3D view is drawn at (the UI stays sharp).</param>
/// <param name="smoothEdges">A screen-space edge-smoothing pass over the 3D view: on software GL it costs a small
/// fraction of what multisampling does, which shades and stores every pixel four times.</param>
/// <param name="drawDistance">Objects farther than this from the camera are not drawn.</param>
/// <param name="detailScale">How far the finer versions of a mesh reach, as a fraction of the distances they are
/// made for: a lower level switches to the simpler versions sooner.</param>
public sealed record QualityLevel(string name, float resolutionScale, bool smoothEdges, float drawDistance, float detailScale);
