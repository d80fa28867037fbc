using LapRacer.Engine;

namespace LapRacer.Game.Progression;

/// <summary>One day's prize of the daily-reward cycle.</summary>
public sealed record DailyReward(int Amount, string Unit, Texture? Picture);
