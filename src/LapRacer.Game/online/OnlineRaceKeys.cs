using LapRacer.Engine;

namespace LapRacer.Game;

/// <summary>
/// The online race's keys: T, Enter (with no button selected) or the pad's north button open the chat; Esc or
/// the pad's east button close it, and with the chat closed ask whether to leave the race.
/// </summary>
public class OnlineRaceKeys : Behaviour
{
    public ChatBox? chatBox;
    public GameObject? leaveConfirm;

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
        bool open = input.GetKeyDown(Key.T) || input.GetButtonDown(GamepadButton.North) || ui.selected is null && input.GetKeyDown(Key.Enter);
        if (open) chatBox?.OpenChatBox();
    }
}
