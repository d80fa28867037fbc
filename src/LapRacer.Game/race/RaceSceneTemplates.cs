using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Cars;
using LapRacer.Game.Kit;
using LapRacer.Game.Menus;
using LapRacer.Game.Online;
using LapRacer.Net;
using LapRacer.Vehicles;

namespace LapRacer.Game.Race;

/// <summary>The race's templates: its cars, the mini-map, the mini-map's car markers and the floating position label.</summary>
public static class RaceSceneTemplates
{
    /// <summary>Markers live on a layer of their own: the mini-map camera sees it, the chase camera does not.</summary>
    /// <summary>The mini-map's own layer, past the physics layers: a finished car goes to <see cref="Layers.FinishedCar"/> and stays in view.</summary>
    public const int MiniMapLayer = 7;
    public const int MiniMapPixels = 256;
    public const int MiniMapCameraDepth = -10;
    public static readonly Color MiniMapBackground = new(0.12f, 0.2f, 0.12f);

    public static void Register(TemplateRegistry templates)
    {
        templates.Register(RaceTemplateNames.MiniMap, MiniMap);
        templates.Register(RaceTemplateNames.MMAI, () => Marker(RaceTemplateNames.MMAI, new Color(0.95f, 0.2f, 0.15f), 5f));
        templates.Register(RaceTemplateNames.MMP, () => Marker(RaceTemplateNames.MMP, new Color(0.2f, 0.9f, 0.3f), 7f));
        templates.Register(RaceTemplateNames.PlayerPositionUI, PlayerPositionUI);
        for (int i = 0; i < CarCatalog.All.Count; i++)
        {
            int car = i;
            templates.Register(PlayerCarName(car), () => PlayerCar(car));
            templates.Register(AICarName(car), () => AICar(car));
            templates.Register(NetworkCarName(car), () => NetworkCar(car));
        }
    }

    static string PlayerCarName(int car) => "RaceCar" + car;
    static string AICarName(int car) => "RaceAICar" + car;
    static string NetworkCarName(int car) => "NetRaceCar" + car;

    /// <summary>The player's cars in garage order.</summary>
    public static VehicleController[] PlayerCars() => Cars(PlayerCarName);

    public static VehicleController[] AICars() => Cars(AICarName);

    /// <summary>The online race's cars in garage order; every client resolves a name to the same template.</summary>
    public static VehicleController[] NetworkCars() => Cars(NetworkCarName);

    static VehicleController[] Cars(Func<int, string> name)
        => Enumerable.Range(0, CarCatalog.All.Count)
            .Select(i => Templates.Load(name(i))?.GetComponent<VehicleController>())
            .OfType<VehicleController>()
            .ToArray();

    // The player's car is id 0 and AI car i is id i + 1, so the ids of one race never clash.
    static GameObject PlayerCar(int car)
    {
        var root = CarFactory.Build(car);
        root.AddComponent<UserCarController>().playerID = 0;
        root.AddComponent<CheckWrongDirection>();
        root.AddComponent<CarModification>().materials = CarFactory.Paints(car).ToList();
        return root;
    }

    // Every copy of an online car carries these; the owner's copy alone drives, the others follow its state.
    static GameObject NetworkCar(int car)
    {
        var root = CarFactory.Build(car);
        // The race creates the car through the service by its template's name.
        root.name = NetworkCarName(car);
        root.AddComponent<NetView>();
        root.AddComponent<VehicleNetSync>();
        root.AddComponent<CarModification>().materials = CarFactory.Paints(car).ToList();
        root.AddComponent<PlayerSetup>();
        return root;
    }

    static GameObject AICar(int car)
    {
        var root = CarFactory.Build(car);
        var vehicle = root.GetComponent<VehicleController>()!;
        vehicle.externalController = true;
        root.AddComponent<AIDriver>().vehicle = vehicle;
        root.AddComponent<AIController>().playerID = (byte)(car + 1);
        root.AddComponent<CarModification>().materials = CarFactory.Paints(car).ToList();
        return root;
    }

    // The first child is the camera that goes onto the player's car; the canvas stays and shows its picture.
    static GameObject MiniMap()
    {
        var root = new GameObject(RaceTemplateNames.MiniMap);
        root.AddComponent<MiniMapPicture>();
        var texture = new RenderTexture(MiniMapPixels, MiniMapPixels) { name = "MiniMap" };

        var cameraObject = new GameObject("MiniMapCamera");
        cameraObject.transform.SetParent(root.transform, false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 70f;
        camera.nearClipPlane = 1f;
        camera.farClipPlane = 200f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = MiniMapBackground;
        camera.targetTexture = texture;
        camera.depth = MiniMapCameraDepth;
        // The track is one picture on the map's layer (see MiniMapPicture): a redraw is that and the markers.
        camera.cullingMask = 1 << MiniMapLayer;
        // A third of the frame rate still follows the cars; each redraw costs a switch of render target.
        camera.frameInterval = 3;

        var canvasObject = new GameObject("MiniMapCanvas");
        canvasObject.transform.SetParent(root.transform, false);
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>().sortingOrder = 5;

        var frame = UiKit.Panel(canvasObject, "MiniMapFrame", new Color(0, 0, 0, 0.6f));
        frame.GetComponent<RectTransform>()!.Place(new Vector2(1, 0), new Vector2(-20, 96), new Vector2(228, 228));
        var picture = UiKit.Panel(frame, RaceHudNames.MiniMapImage, Color.white);
        picture.GetComponent<RectTransform>()!.Stretch(4);
        picture.GetComponent<Image>()!.sprite = texture;
        return root;
    }

    // A flat plate facing +Z: turned by (−90, 0, 0) on the car it faces up, towards the mini-map camera.
    static GameObject Marker(string name, Color color, float size)
    {
        var marker = new GameObject(name) { layer = MiniMapLayer };
        marker.AddComponent<MeshFilter>().mesh = MeshBuilder.Box(new Vector3(size, size, 0.3f));
        marker.AddComponent<MeshRenderer>().sharedMaterial = new Material(name, color) { unlit = true };
        return marker;
    }

    static GameObject PlayerPositionUI()
    {
        var root = new GameObject(RaceTemplateNames.PlayerPositionUI);
        var position = new GameObject(RaceTemplateNames.PlayerPositionText);
        position.transform.SetParent(root.transform, false);
        position.transform.localPosition = new Vector3(0, 1f, 0);
        var positionText = position.AddComponent<TextMesh>();
        positionText.characterSize = 1.1f;
        positionText.color = new Color(1f, 0.85f, 0.2f);
        positionText.background = new Color(0, 0, 0, 0.55f);

        var name = new GameObject(RaceTemplateNames.PlayerNameText);
        name.transform.SetParent(root.transform, false);
        var nameText = name.AddComponent<TextMesh>();
        nameText.characterSize = 0.6f;
        nameText.maxWidth = 6f;
        nameText.background = new Color(0, 0, 0, 0.55f);
        return root;
    }
}
