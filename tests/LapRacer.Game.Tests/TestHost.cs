using LapRacer.Engine;
using LapRacer.Game.Kit;
using LapRacer.Game.Platform;
using LapRacer.Game.Platform.Desktop;
using LapRacer.Game.Powers;
using LapRacer.Game.Tracks;

namespace LapRacer.Game.Tests;

/// <summary>A fresh host in a temporary data folder with the game registered and the statics cleared.</summary>
public sealed class TestHost : IDisposable
{
    public GameHost Host { get; }
    readonly string dir;

    /// <summary>A host on the shipped tracks and powers, or on <paramref name="tracks"/> and <paramref name="powers"/> when given.</summary>
    public TestHost(int seed = 1, IReadOnlyList<TrackData>? tracks = null, IReadOnlyList<PowerKind>? powers = null)
    {
        dir = Path.Combine(Path.GetTempPath(), "lapracer-race-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        GameStatics.Reset();
        GameRandom.Seed(seed);
        Host = new GameHost(dir);
        if (tracks is not null) TrackCatalog.Use(Host, tracks);
        if (powers is not null) PowerCatalog.Use(Host, powers);
        GameSetup.Register(Host, DesktopPlatform.Create(QuietAds));
    }

    /// <summary>No house ad fills and no service dialog opens unless a test asks: they would cover the screens under test.</summary>
    public const string QuietAds = "fill=0,consent=never,permissions=granted";

    /// <summary>Replaces the platform's services with the desktop's set up from these ads settings and options.</summary>
    public void UsePlatform(string ads, GameOptions? options = null) => Host.Services.Set(DesktopPlatform.Create(ads, options));

    public void Step(float dt = 0.02f) => Host.Step(dt);
    public void Run(float seconds) => Host.Run(seconds);

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
