namespace LapRacer.Game.Platform;

/// <summary>
/// The names of the platform dialogs and their buttons, written once for the services that ask for them, the
/// <see cref="PlatformDialogs"/> that draws them and the tests that answer them.
/// </summary>
public static class DialogNames
{
    /// <summary>The canvas every dialog is drawn on, and the body text of the dialog on show.</summary>
    public const string PlatformDialogs = "PlatformDialogs", DialogBody = "DialogBody";

    public const string ConsentForm = "ConsentForm";
    public const string ConsentRefuseButton = "ConsentRefuseButton";
    public const string ConsentAcceptButton = "ConsentAcceptButton";

    public const string PermissionPrompt = "PermissionPrompt";
    public const string PermissionDenyButton = "PermissionDenyButton";
    public const string PermissionAllowButton = "PermissionAllowButton";

    public const string ReviewDialog = "ReviewDialog";
    /// <summary>The rating buttons are this and their number of stars: "ReviewStar1"… "ReviewStar5".</summary>
    public const string ReviewStar = "ReviewStar";
    public const string ReviewNotNow = "ReviewNotNow";

    public const string CrashNotice = "CrashNotice";
    public const string CrashCopyButton = "CrashCopyButton";
    public const string CrashCloseButton = "CrashCloseButton";

    public const string LinkDialog = "LinkDialog";
    public const string LinkCloseButton = "LinkCloseButton";
    public const string LinkCopyButton = "LinkCopyButton";
}
