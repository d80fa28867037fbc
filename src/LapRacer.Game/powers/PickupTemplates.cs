/*
 * Builds one power's pickup: the root carries the trigger box and the Collectable that is given
 * the power's name, while gem and halo are child visuals made through PowerTemplates.
 */
using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Game.Powers;

/// <summary>The power pickups: a glowing gem in the power's colour inside a halo, hovering over the road.</summary>
public static class PickupTemplates
{
    public static GameObject Power(PowerKind kind) => GameHost.Current.Templates.Build(() =>
    {
        var (power, color) = (kind.Name, kind.Color);
        var root = new GameObject(power + "Pickup") { layer = Layers.Pickup };
        var trigger = root.AddComponent<BoxCollider>();
        trigger.size = new Vector3(2.4f, 2.4f, 2.4f);
        trigger.isTrigger = true;
        root.AddComponent<Collectable>().powerName = power;

        // The left matrix applies first, so the cube tilts 45° about X, then 45° about Z; baked
        // into the mesh, the tilt survives the spinning.
        var gem = MeshBuilder.Merge([
            (MeshBuilder.Box(new Vector3(1.1f, 1.1f, 1.1f)), Matrix4x4.CreateRotationX(MathF.PI / 4f) * Matrix4x4.CreateRotationZ(MathF.PI / 4f), Color.white),
        ])[0];
        // The spinner sits on the gem child, leaving trigger and halo still.
        PowerTemplates.Visual(root, "Gem", gem, new Material(power + "Gem", color) { emission = color * 0.45f }).AddComponent<PickupSpinner>();
        PowerTemplates.Detailed(root, "Halo", MeshBuilder.Torus(1.15f, 0.07f, 32, 6), MeshBuilder.Torus(1.15f, 0.07f, 12, 3),
            new Material(power + "Halo", color) { unlit = true });
        return root;
    });
}
