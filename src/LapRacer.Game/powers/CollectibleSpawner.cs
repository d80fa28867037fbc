using LapRacer.Engine;
using LapRacer.Game.Race;

namespace LapRacer.Game.Powers;

/// <summary>
/// Puts one kind of pickup at a random group of places when the race starts and again after every lap of the
/// player, removing the previous set, taken pickups included.
/// </summary>
public class CollectibleSpawner : Behaviour
{
    public CollectibleType collectibleType;
    public GameObject? coinCollectable;
    public GameObject? spikeCollectable;
    public GameObject? portalCollectable;
    public GameObject? rampCollectable;
    /// <summary>The pickup of a power beyond the first three, for a spawner of its type.</summary>
    public GameObject? otherCollectable;
    public SpawnPoints[] spawnPointList = [];

    List<GameObject> spawned = new();

    /// <summary>The pickups placed last.</summary>
    public IReadOnlyList<GameObject> SpawnedObjects => spawned;

    public override void OnEnable()
    {
        SpawnCollectibleOfType();
        EventManager.OnLapFinishEvent += SpawnCollectibleOfType;
    }

    public override void OnDisable() => EventManager.OnLapFinishEvent -= SpawnCollectibleOfType;

    public void SpawnCollectibleOfType()
    {
        foreach (var go in spawned) Destroy(go);
        spawned.Clear();
        Log.Info("CollectableSpawned");
        // Without groups there is nothing to draw from: the spawner stays empty, as with an empty group.
        if (spawnPointList.Length == 0) return;
        var group = spawnPointList[GameRandom.Range(0, spawnPointList.Length)];
        if (group is null || group.listOfPoints.Length == 0) return;
        var template = collectibleType switch
        {
            CollectibleType.Coin => coinCollectable,
            CollectibleType.Portal => portalCollectable,
            CollectibleType.Ramp => rampCollectable,
            CollectibleType.Spike => spikeCollectable,
            _ => otherCollectable,
        };
        if (template is not null) SpawnCollectables(template, group);
    }

    /// <summary>Hands the spawner the template of its own type's pickup.</summary>
    public void SetTemplate(GameObject template)
    {
        switch (collectibleType)
        {
            case CollectibleType.Coin: coinCollectable = template; break;
            case CollectibleType.Portal: portalCollectable = template; break;
            case CollectibleType.Ramp: rampCollectable = template; break;
            case CollectibleType.Spike: spikeCollectable = template; break;
            default: otherCollectable = template; break;
        }
    }

    public void SpawnCollectables(GameObject template, SpawnPoints spawnPoint)
    {
        foreach (var point in spawnPoint.listOfPoints)
            if (point is not null) spawned.Add(Instantiate(template, point.position, System.Numerics.Quaternion.Identity));
    }

    protected override void ResetAfterClone()
    {
        base.ResetAfterClone();
        spawned = new List<GameObject>();
    }
}
