using System.Numerics;

namespace LapRacer.Game.Kit;

/// <summary>
/// Where a widget sits in its parent: the point of the parent it hangs from (one of <see cref="Anchors"/>, which is
/// also the widget's own pivot), its offset from that point and its size, in canvas units.
/// </summary>
public readonly record struct Spot(Vector2 Anchor, Vector2 Position, Vector2 Size);
