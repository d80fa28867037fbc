/*
 * Assembles a scene entirely in code: Build sets the fog and light, makes the props through Prop,
 * then adds two cameras and hands the UI over to BuildUi. Two objects link the world to the UI:
 * the render texture that the map camera draws into and a UI image shows, and the coin burst that
 * a button can replay. After that, the nested behaviours supply the motion: Orbit moves the main
 * camera, Spin turns the torus and Repeat fires the burst on a timer.
 */
using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Game.Kit;

/// <summary>
/// A small lit scene that shows the engine drawing: ground, a ring road with a painted line, coloured props, a
/// floating label, a coin burst, an orbiting camera and a top-down mini-map in the corner of the UI.
/// </summary>
public static class DemoScene
{
    public const string Path = "scenes/Demo.scene";
    public const string Name = "Demo";

    public static void Build(Scene scene)
    {
        var env = GameHost.Current.Rendering.environment;
        env.ambientLight = new Color(0.36f, 0.38f, 0.45f);
        env.sunDirection = Vector3.Normalize(new Vector3(-0.5f, -1f, 0.35f));
        env.fog = true;
        env.fogStartDistance = 40f;
        // The ground reaches 300 units from the centre and the main camera circles at 46, so the
        // ground's edge stays at least 254 away. Ending the fog at 220 hides that edge while fog
        // is on; a smaller ground or a wider orbit needs this checked again.
        env.fogEndDistance = 220f;

        Prop("Ground", MeshBuilder.Plane(600, 600, 4, 4), new Color(0.32f, 0.55f, 0.30f), Vector3.Zero);

        var ring = new List<Vector3>();
        for (int i = 0; i < 64; i++)
        {
            // The last point lies at 63/64 of a turn, so the first is not repeated; the road strip
            // and the line each close the loop themselves.
            float a = i * MathF.Tau / 64;
            ring.Add(new Vector3(MathF.Cos(a) * 30f, 0.02f, MathF.Sin(a) * 30f));
        }
        Prop("Road", MeshBuilder.Strip(ring, 8f, true)[0], new Color(0.22f, 0.22f, 0.25f), Vector3.Zero);
        var line = new GameObject("RacingLine").AddComponent<LineRenderer>();
        line.width = 0.3f;
        line.color = new Color(1f, 0.85f, 0.2f);
        line.loop = true;
        // Lifted to 0.05, above the road at 0.02 and the ground at 0, because surfaces at the same
        // height would flicker through each other.
        line.SetPositions(ring.Select(p => p + new Vector3(0, 0.03f, 0)).ToArray());

        // Props stand on the ground by having a centre at half their height: 3 high gives y 1.5
        // here. Change a size and its y together.
        Prop("RedBox", MeshBuilder.Box(new Vector3(3, 3, 3)), new Color(0.85f, 0.2f, 0.2f), new Vector3(0, 1.5f, 0));
        Prop("BlueBox", MeshBuilder.Box(new Vector3(4, 1.5f, 6)), new Color(0.2f, 0.4f, 0.9f), new Vector3(-9, 0.75f, 6)).transform.rotation = Mathf.Yaw(30);
        Prop("Pillar", MeshBuilder.Cylinder(1.2f, 6f, 24), new Color(0.95f, 0.75f, 0.2f), new Vector3(8, 3f, -5));
        Prop("Drum", MeshBuilder.Cylinder(1.5f, 2f, 20), new Color(0.9f, 0.5f, 0.9f), new Vector3(7, 1f, 8));
        var torus = Prop("Ring", MeshBuilder.Torus(3f, 0.6f, 32, 12), new Color(0.2f, 0.85f, 0.8f), new Vector3(-6, 4f, -7));
        torus.transform.rotation = Mathf.FromEuler(70, 20, 0);
        torus.AddComponent<Spin>();
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            // Dividing by 11 rather than 12 gives the last cone the full end colour; the float
            // literal avoids integer division, which would leave the first eleven at the start
            // colour.
            var c = Color.Lerp(new Color(1f, 0.4f, 0.1f), new Color(0.3f, 0.3f, 1f), i / 11f);
            Prop("Cone" + i, MeshBuilder.Cylinder(0.6f, 1.4f, 12), c, new Vector3(MathF.Cos(a) * 38f, 0.7f, MathF.Sin(a) * 38f));
        }

        // A number plate on the box's -Z face, read by someone looking along +Z.
        var plate = new GameObject("NumberPlate");
        // The box face is at z -1.5, so the plate floats 0.02 in front of it and is not buried.
        plate.transform.position = new Vector3(0, 1.2f, -1.52f);
        var plateText = plate.AddComponent<TextMesh>();
        plateText.text = "LR 2026";
        plateText.characterSize = 0.6f;
        plateText.color = new Color(0.05f, 0.05f, 0.1f);
        plateText.background = new Color(1f, 0.9f, 0.3f);

        var label = new GameObject("Label");
        label.transform.position = new Vector3(0, 5f, 0);
        var text = label.AddComponent<TextMesh>();
        text.text = "LapRacer";
        text.characterSize = 1.4f;
        text.billboard = true;
        text.color = Color.white;
        text.background = new Color(0.1f, 0.1f, 0.15f, 0.75f);

        var burst = new GameObject("CoinBurst");
        // Half a unit above the pillar's top, which is at 3 + 6 / 2 = 6.
        burst.transform.position = new Vector3(8, 6.5f, -5);
        var coins = burst.AddComponent<ParticleBurst>();
        coins.size = 0.4f;
        coins.count = 40;
        coins.speed = 6f;
        coins.lifetime = 1.4f;
        burst.AddComponent<Repeat>();

        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().farClipPlane = 600f;
        cam.AddComponent<Orbit>();

        var map = new GameObject("MiniMapCamera");
        map.transform.position = new Vector3(0, 80, 0);
        map.transform.rotation = Mathf.FromEuler(90, 0, 0);
        var mapCam = map.AddComponent<Camera>();
        mapCam.orthographic = true;
        mapCam.orthographicSize = 45f;
        mapCam.clearFlags = CameraClearFlags.SolidColor;
        mapCam.backgroundColor = new Color(0.1f, 0.12f, 0.16f);
        // Must be assigned before BuildUi, which receives this same texture for the mini-map
        // image.
        mapCam.targetTexture = new RenderTexture(256, 256) { name = "MiniMap" };

        BuildUi(mapCam.targetTexture, burst.GetComponent<ParticleBurst>()!);
    }

    static void BuildUi(RenderTexture miniMap, ParticleBurst burst)
    {
        var canvas = UiBuilder.Canvas("Canvas").transform;
        var title = UiBuilder.Text(canvas, "Title", "<b>LapRacer</b> <color=#FFB020>engine demo</color>", 44, TextAnchor.MiddleCenter, new Vector2(700, 60));
        title.shadowColor = new Color(0, 0, 0, 0.6f);
        Place(title.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 20));

        var panel = UiBuilder.Node(canvas, "Controls", new Vector2(300, 250));
        Place(panel, Vector2.Zero, new Vector2(20, 20));
        UiBuilder.Panel(panel.transform, "Background");
        var button = UiBuilder.Button(panel.transform, "BurstButton", "Coin burst", new Vector2(260, 50));
        // Offsets in this panel stack by hand: the button fills 20 to 70, the toggle 90 to 130,
        // the label 145 to 175 and the slider 190 to 220, within a height of 250. Resizing one row
        // means moving those after it.
        Place(button.GetComponent<RectTransform>()!, new Vector2(0.5f, 0), new Vector2(0, 20));
        button.onClick.AddListener(burst.Play);
        // Starts on to match the fog enabled in Build; change both together.
        var fog = UiBuilder.Toggle(panel.transform, "FogToggle", "Fog", isOn: true, size: new Vector2(260, 40));
        Place(fog.GetComponent<RectTransform>()!, new Vector2(0.5f, 0), new Vector2(0, 90));
        fog.onValueChanged.AddListener(on => RenderSettings.fog = on);
        var quality = UiBuilder.Text(panel.transform, "QualityLabel", "Quality: " + QualitySettings.names[QualitySettings.GetQualityLevel()], 22, TextAnchor.MiddleLeft, new Vector2(260, 30));
        Place(quality.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 145));
        var slider = UiBuilder.Slider(panel.transform, "QualitySlider", 0, QualitySettings.names.Length - 1, QualitySettings.GetQualityLevel(), new Vector2(260, 30));
        slider.wholeNumbers = true;
        Place(slider.GetComponent<RectTransform>()!, new Vector2(0.5f, 0), new Vector2(0, 190));
        slider.onValueChanged.AddListener(v =>
        {
            // The slider runs from 0 to the last index of the names, so the cast value is a valid
            // level. The label reads the level back instead of trusting the slider.
            QualitySettings.SetQualityLevel((int)v);
            quality.text = "Quality: " + QualitySettings.names[QualitySettings.GetQualityLevel()];
        });

        var frame = UiBuilder.Image(canvas, "MiniMapFrame", new Color(1, 1, 1, 0.9f), new Vector2(268, 268));
        frame.cornerRadius = 6;
        Place(frame.rectTransform, new Vector2(1, 1), new Vector2(-20, -20));
        var map = UiBuilder.Image(frame.transform, "MiniMap", Color.white, new Vector2(256, 256));
        map.sprite = miniMap;
    }

    /// <summary>Pins a rectangle by its own corner or edge to the same point of its parent, moved by <paramref name="offset"/>.</summary>
    static void Place(RectTransform rt, Vector2 anchor, Vector2 offset)
    {
        // Equal minimum and maximum anchors keep the rectangle from stretching with its parent.
        // With anchor (1, 1) and offset (-20, -20), its own (1, 1) corner sits 20 units inside the
        // parent's on both axes.
        rt.anchorMin = rt.anchorMax = rt.pivot = anchor;
        rt.anchoredPosition = offset;
    }

    static GameObject Prop(string name, Mesh mesh, Color color, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().mesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(name, color);
        return go;
    }

    sealed class Orbit : Behaviour
    {
        public override void LateUpdate()
        {
            // The angle comes from the clock, not from a running sum, so frame rate cannot make it
            // drift; at 0.15 radians a second a circle takes about 42 seconds.
            float a = Time.time * 0.15f;
            transform.position = new Vector3(MathF.Cos(a) * 46f, 16f, MathF.Sin(a) * 46f);
            // Aimed after the move, since the direction depends on the new position.
            transform.LookAt(new Vector3(0, 2f, 0));
        }
    }

    sealed class Spin : Behaviour
    {
        /// <summary>
        /// Scaling by the frame time keeps the turn at 40 degrees a second at any frame rate.
        /// </summary>
        public override void Update() => transform.Rotate(new Vector3(0, 40f * Time.deltaTime, 0), false);
    }

    sealed class Repeat : Behaviour
    {
        /// <summary>
        /// The first burst comes without delay. The 1.5 second interval outlasts the coins' 1.4
        /// second lifetime, so timed bursts do not overlap; a button press may still fall between
        /// them.
        /// </summary>
        public override void Start() => InvokeRepeating(() => GetComponent<ParticleBurst>()?.Play(), 0f, 1.5f);
    }
}
