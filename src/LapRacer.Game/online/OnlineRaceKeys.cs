using LapRacer.Engine;
using LapRacer.Vehicles;

namespace LapRacer.Game;

/// <summary>
/// The online race's keys: T, Enter (with no button selected) or the pad's north button open the chat; Esc or
/// the pad's east button close it, and with the chat closed ask whether to leave the race. While racing, F or the
/// right shoulder repairs, V changes the on-screen controls, and R or the pad's select button puts the car back
/// on the road at its last checkpoint, as a teleport zone would.
/// </summary>
public class OnlineRaceKeys : Behaviour
{
    public ChatBox? chatBox;
    public GameObject? leaveConfirm;
    public MultiPlayerGameManager? manager;

    public override void Update()
    {
        var input = GameHost.Current.Input;
        var ui = GameHost.Current.Ui;
        bool back = input.GetKeyDown(Key.Escape) || input.GetButtonDown(GamepadButton.East);
        if (chatBox is { isChatBoxOpened: true })
        {
            if (back) chatBox.CloseChatBox();
            return;
        }
        if (back && leaveConfirm is not null)
        {
            leaveConfirm.SetActive(!leaveConfirm.activeSelf);
            if (leaveConfirm.activeSelf) leaveConfirm.GetComponentInChildren<Button>()?.Select();
            else ui.Select(null);
            return;
        }
        if (ui.IsTyping || leaveConfirm is { activeSelf: true }) return;
        Racing(input);
        bool open = input.GetKeyDown(Key.T) || input.GetButtonDown(GamepadButton.North) || ui.selected is null && input.GetKeyDown(Key.Enter);
        if (open) chatBox?.OpenChatBox();
    }

    void Racing(InputSystem input)
    {
        if (manager is not { gameStarted: true } || VehicleSceneManager.Instance.activePlayerVehicle is not { canControl: true } car) return;
        if ((input.GetKeyDown(Key.F) || input.GetButtonDown(GamepadButton.RightShoulder)) && manager.repairButton is { } repair && repair.IsInteractable())
            repair.onClick.Invoke();
        if (input.GetKeyDown(Key.V)) manager.changeControlsButton?.onClick.Invoke();
        if ((input.GetKeyDown(Key.R) || input.GetButtonDown(GamepadButton.Select)) && car.GetComponent<CheckWrongDirection_M>()?.GetPlayersLastCheckPoint() is { IsDestroyed: false } back)
            car.Transport(back.position, back.rotation);
    }
}
