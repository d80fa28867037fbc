/*
 * Checks sound start-up in two ways. One test runs the built game as a child process whose home
 * folder holds a chosen ALSA configuration, then reads its log and console output. The other opens
 * the audio backend inside the test process and drives a source through a host, frame by frame.
 * Both count the same silent-run message and keep their files in a temporary folder that Dispose
 * removes.
 */
using System.Diagnostics;
using LapRacer.Engine;
using LapRacer.Engine.Raylib;

namespace LapRacer.EndToEnd.Tests;

/// <summary>
/// The game with and without a sound device. ALSA reads ~/.asoundrc, so each run gets a HOME of its own: a null
/// device opens without a sound card, a card that does not exist never opens.
/// </summary>
public class SoundDeviceTests : IDisposable
{
    const string Silent = "No sound device; the game runs silent.";
    readonly string dir = Path.Combine(Path.GetTempPath(), "lapracer-e2e", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("pcm.!default { type null }", 0)]
    [InlineData("pcm.!default { type hw card 99 }", 1)]
    public async Task The_game_runs_with_or_without_a_device_and_says_so_once(string asoundrc, int silentLines)
    {
        // Fails early with the remedy, since the child opens a window and needs an X display.
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Run the tests under xvfb-run.");
        var home = Path.Combine(dir, "home");
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), asoundrc + "\n");

        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "LapRacer.dll"));
        foreach (var a in new[] { "--data-dir", data, "--frames", "5" }) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = home;
        psi.Environment["DOTNET_CLI_HOME"] = home;
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the game runs; a child that fills an unread pipe would
        // block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        try { await p.WaitForExitAsync(timeout.Token); }
        catch (OperationCanceledException)
        {
            p.Kill(true);
            Assert.Fail("The game did not quit after its frames.");
        }
        var output = await stdout + await stderr;
        Assert.True(p.ExitCode == 0, output);
        var log = File.ReadAllLines(Path.Combine(data, "lapracer.log"));
        Assert.Equal(silentLines, log.Count(l => l.Contains(Silent)));
        // The null device expects 0 silent lines and the initialized message; card 99 expects 1
        // silent line and no such message.
        Assert.Equal(silentLines == 0, output.Contains("AUDIO: Device initialized successfully"));
    }

    [Fact]
    public void Clips_play_loop_and_stop_through_whichever_backend_opens()
    {
        // Subscribed before the backend opens, because the silent message is counted from that
        // moment; the finally block unsubscribes from the static event so that later tests are not
        // recorded here.
        var logged = new List<(LogLevel level, string text)>();
        void OnLog(LogLevel level, string text) => logged.Add((level, text));
        Log.MessageLogged += OnLog;
        try
        {
            var backend = RaylibAudioBackend.TryOpen();
            using var host = new GameHost(Path.Combine(dir, "data"), backend);
            Assert.Equal(backend is SilentAudioBackend ? 1 : 0, logged.Count(l => l.text == Silent));

            var engine = new AudioClip("engine", Synth.Tone(110, 0.25f, Waveform.Sawtooth, 0.3f));
            var coin = new AudioClip("coin", Synth.Tone(1320, 0.1f, envelope: Envelope.Pluck(0.1f)), 22050);
            var source = new GameObject("car").AddComponent<AudioSource>();
            source.clip = engine;
            source.loop = true;
            source.Play();
            AudioListener.volume = 0.5f;
            for (int i = 0; i < 60; i++)
            {
                // Pitch climbs from 0.5 at step 0 to about 2.47 at step 59. Step 30 overrides it
                // with 0 for one step, and step 31 sets it to about 1.53 again.
                source.pitch = 0.5f + i / 30f;
                if (i % 10 == 0) source.PlayOneShot(coin, 0.5f);
                if (i == 20) source.Pause();
                if (i == 22) source.UnPause();
                if (i == 30) source.pitch = 0;
                host.Step(1 / 60f);
            }
            Assert.True(source.isPlaying);
            // With looping off and pitch back at 1, the clip has to run out within the next half
            // second.
            source.loop = false;
            source.pitch = 1;
            host.Run(0.5f, 1 / 60f);
            Assert.False(source.isPlaying);
            Assert.DoesNotContain(logged, l => l.level == LogLevel.Error);
        }
        finally { Log.MessageLogged -= OnLog; }
    }
}
