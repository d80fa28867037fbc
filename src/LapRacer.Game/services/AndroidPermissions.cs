using LapRacer.Engine;
using LapRacer.Game.Platform;

namespace LapRacer.Game.Services;

/// <summary>Asks for the microphone once its scene starts, unless the player has already allowed it.</summary>
public class AndroidPermissions : Behaviour
{
    public const string Microphone = "android.permission.RECORD_AUDIO";

    /// <summary>The permission service; the platform's unless set.</summary>
    public IPermissionService? permissionService;

    public override void Start()
    {
        permissionService ??= PlatformServices.Current.Permission;
        if (!permissionService.HasUserAuthorizedPermission(Microphone)) permissionService.RequestUserPermission(Microphone);
    }
}
