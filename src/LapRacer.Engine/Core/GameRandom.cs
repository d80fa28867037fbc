namespace LapRacer.Engine;

/// <summary>The game's shared random source; tests seed it for repeatable runs.</summary>
public static class GameRandom
{
    static Random random = new();

    public static void Seed(int seed) => random = new Random(seed);

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    public static float value => (float)random.NextDouble();
}
