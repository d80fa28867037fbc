/*
 * Runs the portal power on a button press: it picks two waypoints, lifts them, sets a gate on
 * each, schedules the gates' removal and requests the path. Spawning must come first, since
 * removal and path both read the fields it fills.
 */
using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Game.Powers;

/// <summary>Opens a pair of portals on the checkpoints ahead and draws the path between them.</summary>
public class PortalAbility : Ability
{
    /// <summary>
    /// Has to equal PowerTemplates.PortalRaise: the gates are modelled that far below their origin,
    /// so a mismatch leaves them floating or sunk.
    /// </summary>
    const float PortalHeight = 2f;

    public PortalPowerSO? portalPowerSO;
    /// <summary>The exit checkpoint of the latest pair.</summary>
    public Transform? endPortalPoint;
    public GameObject? portalStartClone;
    public GameObject? portalEndClone;

    protected override BasePowerSO? Power => portalPowerSO;

    public override void OnPowerButtonPressed()
    {
        if (portalPowerSO is null) return;
        SpawnPowerObject();
        DestroyPowerObject(portalPowerSO.deactivateTime);
        if (portalPathInstanSO is { listOfObjects.Count: > 0 } paths && startPortalPoint is not null && endPortalPoint is not null)
            paths.listOfObjects[0].CalculatePath(startPortalPoint, endPortalPoint);
        else
            Log.Error("No portal path drawer in the scene");
        HidePowerButton();
    }

    public override void SpawnPowerObject()
    {
        if (portalPowerSO is null) return;
        var points = TotalWayPoints;
        // Records the chosen index that the next call advances from, so the order matters. With a
        // distance of 30, an unpassed waypoint 15 away is skipped for one 55 away.
        startPortalPoint = PowerPointsFinder.FindStartPoint(transform, points, portalPowerSO.startPortalDistance);
        endPortalPoint = PowerPointsFinder.FindPointAwayFrom(points) ?? startPortalPoint;
        // Lift before instantiating, as the gates take their positions from these points.
        AddOffsetToPoints(startPortalPoint, endPortalPoint, PortalHeight);
        if (portalPowerSO.powerTemplate is { } entry)
            portalStartClone = Instantiate(entry, startPortalPoint.position, startPortalPoint.rotation);
        if (portalPowerSO.portalEndTemplate is { } exit)
            portalEndClone = Instantiate(exit, endPortalPoint.position, endPortalPoint.rotation);
    }

    /// <summary>Raises both places by <paramref name="offset"/>; when they are one transform it rises once.</summary>
    public void AddOffsetToPoints(Transform pointA, Transform pointB, float offset)
    {
        var up = new Vector3(0, offset, 0);
        pointA.position += up;
        // A lone waypoint is both entry and exit; lifting it twice would give 4, not 2.
        if (pointB != pointA) pointB.position += up;
    }

    public override void DestroyPowerObject(float timeDelay)
    {
        Destroy(portalStartClone, timeDelay);
        Destroy(portalEndClone, timeDelay);
    }
}
