using System.Numerics;
using LapRacer.Engine;
using LapRacer.Vehicles;

namespace LapRacer.Game.Race;

/// <summary>
/// The track as the mini-map shows it, drawn once from above when the race starts into one picture, and laid on
/// the map's layer as a single flat quad under the car markers. The mini-map camera then draws that quad and the
/// markers instead of every mesh of the track each time it redraws.
/// </summary>
public sealed class MiniMapPicture : Behaviour
{
    /// <summary>Metres of track per picture pixel: finer than the mini-map's own pixels, so turning it stays sharp.</summary>
    public const float MetresPerPixel = 0.4f;
    public const int MaxPixels = 2048;
    /// <summary>Ground shown around the racing line: the mini-map's view reaches this far from a car on it.</summary>
    public const float Margin = 110f;
    /// <summary>What the picture shows: the ground, road and walls; cars, pickups and markers move and stay live,
    /// and the scenery is left out.</summary>
    public const int BakedLayers = 1 << Layers.Default | 1 << Layers.Road | 1 << Layers.Wall;
    // As high above the road as the mini-map camera rides above its car, with the same depth of view.
    const float Height = 40f, Far = 200f;

    public Camera? bakeCamera;
    public GameObject? quad;

    public override void Start()
    {
        if (FindObjectOfType<WaypointContainer>() is not { Count: > 0 } line) return;
        var min = line.Points[0]; var max = min;
        foreach (var p in line.Points) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        float size = MathF.Max(max.X - min.X, max.Z - min.Z) + 2 * Margin;
        int pixels = Math.Clamp((int)MathF.Ceiling(size / MetresPerPixel), 256, MaxPixels);
        var centre = new Vector3((min.X + max.X) / 2, max.Y + Height, (min.Z + max.Z) / 2);

        var cameraObject = new GameObject("MiniMapBakeCamera");
        cameraObject.transform.SetParent(transform, false);
        cameraObject.transform.position = centre;
        cameraObject.transform.eulerAngles = new Vector3(90, 0, 0);
        bakeCamera = cameraObject.AddComponent<Camera>();
        bakeCamera.orthographic = true;
        bakeCamera.orthographicSize = size / 2;
        bakeCamera.nearClipPlane = 1f;
        bakeCamera.farClipPlane = Far;
        bakeCamera.clearFlags = CameraClearFlags.SolidColor;
        bakeCamera.backgroundColor = RaceSceneTemplates.MiniMapBackground;
        bakeCamera.cullingMask = BakedLayers;
        bakeCamera.targetTexture = new RenderTexture(pixels, pixels) { name = "MiniMapPicture" };
        bakeCamera.frameInterval = Camera.DrawOnce;
        // Before the mini-map camera, which shows the picture in the same frame.
        bakeCamera.depth = RaceSceneTemplates.MiniMapCameraDepth - 10;

        // Below every marker (they ride above the cars) and within the mini-map camera's depth of view.
        quad = new GameObject("MiniMapPictureQuad") { layer = RaceSceneTemplates.MiniMapLayer };
        quad.transform.SetParent(transform, false);
        quad.transform.position = new Vector3(centre.X, min.Y - 2f, centre.Z);
        var mesh = MeshBuilder.Plane(size, size);
        // Each corner shows the picture's pixel where the bake camera saw that point of the world.
        var toPicture = bakeCamera.worldToCameraMatrix * bakeCamera.ProjectionMatrix(1f, Far);
        var uv = new Vector2[mesh.vertices.Length];
        for (int i = 0; i < uv.Length; i++) uv[i] = PictureUv(toPicture, mesh.vertices[i] + quad.transform.position);
        mesh.uv = uv;
        mesh.MarkChanged();
        quad.AddComponent<MeshFilter>().mesh = mesh;
        quad.AddComponent<MeshRenderer>().sharedMaterial = new Material("MiniMapPicture", Color.white) { unlit = true, mainTexture = bakeCamera.targetTexture };
    }

    /// <summary>Where a world point falls in a picture drawn through <paramref name="toPicture"/> (view times
    /// projection): 0..1 across, and 0 at the bottom row, as render targets keep their rows.</summary>
    public static Vector2 PictureUv(Matrix4x4 toPicture, Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), toPicture);
        return new Vector2(clip.X / clip.W * 0.5f + 0.5f, clip.Y / clip.W * 0.5f + 0.5f);
    }
}
