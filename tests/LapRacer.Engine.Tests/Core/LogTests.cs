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

    [Theory]
    [InlineData("<b>Guest</b>", "<b>Guest</b>")]
    [InlineData("<color=red>Bob</noparse><u>x", "<color=red>Bob</nopars\u200Be><u>x")]
    [InlineData("\u001b[1mSly\u0007", "\uFFFD[1mSly\uFFFD")]
    public void Text_a_player_wrote_reaches_the_terminal_as_typed_never_as_codes(string name, string shown)
    {
        Assert.Equal("\u001b[1mjoined:\u001b[0m " + shown, Log.ToAnsi("<b>joined:</b> " + RichText.Escape(name)));
    }

    [Fact]
    public void A_line_repeated_in_a_row_is_kept_once_in_the_file_with_its_count()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lapracer-tests", Guid.NewGuid().ToString("N"));
        var file = Path.Combine(dir, "lapracer.log");
        Log.OpenFile(file);
        bool console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        try
        {
            for (int i = 0; i < 5000; i++) Log.Info("Loading banner ad.");
            Log.Error("No fill.");
            Log.Info("Loading banner ad.");
            Log.Info("Loading banner ad.");
        }
        finally
        {
            Log.ConsoleEnabled = console;
            Log.CloseFile();
        }
        var lines = File.ReadAllLines(file).Select(l => l[24..]).ToArray();
        Assert.Equal(["INFO  Loading banner ad.", "INFO  (the line above came 4999 more times)", "ERROR No fill.",
            "INFO  Loading banner ad.", "INFO  (the line above came 1 more time)"], lines);
        Directory.Delete(dir, true);
    }
}
