using LapRacer.Engine;

namespace LapRacer.Game.Menus;

/// <summary>Rings the garage's colour swatch of the paint on show, so the player sees which one the car wears.</summary>
public class PaintSwatchMark : Behaviour
{
    public int colorIndex;
    public GameObject? mark;

    public override void LateUpdate()
    {
        if (mark is not null && PlayerSelections.instance is { } garage) mark.SetActive(garage.selectedColor == colorIndex);
    }
}
