using LapRacer.Engine;
using LapRacer.Game.Race;
using LapRacer.Net;

namespace LapRacer.Game.Online;

/// <summary>One row of the lobby's player list: the name, the ready tick, and for the local player the Ready button.</summary>
public class PlayerListEntryInitializer : Behaviour
{
    public const string ReadyKey = "PR";

    public Text? playerNameText;
    public Button? playerReadyButton;
    public GameObject? playerReadyImage;
    public bool isplayerReady;

    public void Initialize(int playerID, string playerName)
    {
        SetPlayerName(playerName);
        if (playerID != NetClient.Instance.LocalPlayer.ActorNumber)
        {
            playerReadyButton?.gameObject.SetActive(false);
            return;
        }
        PublishReady();
        playerReadyButton?.onClick.AddListener(ToggleReady);
    }

    public void SetPlayerName(string playerName)
    {
        if (playerNameText is null) return;
        // Another machine's name is shown as typed, never read as markup.
        playerNameText.supportRichText = false;
        playerNameText.text = DisplayName.Shown(playerName);
    }

    public void SetPlayerReady(bool playerReady)
    {
        playerReadyImage?.SetActive(playerReady);
        if (playerReadyButton?.GetComponentInChildren<Text>() is { } label) label.text = playerReady ? "Cancel!" : "Ready";
    }

    void ToggleReady() => SetReady(!isplayerReady);

    /// <summary>The local player's own row: shows and publishes the ready state.</summary>
    public void SetReady(bool ready)
    {
        isplayerReady = ready;
        SetPlayerReady(isplayerReady);
        PublishReady();
    }

    void PublishReady() => NetClient.Instance.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { [ReadyKey] = isplayerReady });
}
