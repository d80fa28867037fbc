using LapRacer.Engine;

namespace LapRacer.Game.Tests;

/// <summary>
/// Clears the game's static state between tests: the event slots, the single instances and the power finder's
/// index. <see cref="GameStaticsTests"/> fails when the game gains a static this does not know.
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        EventManager.OnGameStartEvent = null;
        EventManager.OnAILapCompleted = null;
        EventManager.OnShowFinishCinematics = null;
        EventManager.OnGameFinishEvent = null;
        EventManager.OnGamePauseEvent = null;
        EventManager.OnGameResumeEvent = null;
        EventManager.OnLapFinishEvent = null;
        EventManager.OnHalfLapCompleteEvent = null;
        EventManager.OnPositionUpdateEvent = null;
        EventManager.OnLevelCutSceneFinishEvent = null;
        EventManager.OnShowResult = null;
        EventManager.OnUpdateUserCoins = null;
        EventManager.PrepareResults = null;
        EventManager.OnMultiplayergameStarted = null;
        EventManager.OnHideBanner = null;
        CoinsAddEvent.customEvent = null;
        GameManager._Instance = null;
        PlayerPositionSystem._Instance = null;
        MainMenuHandler._Instance = null;
        PlayerSelections.instance = null;
        PowerPointsFinder.nextPointIndex = 0;
        // The services' single instances belong to the host that made them, so a new host starts without them.
        LapRacer.Vehicles.VehicleSettings.Reset();
        LapRacer.Vehicles.PortalEvents.Reset();
    }

    /// <summary>The statics <see cref="Reset"/> clears, by type and field name.</summary>
    public static readonly string[] Known =
    [
        .. typeof(EventManager).GetFields().Where(f => f.IsStatic).Select(f => "EventManager." + f.Name),
        "CoinsAddEvent.customEvent", "GameManager._Instance", "PlayerPositionSystem._Instance", "MainMenuHandler._Instance",
        "PlayerSelections.instance", "PowerPointsFinder.nextPointIndex",
        // Kept per host: an instance made by an earlier host is not handed out (see MySingleton).
        "MySingleton`1.instance", "MySingleton`1.instanceHost",
    ];
}
