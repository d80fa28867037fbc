using LapRacer.Engine;

namespace LapRacer.Game;

/// <summary>Asks for the microphone once its scene starts, unless the player has already allowed it.</summary>
public class AndroidPermissions : Behaviour
{
    public const string Microphone = "android.permission.RECORD_AUDIO";

    /// <summary>The platform's permission service; the desktop's prompt dialog, set up from the launch options, unless set.</summary>
    public IPermissionService? permissionService;

    public override void Start()
    {
        permissionService ??= new DesktopPermissionService(AdSettings.FromLaunchOptions().Permissions);
        if (!permissionService.HasUserAuthorizedPermission(Microphone)) permissionService.RequestUserPermission(Microphone);
    }
}
