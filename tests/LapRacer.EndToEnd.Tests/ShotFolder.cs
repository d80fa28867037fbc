namespace LapRacer.EndToEnd.Tests;

/// <summary>
/// A test's screenshots. They are saved in a folder of the test's own and read back from there, so runs at the
/// same time never overwrite or remove each other's pictures; when disposed, each is copied for a person to look
/// at into $LAPRACER_SHOTS, or else into <paramref name="sharedName"/> under the temp folder.
/// </summary>
public sealed class ShotFolder(string sharedName) : IDisposable
{
    readonly string own = Path.Combine(Path.GetTempPath(), "lapracer-shots-" + Guid.NewGuid().ToString("N"));
    readonly string shared = Environment.GetEnvironmentVariable("LAPRACER_SHOTS") is { Length: > 0 } s ? s : Path.Combine(Path.GetTempPath(), sharedName);

    /// <summary>Where to save the picture called <paramref name="name"/> and read it back from.</summary>
    public string File(string name) => Path.Combine(own, name);

    public void Dispose()
    {
        if (!Directory.Exists(own)) return;
        Directory.CreateDirectory(shared);
        foreach (var file in Directory.GetFiles(own))
        {
            // Copied beside the target, then renamed over it: a reader of the shared folder never sees half a picture.
            var target = Path.Combine(shared, Path.GetFileName(file));
            var part = $"{target}.{Guid.NewGuid():N}.part";
            System.IO.File.Copy(file, part);
            System.IO.File.Move(part, target, overwrite: true);
        }
        Directory.Delete(own, true);
    }
}
