/*
 * Selects which template field CollectibleSpawner uses; other values fall to otherCollectable.
 */
namespace LapRacer.Game.Powers;

public enum CollectibleType
{
    Coin = 0,
    Portal = 1,
    Ramp = 2,
    Spike = 3,
}
