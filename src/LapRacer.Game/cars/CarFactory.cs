using System.Numerics;
using LapRacer.Engine;
using LapRacer.Vehicles;
using static LapRacer.Game.Kit.SceneKit;

namespace LapRacer.Game.Cars;

/// <summary>
/// Builds a car object from its definition: painted body with its collision box, trim, number plate, four
/// raycast wheels, the physics body and a <see cref="VehicleController"/> tuned for the car. The open-wheel
/// car's trim is the child "F1", which keeps its body in its own livery.
/// </summary>
public static class CarFactory
{
    public const string BodyName = "Body", PlateName = "NumberPlate", F1Name = "F1", TrimName = "Trim", EngineSoundName = "EngineSound";
    public static readonly string[] WheelNames = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];
    const float Travel = 0.22f;

    static readonly Dictionary<int, Material[]> paints = new();

    /// <summary>The car's paints as materials, colour index order; the same objects every time.</summary>
    public static Material[] Paints(int carIndex)
    {
        if (paints.TryGetValue(carIndex, out var list)) return list;
        var def = CarCatalog.Get(carIndex);
        list = def.Colors.Select((c, i) => new Material($"{def.CarName} paint {i}", c)).ToArray();
        paints[carIndex] = list;
        return list;
    }

    /// <summary>A template of car <paramref name="carIndex"/>, for the host's template list or the menus.</summary>
    public static GameObject Template(int carIndex) => GameHost.Current.Templates.Build(() => Build(carIndex));

    /// <summary>The car as a live object (or a template when built inside one).</summary>
    public static GameObject Build(int carIndex)
    {
        var def = CarCatalog.Get(carIndex);
        var shape = CarBodyBuilder.Build(def.Style);
        var root = new GameObject(def.CarName) { layer = Layers.Car };

        var body = Child(root, BodyName);
        body.AddComponent<MeshFilter>().mesh = shape.Paint;
        body.AddComponent<MeshRenderer>().sharedMaterial = Paints(carIndex)[0];
        var box = body.AddComponent<BoxCollider>();
        box.center = shape.BoxCenter;
        box.size = shape.BoxSize;

        var trim = Child(root, def.Style == CarBodyStyle.OpenWheel ? F1Name : TrimName);
        trim.AddComponent<MeshFilter>().mesh = shape.Trim;
        trim.AddComponent<MeshRenderer>().sharedMaterial = new Material("Trim", Color.white);

        var plate = Child(root, PlateName);
        plate.transform.localPosition = shape.PlatePosition;
        var text = plate.AddComponent<TextMesh>();
        text.text = "LAPRACER";
        text.characterSize = shape.PlateSize;
        // A long name shrinks to the plate instead of widening it past the car.
        text.maxWidth = shape.PlateSize * 6;
        text.color = new Color(0.08f, 0.08f, 0.1f);
        text.background = new Color(0.96f, 0.92f, 0.6f);

        var rigid = root.AddComponent<RigidBody>();
        rigid.mass = def.Mass;
        // At 200 km/h a car covers a metre a step: the walls must stop it, not be skipped.
        rigid.continuousCollision = true;
        // The body slides along a wall or another car instead of sticking to it; the tyres grip on their own.
        rigid.friction = 0.02f;
        // A low centre of mass keeps the car on its wheels through the kerbs.
        rigid.centerOfMass = new Vector3(0, shape.WheelRadius * 0.9f, shape.BoxCenter.Z);
        rigid.angularDrag = 0.5f;

        var wheelMesh = CarBodyBuilder.Wheel(shape.WheelRadius, shape.WheelWidth);
        var wheelMaterial = new Material("Wheel", Color.white);
        float spring = def.Mass * 9.81f / 4f / (0.4f * Travel);
        for (int i = 0; i < 4; i++)
        {
            var mount = Child(root, WheelNames[i]);
            // The mount sits at the top of the travel; at rest the spring is 40% in and the wheel at its place.
            mount.transform.localPosition = shape.Wheels[i] + Vector3.UnitY * (0.6f * Travel);
            var wheel = mount.AddComponent<VehicleWheel>();
            wheel.radius = shape.WheelRadius;
            wheel.suspensionDistance = Travel;
            wheel.spring = spring;
            wheel.damper = 1.2f * MathF.Sqrt(spring * def.Mass / 4f);
            bool front = i < 2;
            wheel.steered = front;
            wheel.powered = def.Style switch
            {
                CarBodyStyle.Hatchback => front,
                CarBodyStyle.Rally or CarBodyStyle.Pickup => true,
                _ => !front,
            };
            wheel.handbraked = !front;
            var model = Child(mount, "Model");
            model.transform.localPosition = -Vector3.UnitY * (0.6f * Travel);
            model.AddComponent<MeshFilter>().mesh = wheelMesh;
            model.AddComponent<MeshRenderer>().sharedMaterial = wheelMaterial;
        }

        var vc = root.AddComponent<VehicleController>();
        vc.maximumEngineTorque = def.MaxEngineTorque;
        vc.maximumSpeed = def.MaximumSpeed;
        vc.brakeTorque = def.BrakeTorque;
        vc.bodyMesh = body.GetComponent<MeshFilter>();
        vc.rigid = rigid;
        // Idle while an AI drives the car, so every car can share one template.
        root.AddComponent<VehicleInput>().vehicle = vc;

        var engine = Child(root, EngineSoundName);
        var source = engine.AddComponent<AudioSource>();
        source.playOnAwake = false;
        var sound = engine.AddComponent<CarEngineSound>();
        sound.vehicle = vc;
        sound.source = source;
        return root;
    }
}
