namespace LapRacer.Engine;

/// <summary>
/// On the real camera: while enabled, puts the camera where the live <see cref="VirtualCamera"/> is, every frame
/// after the game has moved things. Disabled, it leaves the camera to whoever else moves it.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    public VirtualCamera? activeVirtualCamera { get; private set; }

    public override void LateUpdate()
    {
        VirtualCamera? live = null;
        foreach (var v in FindObjectsOfType<VirtualCamera>())
            if (live is null || v.priority > live.priority) live = v;
        activeVirtualCamera = live;
        if (live is null) return;
        live.UpdateState();
        transform.SetPositionAndRotation(live.transform.position, live.transform.rotation);
        if (GetComponent<Camera>() is { } cam) cam.fieldOfView = live.fieldOfView;
    }

    public override void OnDisable() => activeVirtualCamera = null;
}
