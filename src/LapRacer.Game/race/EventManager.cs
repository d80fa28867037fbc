namespace LapRacer.Game.Race;

/// <summary>
/// The race-wide event slots, by the names every component uses. Each forwards to the slot of the running race
/// (<see cref="RaceContext"/>), or for the two that outlive a race to the host's <see cref="GameEvents"/>. Any
/// code may raise them; components add their handlers when enabled and take them off when disabled. Raising
/// copies nothing: a delegate is immutable, so a handler that subscribes during a raise only changes the next raise.
/// </summary>
public static class EventManager
{
    public delegate void GameControlDelegate();
    public delegate void GameControlDelegateWithIntegerParamenter(int totalLaps, int totalPlayers);
    public delegate void GameControlDelegateForAILacomple(int tplayerID);
    public delegate void SubmitPlayerData(ref List<PlayerDataForPositionSystem> playersData);
    public delegate void StartMultiplayerGameDelegate();
    public delegate void AdsEvents();

    static RaceContext Race => RaceContext.Current;

    public static GameControlDelegateWithIntegerParamenter? OnGameStartEvent { get => Race.onGameStart; set => Race.onGameStart = value; }
    public static GameControlDelegateForAILacomple? OnAILapCompleted { get => Race.onAILapCompleted; set => Race.onAILapCompleted = value; }
    public static GameControlDelegate? OnShowFinishCinematics { get => Race.onShowFinishCinematics; set => Race.onShowFinishCinematics = value; }
    public static GameControlDelegate? OnGameFinishEvent { get => Race.onGameFinish; set => Race.onGameFinish = value; }
    public static GameControlDelegate? OnGamePauseEvent { get => Race.onGamePause; set => Race.onGamePause = value; }
    public static GameControlDelegate? OnGameResumeEvent { get => Race.onGameResume; set => Race.onGameResume = value; }
    public static GameControlDelegate? OnLapFinishEvent { get => Race.onLapFinish; set => Race.onLapFinish = value; }
    public static GameControlDelegate? OnHalfLapCompleteEvent { get => Race.onHalfLapComplete; set => Race.onHalfLapComplete = value; }
    public static GameControlDelegate? OnPositionUpdateEvent { get => Race.onPositionUpdate; set => Race.onPositionUpdate = value; }
    public static GameControlDelegate? OnLevelCutSceneFinishEvent { get => Race.onLevelCutSceneFinish; set => Race.onLevelCutSceneFinish = value; }
    public static GameControlDelegate? OnShowResult { get => Race.onShowResult; set => Race.onShowResult = value; }
    public static SubmitPlayerData? PrepareResults { get => Race.prepareResults; set => Race.prepareResults = value; }
    public static StartMultiplayerGameDelegate? OnMultiplayergameStarted { get => Race.onMultiplayerGameStarted; set => Race.onMultiplayerGameStarted = value; }
    public static GameControlDelegate? OnUpdateUserCoins { get => GameEvents.Current.onUpdateUserCoins; set => GameEvents.Current.onUpdateUserCoins = value; }
    public static AdsEvents? OnHideBanner { get => GameEvents.Current.onHideBanner; set => GameEvents.Current.onHideBanner = value; }
}
