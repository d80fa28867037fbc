/*
 * Compares two accounts of one race: positions logged by the running game, and positions traced
 * while its saved replay is simulated in this process. Both go through the same line parser, which
 * gives tables keyed by step number that can be compared entry by entry. The game is launched
 * twice on the same data folder, first to race and then to find the replay in the menu, so the
 * order of the two launches matters. The comparison sits between them and needs only the first
 * launch's log and replay file.
 */
using System.Globalization;
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Menus;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;
using LapRacer.Game.Replays;

namespace LapRacer.EndToEnd.Tests;

/// <summary>
/// An offline race against five AI cars played in the real executable under Xvfb, chosen from the menu and driven
/// on the frames the window gives; the game logs where every car is once a second. Its replay, kept in the player's
/// list, is driven again headless here, and every car is where it was live. The results and the list open the viewer on it.
/// </summary>
public class RaceReplayWindowTests : IDisposable
{
    static readonly TimeSpan Patience = TimeSpan.FromMinutes(8);
    /// <summary>
    /// Straight-line distance in metres, limit included: a car 0.08 m away passes and one 0.12 m
    /// away fails.
    /// </summary>
    const float Tolerance = 0.1f;

    readonly DesktopProcess game = new();
    readonly ShotFolder shots = new(Path.Combine("lapracer-e2e", "race-replay-shots"));

    public void Dispose()
    {
        shots.Dispose();
        game.Dispose();
    }

    /// <summary>
    /// Runs the game through one script, giving up after Patience, and returns its log for the
    /// caller to search.
    /// </summary>
    string Play(string name, params string[] lines) => game.PlayScript(name, Patience, lines);

    /// <summary>Each traced step's cars, by name, from the lines of <see cref="PositionTrace"/>.</summary>
    static SortedDictionary<int, List<(string name, Vector3 position)>> Traces(IEnumerable<string> lines)
    {
        // Sorted by step, so the key sequences of two traces can be compared directly, whatever
        // order their lines came in.
        var traces = new SortedDictionary<int, List<(string, Vector3)>>();
        foreach (var line in lines)
        {
            // The prefix may stand anywhere in a line, so text in front of it is ignored, and
            // lines without it are skipped.
            int at = line.IndexOf(PositionTrace.Prefix, StringComparison.Ordinal);
            if (at < 0) continue;
            var rest = line[(at + PositionTrace.Prefix.Length)..];
            int colon = rest.IndexOf(':');
            var cars = new List<(string, Vector3)>();
            foreach (var car in rest[(colon + 1)..].Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                // After the prefix, "60:A 1 0 2.5;B 3 0 4" gives step 60 with A at (1, 0, 2.5) and
                // B at (3, 0, 4). Spaces separate the fields, so a car's name must not contain
                // one, or the number parsing fails.
                var f = car.Split(' ');
                cars.Add((f[0], new Vector3(float.Parse(f[1], CultureInfo.InvariantCulture), float.Parse(f[2], CultureInfo.InvariantCulture), float.Parse(f[3], CultureInfo.InvariantCulture))));
            }
            // If a step is logged twice, the later line replaces the earlier one.
            traces[int.Parse(rest[..colon], CultureInfo.InvariantCulture)] = cars;
        }
        return traces;
    }

    [Fact]
    public void A_window_race_with_five_AI_cars_replays_headless_with_every_car_within_a_tenth_of_a_metre_of_where_it_was_live_each_second()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Run the tests under xvfb-run.");
        Directory.CreateDirectory(game.DataDir);
        // The preferences are closed at the end of this block, before the game starts and reads
        // them.
        using (var prefs = PreferenceFile.Open(Path.Combine(game.DataDir, "prefs.db")))
        {
            prefs.SetInt(PPConst.First, 1);
            prefs.SetInt(PPConst.Privacy, 1);
            prefs.SetString(PPConst.UserName, "Racer");
            prefs.SetInt(PPConst.Car + 0, 1);
            prefs.SetInt(PPConst.Map + 0, 1);
            // Five opponents and the player make the six cars expected in each traced step below.
            prefs.SetInt(PPConst.RaceOpponents, 5);
            prefs.SetInt(PPConst.RaceLaps, 1);
        }
        // Position logging is switched on before the race scene loads, so the trace can cover the
        // race from its start. Each click on a button waits for that button's screen where one has
        // to open first.
        var log = Play("race", "log-positions",
            $"click {MainMenuNames.MainPlayButton}", $"wait {MapMenuNames.OfflineButton}", $"click {MapMenuNames.OfflineButton}",
            $"wait {MapMenuNames.MapNextButton}", $"click {MapMenuNames.MapNextButton}", $"wait {MapMenuNames.RaceButton}", $"click {MapMenuNames.RaceButton}",
            "scene Map1", $"wait {RaceHudNames.StartRaceButton}", $"click {RaceHudNames.StartRaceButton}", "autopilot",
            "sleep 8", $"shot {shots.File("01-race.png")}", $"wait {RaceHudNames.FinishPanel}", "sleep 0.5", $"shot {shots.File("02-results.png")}",
            $"click {RaceHudNames.WatchReplayButton}", $"wait {ReplayViewerNames.Timeline}", "sleep 3", $"shot {shots.File("03-watching.png")}", "quit");

        var files = Directory.GetFiles(Path.Combine(game.DataDir, ReplayLibrary.Folder), "*" + ReplayLibrary.Extension);
        // Exactly one replay must be in the folder; none or several fails here.
        var replay = ReplayCodec.Read(File.ReadAllBytes(Assert.Single(files)));
        Assert.Equal(ReplayKind.Race, replay.Kind);
        Assert.True(replay.Drivers[0].Finished(1), "the window race finished");
        var live = Traces(log.Split('\n'));
        Assert.True(live.Count > 20, $"the race logged where its cars were each second ({live.Count} seconds)");

        var again = new List<string>();
        ReplaySimulator.Run(replay, race =>
        {
            int step = 0;
            race.Car.stepControlsUsed += (_, _) =>
            {
                // The step is tested before it is counted, so tracing begins at step 0 and repeats
                // at multiples of PositionTrace.Steps. Once the recorder has finished, steps are
                // still counted but no longer traced.
                if (!race.Recorder.Finished && step % PositionTrace.Steps == 0) again.Add(PositionTrace.Line(step));
                step++;
            };
        });
        var replayed = Traces(again);
        // Equal keys mean both traces cover the same steps, so a race that ended early or late
        // fails here, and the lookup by step below cannot miss.
        Assert.Equal(live.Keys, replayed.Keys);
        foreach (var (step, cars) in live)
        {
            var other = replayed[step];
            Assert.Equal(6, cars.Count);
            // Names must match in order too, which lets the loop below pair cars by index.
            Assert.Equal(cars.Select(c => c.name), other.Select(c => c.name));
            for (int i = 0; i < cars.Count; i++)
            {
                float apart = Vector3.Distance(cars[i].position, other[i].position);
                Assert.True(apart <= Tolerance, $"{cars[i].name} is {apart:F3} m from where it was live at second {step / PositionTrace.Steps} (within {Tolerance} m asked)");
            }
        }

        // The race is in the menu's list of replays.
        var names = Path.Combine(game.dir, "row.txt");
        // The 0 added to a control's name picks the first row of the list. The row's text is saved
        // to a file because this process can read it only after the game has written it out.
        Play("list", $"wait {ReplayListNames.ReplaysButton}", "sleep 0.3", $"shot {shots.File("00-main-menu.png")}", $"click {ReplayListNames.ReplaysButton}",
            $"wait {ReplayListNames.WatchButton}0", $"save {ReplayListNames.RowName}0 {names}", "sleep 0.3", $"shot {shots.File("04-replay-list.png")}",
            $"click {ReplayListNames.WatchButton}0", $"wait {ReplayViewerNames.Timeline}", "sleep 2", $"shot {shots.File("05-watching-from-the-list.png")}", "quit");
        Assert.StartsWith("Race, ", File.ReadAllText(names));
    }
}
