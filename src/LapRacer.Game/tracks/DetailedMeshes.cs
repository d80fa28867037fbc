using LapRacer.Engine;

namespace LapRacer.Game.Tracks;

/// <summary>A mesh set in two levels of detail: <see cref="Near"/> closer than the far distance, <see cref="Far"/> beyond.</summary>
public readonly record struct DetailedMeshes(List<Mesh> Near, List<Mesh> Far);
