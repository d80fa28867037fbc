using LapRacer.Engine;
using LapRacer.Game.Powers;

namespace LapRacer.Game.Race;

/// <summary>
/// What one race owns: its event slots (behind <see cref="EventManager"/> and <see cref="CoinsAddEvent"/>), its
/// manager and ranking (behind <see cref="GameManager._Instance"/> and <see cref="PlayerPositionSystem._Instance"/>)
/// and the checkpoint the latest power was laid at. The race scene begins a new one as it is built, so nothing
/// of one race, not even a handler a component failed to take off, reaches the next. It lives on the host.
/// </summary>
public sealed class RaceContext
{
    public EventManager.GameControlDelegateWithIntegerParamenter? onGameStart;
    public EventManager.GameControlDelegateForAILacomple? onAILapCompleted;
    public EventManager.GameControlDelegate? onShowFinishCinematics, onGameFinish, onGamePause, onGameResume, onLapFinish,
        onHalfLapComplete, onPositionUpdate, onLevelCutSceneFinish, onShowResult;
    public EventManager.SubmitPlayerData? prepareResults;
    public EventManager.StartMultiplayerGameDelegate? onMultiplayerGameStarted;
    public CoinsAddEvent.CoinsAdded? coinsAdded;

    public GameManager? gameManager;
    public PlayerPositionSystem? positionSystem;
    /// <summary>The checkpoint index of the latest power laid ahead of a car (see <see cref="PowerPointsFinder"/>).</summary>
    public int nextPowerPointIndex;

    /// <summary>The running host's race; before any race scene, one made on first use.</summary>
    public static RaceContext Current => GameHost.Current.Services.Get<RaceContext>() ?? Begin();

    /// <summary>A clean race on the running host, replacing the one before.</summary>
    public static RaceContext Begin()
    {
        var race = new RaceContext();
        GameHost.Current.Services.Set(race);
        return race;
    }
}
