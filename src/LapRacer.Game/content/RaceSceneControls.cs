using LapRacer.Engine;

namespace LapRacer.Game;

/// <summary>The on-screen driving controls of the race HUD.</summary>
public static class RaceSceneControls
{
    public static GameObject Build(GameObject canvas)
    {
        var controls = RaceSceneUi.Node(canvas, "MobileControls");
        controls.GetComponent<RectTransform>()!.Stretch();
        return controls;
    }
}
