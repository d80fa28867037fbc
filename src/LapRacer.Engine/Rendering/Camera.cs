using System.Numerics;

namespace LapRacer.Engine;

/// <summary>
/// Looks along its transform's forward (+Z) and is drawn by the backend each frame, lowest <see cref="depth"/>
/// first. With a <see cref="targetTexture"/> it draws into that texture (a mini-map) instead of the screen.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f, farClipPlane = 1000f;
    /// <summary>A flat top-down view (a map); drawn without fog.</summary>
    public bool orthographic;
    /// <summary>Half the view's height in world units when <see cref="orthographic"/>.</summary>
    public float orthographicSize = 5f;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f);
    public float depth;
    public RenderTexture? targetTexture;
    /// <summary>
    /// With a <see cref="targetTexture"/>, the picture is drawn again only every this many frames and kept in
    /// between: a small map does not need every frame. <see cref="DrawOnce"/> draws it the first time only.
    /// </summary>
    public int frameInterval = 1;
    /// <summary>A <see cref="frameInterval"/> for a picture of things that do not move: the backend draws it once
    /// and then switches the camera off; the picture stays.</summary>
    public const int DrawOnce = int.MaxValue;
    /// <summary>Layers drawn, one bit per layer.</summary>
    public int cullingMask = Layers.All;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in GameHost.Current.Rendering.cameras)
                if (c.CompareTag(MainCameraTag)) return c;
            return null;
        }
    }

    public static IReadOnlyList<Camera> allCameras => GameHost.Current.Rendering.cameras;

    public override void OnEnable() => host.Rendering.cameras.Add(this);
    public override void OnDisable() => host.Rendering.cameras.Remove(this);

    public bool Sees(int layer) => (cullingMask & (1 << layer)) != 0;

    /// <summary>Width over height of what it draws into: its target texture or the screen.</summary>
    public float aspect
    {
        get
        {
            var t = targetTexture;
            if (t is not null) return t.height > 0 ? (float)t.width / t.height : 1f;
            var s = host.Screen;
            return s.height > 0 ? (float)s.width / s.height : 1f;
        }
    }

    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var p = transform.position;
            return Matrix4x4.CreateLookAt(p, p + transform.forward, transform.up);
        }
    }

    /// <summary>OpenGL-style projection (clip depth -1..1) for row vectors, as System.Numerics multiplies.</summary>
    public Matrix4x4 ProjectionMatrix(float aspectRatio, float far)
    {
        float n = nearClipPlane, f = Math.Max(far, n + 0.01f);
        var m = new Matrix4x4();
        if (orthographic)
        {
            float h = orthographicSize, w = h * aspectRatio;
            m.M11 = 1f / w; m.M22 = 1f / h; m.M33 = -2f / (f - n); m.M43 = -(f + n) / (f - n); m.M44 = 1f;
        }
        else
        {
            float y = 1f / MathF.Tan(fieldOfView * Mathf.Deg2Rad / 2f);
            m.M11 = y / aspectRatio; m.M22 = y; m.M33 = (f + n) / (n - f); m.M34 = -1f; m.M43 = 2f * f * n / (n - f);
        }
        return m;
    }

    public Matrix4x4 projectionMatrix => ProjectionMatrix(aspect, farClipPlane);

    /// <summary>
    /// Pixel position of a world point on this camera's view: x right and y down from the top-left corner, z the
    /// distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        int w, h;
        if (targetTexture is { } t) { w = t.width; h = t.height; }
        else { w = host.Screen.width; h = host.Screen.height; }
        var view = Vector3.Transform(world, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), projectionMatrix);
        float cw = MathF.Abs(clip.W) < 1e-9f ? 1e-9f : clip.W;
        return new Vector3((clip.X / cw + 1f) * 0.5f * w, (1f - clip.Y / cw) * 0.5f * h, -view.Z);
    }
}
