using LapRacer.Engine;
using LapRacer.Game.Race;

namespace LapRacer.Game.Powers;

/// <summary>A coin: the car that drives through it credits the race's coins and carries off a short burst.</summary>
public class CoinsUpdater : Behaviour
{
    public int coinsAmount;
    public ParticleBurst? collectableParticle;
    /// <summary>Sits on the burst's object, which leaves with the car, so it still plays once the coin is hidden.</summary>
    public AudioSource? collectSound;

    public override void OnTriggerEnter(Collider other)
    {
        var handler = other.GetComponentInParent<CollectableHandler>();
        if (handler is null) return;
        CoinsAddEvent.customEvent?.Invoke(coinsAmount);
        if (collectableParticle is not null) handler.SetPositionAndRotation(collectableParticle.transform);
        gameObject.SetActive(false);
        collectableParticle?.Play();
        collectSound?.Play();
    }
}
