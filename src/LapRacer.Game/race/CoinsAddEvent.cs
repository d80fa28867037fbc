namespace LapRacer.Game.Race;

/// <summary>The slot that reports coins picked up during a race; it forwards to the running race's.</summary>
public static class CoinsAddEvent
{
    public delegate void CoinsAdded(int coins);

#pragma warning disable IDE1006 // the name the race's components use
    public static CoinsAdded? customEvent { get => RaceContext.Current.coinsAdded; set => RaceContext.Current.coinsAdded = value; }
#pragma warning restore IDE1006
}
