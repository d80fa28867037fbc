namespace LapRacer.Game;

/// <summary>One answer of a <see cref="PlatformDialogs"/> dialog; <paramref name="primary"/> draws it in the accent colour.</summary>
public sealed record PlatformDialogButton(string Name, string Label, Action OnClick, bool Primary = false);
