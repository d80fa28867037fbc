using LapRacer.Engine;
using LapRacer.Vehicles;

namespace LapRacer.Game.Race;

/// <summary>At the player's finish the chase camera turns cinematic or fixed, one of the two at random.</summary>
public static class FinishCamera
{
    public static void Show(ChaseCamera? chaseCamera)
    {
        if (chaseCamera is null) return;
        if (GameRandom.Range(10, 100) % 2 == 1)
        {
            chaseCamera.useCinematicCameraMode = true;
            chaseCamera.ChangeCamera(ChaseCameraMode.Cinematic);
        }
        else
        {
            chaseCamera.useFixedCameraMode = true;
            chaseCamera.ChangeCamera(ChaseCameraMode.Fixed);
        }
    }
}
