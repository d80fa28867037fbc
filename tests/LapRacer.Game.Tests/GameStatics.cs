using System.Reflection;
using LapRacer.Game.Menus;
using LapRacer.Game.Race;

namespace LapRacer.Game.Tests;

/// <summary>
/// The static state that outlives a host: what the rules make static and does not belong to one race. The race's
/// own state lives in the host's <see cref="RaceContext"/>, the host-wide event slots in its <see cref="GameEvents"/>
/// and the single instances of services, vehicles and settings in its services, so a new host starts clean without
/// help; <see cref="Reset"/> clears the rest.
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        MainMenuHandler._Instance = null;
        PlayerSelections.instance = null;
    }

    /// <summary>Every mutable static field of the game's assemblies (auto-properties by their backing field), as "Type.field".</summary>
    public static IEnumerable<string> Mutable()
    {
        const BindingFlags All = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        return Assemblies().SelectMany(a => a.GetTypes())
            .Where(t => !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
            .SelectMany(t => t.GetFields(All)
                .Where(f => !f.IsInitOnly && !f.IsLiteral && (!f.Name.Contains('<') || f.Name.EndsWith("k__BackingField")))
                .Select(f => $"{t.Name}.{f.Name}"));
    }

    static IEnumerable<Assembly> Assemblies() =>
        new[] { "LapRacer.Engine", "LapRacer.Engine.Raylib", "LapRacer.Net", "LapRacer.Server", "LapRacer.Vehicles", "LapRacer.Game", "LapRacer" }
            .Select(name => Assembly.Load(name));

    /// <summary>The statics the game keeps on purpose, by type and field name, and why.</summary>
    public static readonly string[] Known =
    [
        // Cleared by Reset: the rules' single instances that cross scenes.
        "MainMenuHandler._Instance", "PlayerSelections.instance",
        // The process's: the one running host, the seeded random source, the log, the network client.
        "GameHost.current", "GameRandom.random",
        "Log.file", "Log.lastFileLine", "Log.repeats", "Log.MessageLogged", "Log.<ConsoleEnabled>k__BackingField",
        "Log.filePath", "Log.fileBytes", "Log.maxFileBytes",
        // The process's too: the font warning given once, and what a crash report of this run names.
        "ShippedFonts.warned", "CrashReport.dataDir", "CrashReport.commandLine", "CrashReport.<Gpu>k__BackingField",
        "NetClient.instance",
    ];
}
