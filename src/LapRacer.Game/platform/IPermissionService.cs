namespace LapRacer.Game.Platform;

/// <summary>The platform's runtime permissions.</summary>
public interface IPermissionService
{
    bool HasUserAuthorizedPermission(string permission);

    /// <summary>Shows the system's prompt; its answer is not reported.</summary>
    void RequestUserPermission(string permission);
}
