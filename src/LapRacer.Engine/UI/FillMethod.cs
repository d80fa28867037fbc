namespace LapRacer.Engine;

/// <summary>How a filled image shows its fill amount: a bar from the left or top, or a clockwise sweep from the top.</summary>
public enum FillMethod { Horizontal, Vertical, Radial360 }
