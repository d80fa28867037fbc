namespace LapRacer.Game;

/// <summary>One answer of a <see cref="PlatformDialogs"/> dialog; <paramref name="primary"/> draws it in the accent colour.</summary>
public sealed record PlatformDialogButton(string name, string label, Action onClick, bool primary = false);
