namespace LapRacer.Game;

/// <summary>The slot that reports coins picked up during a race.</summary>
public static class CoinsAddEvent
{
    public delegate void CoinsAdded(int coins);

    public static CoinsAdded? customEvent;
}
