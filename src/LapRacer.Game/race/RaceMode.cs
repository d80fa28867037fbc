namespace LapRacer.Game.Race;

/// <summary>
/// What one kind of race does differently, run by the scene's <see cref="RaceManager"/>: how the cars come onto the
/// grid and get control, when the race starts, how the result is ranked and paid. The manager calls these at its
/// own moments; a mode reaches the scene through <see cref="race"/>.
/// </summary>
public abstract class RaceMode
{
    /// <summary>The manager running this mode, set when it takes the mode.</summary>
    public RaceManager race = null!;

    public virtual void Awake() { }
    public virtual void Enable() { }
    public virtual void Disable() { }
    public virtual void Start() { }

    /// <summary>How long the finish camera runs before the chase camera is back.</summary>
    public abstract float FinishCameraTime { get; }

    /// <summary>The player's car has just finished, before the finish camera starts.</summary>
    public virtual void FinishCinematicsBegan() { }

    /// <summary>The finish camera is over and the chase camera back.</summary>
    public virtual void FinishCinematicsEnded() { }

    /// <summary>The stars shown for each place, from the first.</summary>
    public abstract int[] StarsForPlace { get; }

    /// <summary>The remark shown for each place, from the first.</summary>
    public abstract string[] Remarks { get; }

    /// <summary>The coins a results row shows for <paramref name="place"/> among <paramref name="entries"/>.</summary>
    public abstract int RowCoins(int entries, int place);

    /// <summary>Pays the player's place (0: not ranked) and stores what the race leaves behind; returns the coins paid.</summary>
    public abstract int Pay(int entries, int place);
}
