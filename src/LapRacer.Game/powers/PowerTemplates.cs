using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Tracks;
using static LapRacer.Game.Kit.SceneKit;

namespace LapRacer.Game.Powers;

/// <summary>The power objects a fired power spawns: the two portal gates, the ramp and the spikes.</summary>
public static class PowerTemplates
{
    /// <summary>A portal stands on a checkpoint the portal power has lifted by this much.</summary>
    public const float PortalRaise = 2f;

    public static readonly Color EntryGlow = new(0.25f, 0.7f, 1f), ExitGlow = new(1f, 0.5f, 0.12f);

    public static GameObject PortalEntry(PortalPathRuntimeSetSO paths) => Template(() =>
        Gate("PortalStart", EntryGlow).AddComponent<PortalStart>().gameObject, paths);

    public static GameObject PortalExit(PortalPathRuntimeSetSO paths) => Template(() =>
        Gate("PortalEnd", ExitGlow).AddComponent<PortalEnd>().gameObject, paths);

    static GameObject Template(Func<GameObject> build, PortalPathRuntimeSetSO paths)
    {
        var go = GameHost.Current.Templates.Build(build);
        go.GetComponent<PortalStart>()!.portalPathInstanceSO = paths;
        return go;
    }

    static GameObject Gate(string name, Color glow)
    {
        var root = new GameObject(name) { layer = Layers.Trigger };
        var trigger = root.AddComponent<BoxCollider>();
        trigger.size = new Vector3(2 * PowerModels.GateHalfWidth, PowerModels.GateTop, 2f);
        trigger.center = new Vector3(0, PowerModels.GateTop / 2f - PortalRaise, 0);
        trigger.isTrigger = true;
        var (frame, ring) = PowerModels.Gate(PortalRaise, glow);
        Visual(root, "Frame", frame, new Material(name + "Frame", Color.white));
        Visual(root, "Ring", ring, new Material(name + "Ring", glow) { unlit = true });
        return root;
    }

    /// <summary>A heavy wedge with a nav agent: it falls, drives to its checkpoint and settles there.</summary>
    public static GameObject Ramp(RampPowerSO power) => GameHost.Current.Templates.Build(() =>
    {
        var root = new GameObject("Ramp") { layer = Layers.Default };
        Visual(root, "RampModel", PowerModels.Ramp(), new Material("Ramp", Color.white));
        float slope = MathF.Atan2(PowerModels.RampHeight, PowerModels.RampLength);
        // The slope box lies under the painted slope, so the wheels meet the surface that is drawn; it is thin so its
        // lower edge hardly lifts the back of the ramp off the road, and the slope gentle enough that a car's nose
        // clears it before the front wheels climb.
        const float thickness = 0.08f;
        var deck = Child(root, "Deck", new Vector3(0, PowerModels.RampHeight / 2f - thickness / 2f / MathF.Cos(slope), 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slope));
        deck.AddComponent<BoxCollider>().size = new Vector3(PowerModels.RampWidth, thickness, PowerModels.RampLength / MathF.Cos(slope));
        var front = Child(root, "Front", new Vector3(0, PowerModels.RampHeight / 2f, PowerModels.RampLength / 2f - 0.2f), Quaternion.Identity);
        front.AddComponent<BoxCollider>().size = new Vector3(PowerModels.RampWidth, PowerModels.RampHeight, 0.4f);

        var body = root.AddComponent<RigidBody>();
        body.mass = 2500f;
        body.angularDrag = 0.5f;
        var agent = root.AddComponent<NavAgent>();
        agent.speed = 24f;
        agent.stoppingDistance = 1.5f;
        agent.angularSpeed = 360f;
        agent.baseOffset = 0f;
        root.AddComponent<RampMover>().rampPowerSO = power;
        return root;
    });

    public static GameObject Spikes() => GameHost.Current.Templates.Build(() =>
    {
        var root = new GameObject("Spikes") { layer = Layers.Trigger };
        var trigger = root.AddComponent<BoxCollider>();
        trigger.size = new Vector3(PowerModels.SpikeWidth, 1.6f, PowerModels.SpikeDepth + 0.4f);
        trigger.center = new Vector3(0, 0.6f, 0);
        trigger.isTrigger = true;
        root.AddComponent<SpikeCarSlower>();
        Visual(root, "SpikesModel", PowerModels.Spikes(), new Material("Spikes", Color.white));
        return root;
    });

    /// <summary>
    /// A model drawn as <paramref name="near"/> closer than <see cref="TrackBuilder.FarDetailDistance"/> and as
    /// <paramref name="far"/> (a child, so it moves and turns along) from there on.
    /// </summary>
    internal static GameObject Detailed(GameObject parent, string name, Mesh near, Mesh far, Material material)
    {
        var go = Visual(parent, name, near, material);
        go.GetComponent<MeshRenderer>()!.maxDrawDistance = TrackBuilder.FarDetailDistance;
        // Measured from the same box, the two switch at the same distance.
        far.bounds = near.bounds;
        Visual(go, name + "Far", far, material).GetComponent<MeshRenderer>()!.minDrawDistance = TrackBuilder.FarDetailDistance;
        return go;
    }

    internal static GameObject Visual(GameObject parent, string name, Mesh mesh, Material material)
    {
        var go = Child(parent, name, Vector3.Zero, Quaternion.Identity);
        go.AddComponent<MeshFilter>().mesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }
}
