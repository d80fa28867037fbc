namespace LapRacer.Engine.Tests;

public class MeasuringSizeTests
{
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1920, 1080)] // a first window on a larger monitor: measured as fullscreen
    [InlineData(1920, 1080, 1920, 1080, 1920, 1080)]
    [InlineData(2560, 1080, 1920, 1080, 2560, 1080)] // a window spanning past its monitor
    [InlineData(1280, 720, 0, 0, 1280, 720)] // no monitor to ask
    [InlineData(1280, 720, 1080, 1920, 1080, 1920)] // a monitor turned upright
    public void A_first_run_measures_at_the_larger_of_window_and_monitor(int w, int h, int mw, int mh, int expectedW, int expectedH)
    {
        var screen = new ScreenInfo { width = w, height = h, monitorWidth = mw, monitorHeight = mh };
        Assert.Equal((expectedW, expectedH), QualitySettings.MeasuringSize(screen));
    }
}
