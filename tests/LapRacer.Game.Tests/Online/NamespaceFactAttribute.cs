namespace LapRacer.Game.Tests.Online;

/// <summary>A test that needs network namespaces of its own: skipped, saying why, where they cannot be made.</summary>
sealed class NamespaceFactAttribute : FactAttribute
{
    public NamespaceFactAttribute()
    {
        if (NamespaceNetwork.Unavailable() is { } why) Skip = $"No network namespaces here: {why}.";
    }
}
