using LapRacer.Engine;
using LapRacer.Game.Services;

namespace LapRacer.Game.Platform.Desktop;

/// <summary>
/// Runtime permissions on the desktop. A desktop system has no runtime prompts and lets a program use the
/// microphone, so by default the answer is given at once, without a dialog. The launch settings can deny it, or
/// ask with a prompt dialog in the game; either answer is kept in the preference store, so a permission is asked
/// about once, like a system that was told not to ask again.
/// </summary>
public sealed class DesktopPermissionService : IPermissionService
{
    const int Granted = 1, Denied = 2;

    readonly PermissionAnswer answer;

    public DesktopPermissionService(PermissionAnswer answer = PermissionAnswer.Granted) => this.answer = answer;

    static string KeyOf(string permission) => "Permission." + permission;

    public bool HasUserAuthorizedPermission(string permission) => PreferenceStore.GetInt(KeyOf(permission)) == Granted;

    public void RequestUserPermission(string permission)
    {
        string key = KeyOf(permission);
        if (PreferenceStore.GetInt(key) != 0) return;
        if (answer != PermissionAnswer.Ask)
        {
            PreferenceStore.SetInt(key, answer == PermissionAnswer.Granted ? Granted : Denied);
            return;
        }
        var (title, body) = PromptFor(permission);
        PlatformDialogs.Show(DialogNames.PermissionPrompt, title, body,
        [
            new(DialogNames.PermissionDenyButton, "Don't allow", () => PreferenceStore.SetInt(key, Denied), Cancel: true),
            new(DialogNames.PermissionAllowButton, "Allow", () => PreferenceStore.SetInt(key, Granted), Primary: true),
        ]);
    }

    static (string title, string body) PromptFor(string permission) => permission == AndroidPermissions.Microphone
        ? ("Allow LapRacer to record audio?", "LapRacer would like to use your microphone. You can race without it and change your mind in the system settings.")
        : ($"Allow LapRacer this permission?", permission);
}
