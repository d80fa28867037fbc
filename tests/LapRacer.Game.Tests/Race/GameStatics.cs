using System.Reflection;
using LapRacer.Engine;

namespace LapRacer.Game.Tests;

/// <summary>
/// Clears the game's static state between tests: event slots, single instances and the single-instance
/// bases of the services. Read-only statics (tables) are left alone.
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        var seen = new HashSet<Type>();
        foreach (var type in typeof(EventManager).Assembly.GetTypes())
            for (var t = type; t is not null && t.Assembly == typeof(EventManager).Assembly; t = t.BaseType)
            {
                if (t.ContainsGenericParameters || !seen.Add(t)) continue;
                foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsInitOnly && !f.IsLiteral && !f.Name.Contains('<')) f.SetValue(null, null);
            }
        LapRacer.Vehicles.VehicleSettings.Reset();
        LapRacer.Vehicles.PortalEvents.Reset();
        // A read-only property, so the loop above leaves it: an option one test set would reach the next.
        GameSetup.LaunchOptions.Clear();
    }
}

/// <summary>A fresh host in a temporary data folder with the game registered and the statics cleared.</summary>
public sealed class TestHost : IDisposable
{
    public GameHost Host { get; }
    readonly string dir;

    public TestHost(int seed = 1)
    {
        dir = Path.Combine(Path.GetTempPath(), "lapracer-race-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        GameStatics.Reset();
        // No house ad fills and no service dialog opens unless a test asks: they would cover the screens under test.
        GameSetup.LaunchOptions[AdSettings.OptionName] = "fill=0,consent=never,permissions=granted";
        GameRandom.Seed(seed);
        Host = new GameHost(dir);
        GameSetup.Register(Host);
    }

    public void Step(float dt = 0.02f) => Host.Step(dt);
    public void Run(float seconds) => Host.Run(seconds);

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
