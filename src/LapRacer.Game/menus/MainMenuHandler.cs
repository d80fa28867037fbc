/*
 * Gives menu code one place to reach the scene's panels, through a static reference set on waking,
 * and lets a button quit through the host.
 */
using LapRacer.Engine;

namespace LapRacer.Game.Menus;

/// <summary>Holds the menu scene's panels, which its buttons switch on and off.</summary>
public class MainMenuHandler : Behaviour
{
    /// <summary>
    /// Null until Awake has run; a later handler's Awake replaces the earlier one.
    /// </summary>
    public static MainMenuHandler? _Instance;

    public GameObject? MainMenuUI;
    public GameObject? ErrorPopUp;
    public Text? errorInfoText;
    public GameObject? quitPopUp;
    public GameObject? SettingsMenuUI;
    public GameObject? MapSeletionMenuUI;
    public GameObject? GameSettingsMenuUI;
    public GameObject? GameOptionsUI;
    public InputField? privateRoomInput;
    public GameObject? LobbyUI;
    public GameObject? loadingScreen;

    public override void Awake() => _Instance = this;

    public void CloseGame() => host.Quit();
}
