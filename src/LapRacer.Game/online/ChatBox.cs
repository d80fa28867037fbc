using LapRacer.Engine;
using LapRacer.Game.Kit;
using LapRacer.Game.Menus;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;
using LapRacer.Net;
using LapRacer.Vehicles;

namespace LapRacer.Game.Online;

/// <summary>
/// The online race's chat: typed messages and canned phrases, to everyone or to one player, sent as a raised
/// event to the whole room and filtered by recipient on arrival. A closed panel signals new messages with an
/// icon and a sound.
/// </summary>
public class ChatBox : Behaviour
{
    public enum RaiseEventsCode : byte { chatMsg = 1 }

    public const string Everyone = "ALL";
    /// <summary>Longest message shown; the server caps what it relays, this keeps one line readable.</summary>
    public const int MaxShownLength = 160;

    public AudioManager? audioManager;
    public GameObject? chatBoxPanel;
    public InputField? inputField;
    public Button? sendButton, closeChatBoxButton, openChatBoxButton, clearChatBoxButton;
    public Text? chatText;
    public GameObject? notificationIcon;
    public Dropdown? recipientList;
    public Text? selectedrecipientText;
    public List<string> recipientNames = [Everyone];
    public Button? openPhrasesButton;
    public GameObject? phrasesBox;
    public List<string> shortMsgs = new();
    public List<Text> phraseTexts = new();
    public List<Button> phraseButtons = new();
    public bool isPhraseBoxOpen, isChatBoxOpened;

    static NetClient Net => NetClient.Instance;

    public override void OnEnable() => Net.EventReceived += OnEvent;
    public override void OnDisable() => Net.EventReceived -= OnEvent;

    public override void Start()
    {
        sendButton?.onClick.AddListener(SendTypedMessage);
        closeChatBoxButton?.onClick.AddListener(CloseChatBox);
        openChatBoxButton?.onClick.AddListener(OpenChatBox);
        clearChatBoxButton?.onClick.AddListener(ClearChatBox);
        // Enter in the text box sends, as in any chat.
        inputField?.onEndEdit.AddListener(_ =>
        {
            if (isChatBoxOpened && host.Input.GetKeyDown(Key.Enter)) SendTypedMessage();
        });
        CloseChatBox();
        notificationIcon?.SetActive(false);
        SetUpPhraseBox();
    }

    void SetUpPhraseBox()
    {
        isPhraseBoxOpen = false;
        openPhrasesButton?.onClick.RemoveAllListeners();
        openPhrasesButton?.onClick.AddListener(() =>
        {
            isPhraseBoxOpen = !isPhraseBoxOpen;
            phrasesBox?.SetActive(isPhraseBoxOpen);
        });
        if (phrasesBox is not null)
        {
            phraseButtons = phrasesBox.GetComponentsInChildren<Button>(true).ToList();
            phraseTexts = phrasesBox.GetComponentsInChildren<Text>(true).ToList();
        }
        for (int i = 0; i < phraseTexts.Count && i < shortMsgs.Count; i++) phraseTexts[i].text = shortMsgs[i];
        for (int i = 0; i < phraseButtons.Count; i++)
        {
            int phrase = i;
            phraseButtons[i].onClick.RemoveAllListeners();
            phraseButtons[i].onClick.AddListener(() => SendPhrase(phrase));
        }
        phrasesBox?.SetActive(false);
    }

    public void OpenChatBox()
    {
        AddRecipientToList();
        chatBoxPanel?.SetActive(true);
        phrasesBox?.SetActive(isPhraseBoxOpen);
        openChatBoxButton?.gameObject.SetActive(false);
        isChatBoxOpened = true;
        notificationIcon?.SetActive(false);
        HoldCarInput(true);
        inputField?.Select();
    }

    public void CloseChatBox()
    {
        chatBoxPanel?.SetActive(false);
        // The phrase list stays open or closed for the next opening, but is seen only with the chat.
        phrasesBox?.SetActive(false);
        openChatBoxButton?.gameObject.SetActive(true);
        isChatBoxOpened = false;
        HoldCarInput(false);
        if (host.Ui.selected is { } s && chatBoxPanel is not null && s.transform.IsChildOf(chatBoxPanel.transform)) host.Ui.Select(null);
    }

    // While the chat is open the keys type and move between its buttons; none of them may drive the car.
    static void HoldCarInput(bool held)
    {
        if (VehicleSceneManager.Instance.activePlayerVehicle is not { } car) return;
        if (car.GetComponent<VehicleInput>() is { } input) input.enabled = !held;
        if (held) car.throttleInput = car.brakeInput = car.steerInput = car.handbrakeInput = 0;
    }

    public void ClearChatBox()
    {
        if (chatText is not null) chatText.text = "";
    }

    /// <summary>The recipient choices: everyone, then every player of the room in order, the local one included.</summary>
    public void AddRecipientToList()
    {
        // The choice stays on the same name when players came or went since the last opening.
        var chosen = Recipient;
        recipientNames = [Everyone, .. Net.PlayerList.Select(p => p.NickName)];
        if (recipientList is null) return;
        int keep = Math.Max(0, recipientNames.IndexOf(chosen));
        recipientList.ClearOptions();
        // The options show names as typed; the recipient of a message is taken from recipientNames.
        recipientList.AddOptions(recipientNames.Select(n => RichText.Escape(DisplayName.Shown(n))));
        recipientList.SetValueWithoutNotify(keep);
        recipientList.RefreshShownValue();
    }

    string Recipient => recipientList is not null && recipientList.value >= 0 && recipientList.value < recipientNames.Count
        ? recipientNames[recipientList.value]
        : Everyone;

    public void SendTypedMessage()
    {
        var message = inputField?.text ?? "";
        if (message.Length == 0) return;
        inputField!.text = "";
        Send(message, Recipient);
    }

    public void SendPhrase(int index)
    {
        var message = index >= 0 && index < phraseTexts.Count ? phraseTexts[index].text : "";
        Send(message, Recipient);
    }

    static void Send(string message, string recipient)
    {
        object payload = new[] { PreferenceStore.GetString(PPConst.UserName), message, recipient };
        Net.RaiseEvent((byte)RaiseEventsCode.chatMsg, payload,
            new RaiseEventOptions { Receivers = ReceiverGroup.All, CachingOption = EventCaching.AddToRoomCache }, SendOptions.SendUnreliable);
    }

    void OnEvent(NetEvent e)
    {
        if (e.Code != (byte)RaiseEventsCode.chatMsg || e.CustomData is not string[] { Length: 3 } payload) return;
        string sender = payload[0], message = payload[1], recipient = payload[2];
        // The server states who raised the event; a name in the payload that is not that player's is forged.
        if (Net.CurrentRoom?.GetPlayer(e.Sender) is not { } player || player.NickName != sender) return;
        var own = PreferenceStore.GetString(PPConst.UserName);
        if (recipient != Everyone && recipient != own && sender != own) return;
        if (chatText is not null) chatText.text += ChatLine(sender, message);
        if (isChatBoxOpened) return;
        notificationIcon?.SetActive(true);
        audioManager?.PlayClip(ClipNames.Chat);
    }

    /// <summary>
    /// One history line. Name and message come from other machines, so both are shown as plain text inside the
    /// line's own markup, on one line.
    /// </summary>
    public static string ChatLine(string sender, string message)
        => "<u><color=#00FFF0>" + RichText.Escape(DisplayName.Shown(sender)) + "</color></u> : "
            + RichText.Escape(DisplayName.Clip(message, MaxShownLength)) + "\n";
}
