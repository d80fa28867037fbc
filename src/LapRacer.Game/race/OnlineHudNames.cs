namespace LapRacer.Game.Race;

/// <summary>
/// The names of the widgets only the online race shows (waiting panel, notices, results, chat), shared by the
/// online HUD's builder and the tests; those both HUDs show are in <see cref="RaceHudNames"/>.
/// </summary>
public static class OnlineHudNames
{
    public const string LeaveGameButton = "LeaveGameButton";
    public const string LeaveConfirm = "LeaveConfirm";
    public const string StayButton = "StayButton";
    public const string LeaveConfirmButton = "LeaveConfirmButton";
    public const string PingText = "PingText";
    public const string WaitingPanel = "WaitingPanel";
    public const string MatchStartTimerText = "MatchStartTimerText";
    public const string NotificationPopup = "NotificationPopup";
    public const string NotificationText = "NotificationText";
    public const string DisconnectedPopUp = "DisconnectedPopUp";
    public const string DisconnectedMenuButton = "DisconnectedMenuButton";
    public const string DisconnectedText = "DisconnectedText";
    public const string RejoinRaceButton = "RejoinRaceButton";
    public const string FinishPopUp = "FinishPopUp";
    public const string OnlineFinishPanel = "OnlineFinishPanel";
    public const string RematchButton = "RematchButton";

    public const string OpenChatButton = "OpenChatButton";
    public const string ChatNotification = "ChatNotification";
    public const string ChatBoxPanel = "ChatBoxPanel";
    public const string CloseChatButton = "CloseChatButton";
    public const string ClearChatButton = "ClearChatButton";
    public const string ChatInput = "ChatInput";
    public const string SendButton = "SendButton";
    public const string PhrasesButton = "PhrasesButton";
    public const string PhrasesBox = "PhrasesBox";
    /// <summary>The quick phrases are this and the phrase's index: "PhraseButton0"…</summary>
    public const string PhraseButton = "PhraseButton";
}
