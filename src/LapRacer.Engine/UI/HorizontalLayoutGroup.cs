namespace LapRacer.Engine;

/// <summary>Children from left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override int axis => 0;
}
