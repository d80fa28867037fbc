namespace LapRacer.Engine;

/// <summary>A way out of a state: on a trigger, or after the state has played once when <see cref="trigger"/> is null.</summary>
public sealed record AnimatorTransition(AnimatorState destination, string? trigger);
