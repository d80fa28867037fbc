using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Kit;

namespace LapRacer.Game.Powers;

/// <summary>The coin pickup: a gold disc standing up to face the cars, with its burst and chime ready to leave with the car.</summary>
public static class CoinTemplate
{
    public const string BurstName = "CoinBurst";
    static readonly Color gold = new(1f, 0.8f, 0.15f);

    public static GameObject Build(int coinsAmount) => GameHost.Current.Templates.Build(() =>
    {
        var root = new GameObject("Coin") { layer = Layers.Pickup };
        var trigger = root.AddComponent<SphereCollider>();
        trigger.radius = 1.1f;
        trigger.isTrigger = true;
        var coin = root.AddComponent<CoinsUpdater>();
        coin.coinsAmount = coinsAmount;

        // Far away the disc is a few pixels across: an octagon looks as round there.
        var model = PowerTemplates.Detailed(root, "CoinModel", Disc(20), Disc(8), new Material("Coin", gold) { emission = gold * 0.35f });
        model.AddComponent<PickupSpinner>();

        var burstObject = new GameObject(BurstName) { layer = Layers.Pickup };
        burstObject.transform.SetParent(root.transform, false);
        var burst = burstObject.AddComponent<ParticleBurst>();
        burst.count = 28;
        burst.speed = 3.5f;
        burst.lifetime = 0.8f;
        burst.size = 0.12f;
        burst.colors = [gold, new Color(1f, 0.95f, 0.55f), Color.white];
        var sound = burstObject.AddComponent<AudioSource>();
        sound.clip = GameSounds.Coin;
        sound.playOnAwake = false;
        coin.collectableParticle = burst;
        coin.collectSound = sound;
        return root;
    });

    static Mesh Disc(int segments) => MeshBuilder.Merge([
        (MeshBuilder.Cylinder(0.7f, 0.16f, segments), Matrix4x4.CreateRotationX(MathF.PI / 2f), Color.white),
        (MeshBuilder.Cylinder(0.45f, 0.2f, segments), Matrix4x4.CreateRotationX(MathF.PI / 2f), new Color(0.85f, 0.6f, 0.05f)),
    ])[0];
}
