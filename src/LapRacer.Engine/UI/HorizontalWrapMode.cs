namespace LapRacer.Engine;

/// <summary>Wrap long lines at the rectangle's width, or let them run on (clipped at the rectangle's edge).</summary>
public enum HorizontalWrapMode { Wrap, Overflow }
