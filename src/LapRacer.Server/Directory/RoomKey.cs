namespace LapRacer.Server.Directory;

/// <summary>
/// Rooms are told apart by region and name, the name without regard to the case of its letters a to z: a player
/// who types the ID "room4821" for "Room4821" means that room, and two rooms may not differ in case alone. Only
/// ASCII letters fold, exactly as Redis's scripts fold them, so every store agrees on which names are one.
/// </summary>
public sealed class RoomKey : IEqualityComparer<(string region, string name)>
{
    public static readonly RoomKey Comparer = new();

    /// <summary>One spelling per name, for stores that key by plain strings.</summary>
    public static string Canonical(string name) => string.Create(name.Length, name, (span, s) =>
    {
        for (int i = 0; i < s.Length; i++) span[i] = char.IsAsciiLetterLower(s[i]) ? (char)(s[i] - 32) : s[i];
    });

    public bool Equals((string region, string name) x, (string region, string name) y) =>
        string.Equals(x.region, y.region, StringComparison.Ordinal) && string.Equals(Canonical(x.name), Canonical(y.name), StringComparison.Ordinal);

    public int GetHashCode((string region, string name) key) => HashCode.Combine(key.region, Canonical(key.name));
}
