/*
 * Checks the static Log through the files it writes, its terminal text and its list of recent
 * lines. The open file and ConsoleEnabled are shared by the whole process, so tests that change
 * them restore them in a finally block. A file is closed before it is read, which also writes out
 * a repeat count still pending.
 */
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
        // Single also proves that opening a file writes no heading line of its own.
        var line = File.ReadAllLines(file).Single();
        Assert.EndsWith("INFO   Game Finished ", line);
        // 38;2;r;g;b sets a 24-bit text colour, here orange as 255, 165, 0, and code 0 resets it.
        Assert.Equal("\u001b[38;2;255;165;0m Game Finished \u001b[0m", Log.ToAnsi("<color=orange> Game Finished </color>"));
    }

    [Theory]
    [InlineData("<b>Guest</b>", "<b>Guest</b>")]
    [InlineData("<color=red>Bob</noparse><u>x", "<color=red>Bob</nopars\u200Be><u>x")]
    [InlineData("\u001b[1mSly\u0007", "\uFFFD[1mSly\uFFFD")]
    public void Text_a_player_wrote_reaches_the_terminal_as_typed_never_as_codes(string name, string shown)
    {
        // Only the tags outside the escaped name turn into codes. Inside it, tags stay visible, a
        // zero-width space breaks up a typed noparse end tag so that it cannot end the escaping
        // early, and control characters such as ESC become U+FFFD.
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
            // The first line is written and the other 4999 are only counted; the count goes out
            // when a different line arrives. The last pair has no such line after it, so CloseFile
            // writes its "1 more time".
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
        // Drops the 24 characters before the level. The level takes 6 more with its padding, hence
        // the 30 cut off in the next test.
        var lines = File.ReadAllLines(file).Select(l => l[24..]).ToArray();
        Assert.Equal(["INFO  Loading banner ad.", "INFO  (the line above came 4999 more times)", "ERROR No fill.",
            "INFO  Loading banner ad.", "INFO  (the line above came 1 more time)"], lines);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Each_run_and_each_full_file_starts_a_new_file_and_only_a_few_old_ones_stay()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lapracer-tests", Guid.NewGuid().ToString("N"));
        var file = Path.Combine(dir, "lapracer.log");
        bool console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        try
        {
            for (int run = 1; run <= 3; run++)
            {
                // Opening shifts the existing files up by one number, so after three runs
                // lapracer.log holds run 3 and lapracer.2.log run 1.
                Log.OpenFile(file, maxBytes: 10_000);
                Log.Info($"run {run} starts");
                Log.CloseFile();
            }
            Assert.Equal(["run 3 starts", "run 2 starts", "run 1 starts"],
                new[] { file, Path.Combine(dir, "lapracer.1.log"), Path.Combine(dir, "lapracer.2.log") }.Select(f => File.ReadAllLines(f).Single()[30..]));

            // A long run fills file after file; the newest lines are in lapracer.log.
            Log.OpenFile(file, maxBytes: 10_000);
            // About 54 bytes a line make some 107,000 bytes, over ten files' worth at 10,000 each.
            // Only the current file and four numbered ones remain, and those of the three short
            // runs are gone.
            for (int i = 0; i < 2000; i++) Log.Info($"line {i} of a long run");
            Log.CloseFile();
        }
        finally
        {
            Log.ConsoleEnabled = console;
            Log.CloseFile();
        }
        var files = Directory.GetFiles(dir).Select(f => Path.GetFileName(f)!).Order().ToArray();
        Assert.Equal(["lapracer.1.log", "lapracer.2.log", "lapracer.3.log", "lapracer.4.log", "lapracer.log"], files);
        // The extra 200 bytes allow for a file running slightly over its limit.
        Assert.All(Directory.GetFiles(dir), f => Assert.InRange(new FileInfo(f).Length, 1, 10_000 + 200));
        Assert.EndsWith("line 1999 of a long run", File.ReadAllLines(file)[^1]);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void The_last_lines_are_kept_for_a_crash_report_without_their_tags()
    {
        bool console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        try
        {
            for (int i = 0; i < 500; i++) Log.Info($"<b>step {i}</b>");
        }
        finally { Log.ConsoleEnabled = console; }
        var recent = Log.Recent();
        // Fewer than the 500 lines logged must come back, so the list is bounded and drops its
        // oldest. The exact size is left open.
        Assert.InRange(recent.Count, 10, 499);
        Assert.Equal("INFO  step 499", recent[^1]);
    }
}
