using System.Numerics;

namespace LapRacer.Engine;

/// <summary>
/// A burst of small coloured particles thrown out from the object's position, falling with gravity and fading
/// over their lifetime. They move with the object (a burst parented to a car travels with it) and are simulated
/// in game time, so a paused game freezes them.
/// </summary>
public sealed class ParticleBurst : Behaviour
{
    public int count = 24;
    public float speed = 4f, lifetime = 1f, size = 0.15f;
    public float gravity = 9.81f;
    public Color[] colors = [Color.yellow, new Color(1f, 0.6f, 0.1f)];
    public bool playOnAwake;

    readonly List<Particle> live = new();
    public IReadOnlyList<Particle> particles => live;
    public bool isPlaying => live.Count > 0;

    public Vector3 WorldPosition(in Particle p) => transform.position + p.offset;

    public override void Start()
    {
        if (playOnAwake) Play();
    }

    /// <summary>Emits <see cref="count"/> particles at once, in random directions over the upper half sphere.</summary>
    public void Play() => Emit(count);

    public void Emit(int n)
    {
        for (int i = 0; i < n; i++)
        {
            var dir = new Vector3(GameRandom.Range(-1f, 1f), GameRandom.Range(0.2f, 1f), GameRandom.Range(-1f, 1f));
            live.Add(new Particle
            {
                velocity = Mathf.Normalized(dir) * speed * GameRandom.Range(0.5f, 1f),
                color = colors.Length > 0 ? colors[GameRandom.Range(0, colors.Length)] : Color.white,
                lifetime = lifetime * GameRandom.Range(0.7f, 1f),
            });
        }
    }

    public void Clear() => live.Clear();

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        var g = new Vector3(0, -gravity, 0);
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var p = live[i];
            p.age += dt;
            if (p.age >= p.lifetime) { live.RemoveAt(i); continue; }
            p.velocity += g * dt;
            p.offset += p.velocity * dt;
            live[i] = p;
        }
    }

    public override void OnEnable() => GameHost.Current.Rendering.particles.Add(this);
    public override void OnDisable() => GameHost.Current.Rendering.particles.Remove(this);
}
