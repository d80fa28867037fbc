using LapRacer.Engine;

namespace LapRacer.Engine.Tests;

public class LogTests
{
    [Fact]
    public void File_lines_are_stripped_and_console_gets_colours()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lapracer-tests", Guid.NewGuid().ToString("N"));
        var file = Path.Combine(dir, "lapracer.log");
        Log.OpenFile(file);
        try { Log.Info("<color=orange> Game Finished </color>"); }
        finally { Log.CloseFile(); }
        var line = File.ReadAllLines(file).Single();
        Assert.EndsWith("INFO   Game Finished ", line);
        Assert.Equal("\u001b[38;2;255;165;0m Game Finished \u001b[0m", Log.ToAnsi("<color=orange> Game Finished </color>"));
    }
}
