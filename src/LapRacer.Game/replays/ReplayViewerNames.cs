/*
 * Fixes each object name as a compile-time constant, so code that creates an object and code that
 * looks it up by name cannot drift apart; the values all differ, which keeps one name from
 * standing for two entries.
 */
namespace LapRacer.Game.Replays;

/// <summary>The names of the replay viewer's widgets, shared by their builder and the tests.</summary>
public static class ReplayViewerNames
{
    public const string Canvas = "ReplayViewerCanvas";
    public const string Timeline = "ReplayTimeline";
    public const string TimeText = "ReplayTimeText";
    public const string StatusText = "ReplayStatusText";
    public const string LoadingText = "ReplayLoadingText";
    public const string ToStartButton = "ReplayToStartButton";
    public const string StepBackButton = "ReplayStepBackButton";
    public const string PlayButton = "ReplayPlayButton";
    public const string StepForwardButton = "ReplayStepForwardButton";
    public const string SlowerButton = "ReplaySlowerButton";
    public const string SpeedText = "ReplaySpeedText";
    public const string FasterButton = "ReplayFasterButton";
    public const string CameraButton = "ReplayCameraButton";
    public const string PreviousCarButton = "ReplayPreviousCarButton";
    public const string CarText = "ReplayCarText";
    public const string NextCarButton = "ReplayNextCarButton";
    public const string LeaveButton = "ReplayLeaveButton";
    public const string KeysLegend = "ReplayKeysLegend";
    public const string PadLegend = "ReplayPadLegend";
    /// <summary>
    /// Names a scene object, not a widget: ReplayViewerScene.Build gives it to the object carrying
    /// the Camera, ChaseCamera and ReplayCamera components. The main-camera tag is set separately
    /// there, so changing this text leaves the tag alone.
    /// </summary>
    public const string Camera = "ReplayCamera";
}
