using LapRacer.Engine;

namespace LapRacer.Game.Menus;

/// <summary>
/// The garage of the menu scene. Its race choices outlive the menu through <see cref="instance"/>: the race
/// scene reads them after the menu is gone.
/// </summary>
public partial class PlayerSelections : Behaviour
{
    public static PlayerSelections? instance;

    /// <summary>0 offline, 1 online.</summary>
    public int GameMode;
    /// <summary>Set while the map panel leads to a time trial instead of the race set-up.</summary>
    public bool timeTrial;
    public int selectedCar;
    public int selectedColor;
    public int selectedMap;
    public int selectedOpponents = 3;
    public int selectedLapCount = 2;
    public int SelecteddifficultyLevel = 1;

    public override void Awake() => instance = this;
}
