using LapRacer.Engine;
using LapRacer.Game.Kit;
using LapRacer.Vehicles;

namespace LapRacer.Game.Cars;

/// <summary>Plays the engine loop on a car, pitched by its revs, while the car's engine sound is switched on.</summary>
public sealed class CarEngineSound : Behaviour
{
    public VehicleController? vehicle;
    public AudioSource? source;
    public float volume = 0.35f;

    public override void Awake()
    {
        vehicle ??= GetComponentInParent<VehicleController>();
        source ??= GetComponent<AudioSource>();
        if (source is null) return;
        source.clip = GameSounds.Engine;
        source.loop = true;
    }

    public override void Update()
    {
        if (vehicle is null || source is null) return;
        bool on = vehicle.engineAudible;
        if (on && !source.isPlaying) source.Play();
        else if (!on && source.isPlaying) source.Stop();
        source.pitch = vehicle.enginePitch;
        // Louder under throttle, so a coasting car fades back into the mix.
        source.volume = volume * (0.6f + 0.4f * vehicle.throttleInput);
    }
}
