using System.Reflection;

namespace LapRacer.Engine;

/// <summary>
/// The version of this build: the number in the repository's version.txt and the commit it was built from,
/// as every program of the repository shows it ("0.9.0 (208e6de)").
/// </summary>
public static class AppVersion
{
    public static string Text { get; } = Format(typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "");

    /// <summary>"0.9.0+208e6de48d…" as "0.9.0 (208e6de)"; a build outside a git checkout has no commit.</summary>
    public static string Format(string informational)
    {
        var parts = informational.Split('+', 2);
        var number = parts[0] is { Length: > 0 } n ? n : "0.0.0";
        if (parts.Length < 2 || parts[1].Length == 0) return number;
        var commit = parts[1].Length > 7 ? parts[1][..7] : parts[1];
        return $"{number} ({commit})";
    }
}
