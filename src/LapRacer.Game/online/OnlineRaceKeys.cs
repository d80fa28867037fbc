using LapRacer.Engine;
using LapRacer.Vehicles;

namespace LapRacer.Game.Online;

/// <summary>
/// The online race's actions: the chat action opens the chat (Enter only with no button selected); the
/// menu's back or the pause action closes it, and with the chat closed asks whether to leave the race. While
/// racing, the repair, change-controls and reset actions repair, change the on-screen controls and put the car
/// back on the road at its last checkpoint, as a teleport zone would.
/// </summary>
public class OnlineRaceKeys : Behaviour
{
    public ChatBox? chatBox;
    public GameObject? leaveConfirm;
    public MultiPlayerGameManager? manager;

    public override void Update()
    {
        var input = host.Input;
        var ui = host.Ui;
        var actions = input.Actions;
        bool back = actions.Pressed(InputActions.MenuBack) || actions.Pressed(InputActions.Pause);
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
        // A press that works the selected button (Enter is both) does not open the chat as well.
        bool open = actions.Pressed(InputActions.Chat) && !(ui.selected is not null && actions.Pressed(InputActions.MenuSelect));
        if (open) chatBox?.OpenChatBox();
    }

    void Racing(InputSystem input)
    {
        if (manager is not { online.gameStarted: true } || VehicleSceneManager.Instance.activePlayerVehicle is not { canControl: true } car) return;
        var actions = input.Actions;
        if (actions.Pressed(InputActions.Repair) && manager.hud?.repairButton is { } repair && repair.IsInteractable())
            repair.onClick.Invoke();
        if (actions.Pressed(InputActions.ChangeControls)) manager.hud?.changeControls.onClick.Invoke();
        if (actions.Pressed(InputActions.ResetCar) && car.GetComponent<CheckWrongDirection_M>()?.GetPlayersLastCheckPoint() is { IsDestroyed: false } back)
            car.Transport(back.position, back.rotation);
    }
}
