using LapRacer.Engine;
using LapRacer.Game.Progression;
using LapRacer.Game.Replays;
using LapRacer.Game.TimeTrial;

namespace LapRacer.Game.Tests;

/// <summary>
/// Ghosts shared as files: an export is read back as the same race, and the time trial races the fastest ghost of
/// its track among the player's best and the folder's files, passing over files it cannot play.
/// </summary>
public class GhostFilesTests : IDisposable
{
    readonly TestHost t = new();
    readonly List<string> logged = new();
    readonly Action<LogLevel, string> onLog;

    public GhostFilesTests()
    {
        onLog = (_, m) => logged.Add(m);
        Log.MessageLogged += onLog;
    }

    public void Dispose()
    {
        Log.MessageLogged -= onLog;
        t.Dispose();
    }

    [Fact]
    public void An_exported_ghost_reads_back_and_a_friends_faster_one_is_raced()
    {
        PreferenceStore.SetString(PPConst.UserName, "Me");
        var own = TimeTrialDriving.Drive(t.Host, 0, 600f).trial.Replay();
        var path = GhostFiles.Export(own);
        Assert.Equal(GhostFiles.FolderPath, Path.GetDirectoryName(path));
        Assert.EndsWith(" Me" + GhostFiles.Extension, path);
        Assert.Equal(own.Drivers[0].LapSteps, GhostFiles.FastestFor(0)!.Drivers[0].LapSteps);
        Assert.Null(GhostFiles.FastestFor(1));

        // A friend's two seconds faster, a damaged file and one from another simulation beside it.
        var d = own.Drivers[0];
        var friend = own with { PlayerName = "Ada", Drivers = [d with { LapSteps = d.LapSteps.Select(s => s - 100).ToArray() }] };
        File.WriteAllBytes(Path.Combine(GhostFiles.FolderPath, "ada" + GhostFiles.Extension), ReplayCodec.Write(friend));
        File.WriteAllBytes(Path.Combine(GhostFiles.FolderPath, "broken" + GhostFiles.Extension), [1, 2, 3]);
        File.WriteAllBytes(Path.Combine(GhostFiles.FolderPath, "old" + GhostFiles.Extension), ReplayCodec.Write(own with { SimulationVersion = 0 }));
        Assert.Equal("Ada", GhostFiles.FastestFor(0)!.PlayerName);
        Assert.Contains(logged, m => m.Contains("broken" + GhostFiles.Extension));
        Assert.Contains(logged, m => m.Contains("old" + GhostFiles.Extension) && m.Contains("simulation version 0"));

        t.Host.Scenes.LoadNow(t.Host.Scenes.IndexOf(TimeTrialScene.NameOf(0)));
        t.Step();
        // The HUD is hidden until the start; its text is set already.
        var best = EngineObject.FindObjectsOfType<Text>(true).Single(x => x.name == TimeTrialNames.BestText);
        Assert.Contains("Ghost Ada", best.text);
    }

    [Fact]
    public void A_file_larger_than_any_replay_is_passed_over_unread_even_when_its_size_says_nothing()
    {
        Directory.CreateDirectory(GhostFiles.FolderPath);
        File.WriteAllBytes(Path.Combine(GhostFiles.FolderPath, "huge" + GhostFiles.Extension), new byte[ReplayCodec.MaxFileBytes + 1]);
        // A link to a device that never ends has a size of 0.
        if (OperatingSystem.IsLinux()) File.CreateSymbolicLink(Path.Combine(GhostFiles.FolderPath, "endless" + GhostFiles.Extension), "/dev/zero");
        Assert.Null(GhostFiles.FastestFor(0));
        Assert.Contains(logged, m => m.Contains("huge" + GhostFiles.Extension) && m.Contains("no replay is"));
        if (OperatingSystem.IsLinux()) Assert.Contains(logged, m => m.Contains("endless" + GhostFiles.Extension) && m.Contains("no replay is"));
    }
}
