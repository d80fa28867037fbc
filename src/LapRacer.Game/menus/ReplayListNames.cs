namespace LapRacer.Game.Menus;

/// <summary>The names of the main menu's list of replays, for its builder and the tests; a row's widgets end in its place in the list.</summary>
public static class ReplayListNames
{
    public const string ReplaysButton = "ReplaysButton";
    public const string ReplaysUI = "ReplaysUI";
    public const string ReplaysBackButton = "ReplaysBackButton";
    public const string ReplayRows = "ReplayRows";
    public const string EmptyText = "ReplaysEmptyText";
    public const string RowName = "ReplayName";
    public const string RowDetail = "ReplayDetail";
    public const string WatchButton = "ReplayWatchButton";
    public const string KeepButton = "ReplayKeepButton";
    public const string RenameButton = "ReplayRenameButton";
    public const string DeleteButton = "ReplayDeleteButton";
    public const string NameInput = "ReplayNameInput";
    public const string SaveNameButton = "ReplaySaveNameButton";
}
