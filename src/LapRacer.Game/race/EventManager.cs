namespace LapRacer.Game;

/// <summary>
/// The race-wide event slots. Plain delegate fields so that any code may raise them; components add their
/// handlers when enabled and take them off when disabled. Raising copies nothing: a delegate is immutable, so
/// a handler that subscribes during a raise only changes the next raise.
/// </summary>
public static class EventManager
{
    public delegate void GameControlDelegate();
    public delegate void GameControlDelegateWithIntegerParamenter(int totalLaps, int totalPlayers);
    public delegate void GameControlDelegateForAILacomple(int tplayerID);
    public delegate void SubmitPlayerData(ref List<PlayerDataForPositionSystem> playersData);
    public delegate void StartMultiplayerGameDelegate();
    public delegate void AdsEvents();

    public static GameControlDelegateWithIntegerParamenter? OnGameStartEvent;
    public static GameControlDelegateForAILacomple? OnAILapCompleted;
    public static GameControlDelegate? OnShowFinishCinematics;
    public static GameControlDelegate? OnGameFinishEvent;
    public static GameControlDelegate? OnGamePauseEvent;
    public static GameControlDelegate? OnGameResumeEvent;
    public static GameControlDelegate? OnLapFinishEvent;
    public static GameControlDelegate? OnHalfLapCompleteEvent;
    public static GameControlDelegate? OnPositionUpdateEvent;
    public static GameControlDelegate? OnLevelCutSceneFinishEvent;
    public static GameControlDelegate? OnShowResult;
    public static GameControlDelegate? OnUpdateUserCoins;
    public static SubmitPlayerData? PrepareResults;
    public static StartMultiplayerGameDelegate? OnMultiplayergameStarted;
    public static AdsEvents? OnHideBanner;
}
