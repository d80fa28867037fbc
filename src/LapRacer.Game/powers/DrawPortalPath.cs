/*
 * Joins itself to the shared runtime set while enabled, so holders of that set can reach it. A new
 * portal pair replaces both stored points, then a navigation path between them is drawn; the
 * static portal-destroyed event hides the line again.
 */
using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Game.Powers;

/// <summary>
/// The race scene's portal path: keeps the latest pair's points, which are the portals' teleport targets, and
/// shows the way between them as a line over the road.
/// </summary>
public class DrawPortalPath : Behaviour
{
    public LineRenderer? lineRenderer;
    public PortalPathRuntimeSetSO? PortalPathInstanceSO;
    public float yOffset = 0.1f;
    public NavMeshPath? path;
    public Transform? startPoint;
    public Transform? endPoint;

    public override void Start() => path = new NavMeshPath();

    public override void OnEnable()
    {
        PortalPathInstanceSO?.AddItem(this);
        PortalStart.destroyEvent += OnPortalDestroyed;
    }

    public override void OnDisable()
    {
        PortalPathInstanceSO?.RemoveItem(this);
        PortalStart.destroyEvent -= OnPortalDestroyed;
    }

    public void CreatePortalPath(Transform startPoint, Transform endPoint) => CalculatePath(startPoint, endPoint);

    public void CalculatePath(Transform startPoint, Transform endPoint)
    {
        // Stored before the search, so the points change even when no path is found; the line is
        // then left as it was.
        this.startPoint = startPoint;
        this.endPoint = endPoint;
        // Covers a call that comes before Start has run.
        path ??= new NavMeshPath();
        if (NavMesh.CalculatePath(startPoint.position, endPoint.position, NavMesh.AllAreas, path)) DrawPath(startPoint);
        else Log.Error("Failed to find path!");
    }

    public void DrawPath(Transform startPoint)
    {
        if (lineRenderer is null || path is null) return;
        lineRenderer.enabled = true;
        // Flattens every corner to one height: a start at 2 with the default offset draws the
        // whole line at 2.1.
        float height = startPoint.position.Y + yOffset;
        lineRenderer.SetPositions(path.corners.Select(c => new Vector3(c.X, height, c.Z)).ToArray());
    }

    public void OnPortalDestroyed()
    {
        // Only the line is hidden; startPoint and endPoint keep their values.
        if (lineRenderer is not null) lineRenderer.enabled = false;
    }
}
