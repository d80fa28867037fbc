namespace LapRacer.Game.Race;

/// <summary>The race manager of an offline race scene, under the name the race's components and powers know it by.</summary>
public sealed class GameManager : RaceManager
{
#pragma warning disable IDE1006 // the name the race's components use
    /// <summary>The running race's manager.</summary>
    public static GameManager? _Instance { get => RaceContext.Current.gameManager; set => RaceContext.Current.gameManager = value; }
#pragma warning restore IDE1006

    public readonly OfflineMode offline;

    public GameManager() : this(new OfflineMode()) { }

    GameManager(OfflineMode offline) : base(offline) => this.offline = offline;

#pragma warning disable IDE1006 // the name the powers use
    /// <summary>The checkpoints' <see cref="WayPoint"/>s in driving order, which the powers aim along.</summary>
    public WayPoint[] totalWayPoints => offline.totalWayPoints;
#pragma warning restore IDE1006

    public override void Awake()
    {
        _Instance = this;
        base.Awake();
    }
}
