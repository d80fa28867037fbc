/*
 * Walks up from the test binaries' folder, once per process, to the nearest folder holding
 * LapRacer.slnx, and throws when no parent has it.
 */
namespace LapRacer.EndToEnd.Tests;

/// <summary>The checkout the tests were built from.</summary>
static class Repository
{
    public static string Root { get; } = Find();

    static string Find()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "LapRacer.slnx"))) return d.FullName;
        throw new InvalidOperationException("The tests run outside the repository.");
    }
}
