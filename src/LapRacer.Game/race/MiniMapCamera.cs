using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Game.Race;

/// <summary>At the start the mini-map's camera is hung over the player's car, looking straight down.</summary>
public static class MiniMapCamera
{
    public static void Follow(Transform? car)
    {
        if (Templates.Load(RaceTemplateNames.MiniMap) is not { } template) return;
        var miniMap = EngineObject.Instantiate(template);
        if (miniMap.transform.childCount == 0 || car is null) return;
        var camera = miniMap.transform.GetChild(0);
        camera.SetParent(car, false);
        camera.localPosition = new Vector3(0, 40, 0);
        camera.localScale = Vector3.One;
        camera.localEulerAngles = new Vector3(90, 0, 0);
    }
}
