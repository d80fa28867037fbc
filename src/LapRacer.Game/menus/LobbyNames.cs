/*
 * Holds the strings by which online widgets are found, so that the code naming a widget and the
 * code looking it up cannot drift apart. Every string constant here has its own identifier as its
 * value, which makes a name seen in a scene easy to trace back. The row and join button of the
 * room list repeat per row, so their names come from small methods that append the row's slot to a
 * fixed prefix.
 */
namespace LapRacer.Game.Menus;

/// <summary>The names of the online panels (options, lobby, loading) and the ping read-out, shared by their builder and the tests.</summary>
public static class LobbyNames
{
    public const string GameOptionsUI = "GameOptionsUI";
    public const string RegionText = "RegionText";
    public const string RegionDropdown = "RegionDropdown";
    public const string JoinRandomButton = "JoinRandomButton";
    public const string CreateRoomButton = "CreateRoomButton";
    public const string PrivateRoomInput = "PrivateRoomInput";
    public const string JoinPrivateButton = "JoinPrivateButton";
    public const string OnlineBackButton = "OnlineBackButton";
    public const string RoomList = "RoomList";
    public const string RoomListCount = "RoomListCount";
    public const string RoomListEmpty = "RoomListEmpty";
    /// <summary>Rows the room list shows at once.</summary>
    public const int RoomListRows = 6;
    public const string RoomName = "RoomName";
    /// <summary>
    /// The slot is appended as it stands, with no range check: 0 gives "RoomRow0", and six rows
    /// counted from zero end at "RoomRow5".
    /// </summary>
    public static string RoomRowName(int slot) => "RoomRow" + slot;
    public static string RoomJoinButton(int slot) => "RoomJoinButton" + slot;
    public const string LobbyUI = "LobbyUI";
    public const string RoomPropsText = "RoomPropsText";
    public const string CopyRoomIdButton = "CopyRoomIdButton";
    public const string PlayerPropsText = "PlayerPropsText";
    public const string ReadyButton = "ReadyButton";
    public const string LeaveRoomButton = "LeaveRoomButton";
    public const string StartGameButton = "StartGameButton";
    public const string TrackChoice = "TrackChoice";
    public const string TrackPicture = "TrackPicture";
    public const string TrackText = "TrackText";
    public const string ChangeTrackButton = "ChangeTrackButton";
    public const string LoadingUI = "LoadingUI";
    public const string PingIndicator = "PingIndicator";
    public const string PingText = "PingText";
    public const string RejoinOffer = "RejoinOffer";
    public const string RejoinButton = "RejoinButton";
    public const string RejoinLaterButton = "RejoinLaterButton";
}
