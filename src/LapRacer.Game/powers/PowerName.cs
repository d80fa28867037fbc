namespace LapRacer.Game.Powers;

/// <summary>The powers a pickup can arm; <see cref="OnlyCoins"/> marks a pickup that arms none.</summary>
public enum PowerName
{
    None = 0,
    Portal = 1,
    Ramp = 2,
    Spike = 3,
    OnlyCoins = 4,
}
