namespace LapRacer.Game.Platform;

/// <summary>
/// One answer of a <see cref="PlatformDialogs"/> dialog; <paramref name="Primary"/> draws it in the accent colour, and
/// the <paramref name="Cancel"/> answer is also what the back key (Esc) gives.
/// </summary>
public sealed record PlatformDialogButton(string Name, string Label, Action OnClick, bool Primary = false, bool Cancel = false);
