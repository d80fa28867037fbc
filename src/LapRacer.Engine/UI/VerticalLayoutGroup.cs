namespace LapRacer.Engine;

/// <summary>Children from top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override int axis => 1;
}
