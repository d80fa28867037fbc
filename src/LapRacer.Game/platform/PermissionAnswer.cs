namespace LapRacer.Game.Platform;

/// <summary>How the desktop permission service answers: at once, as the system would (granted) or denied, or with a prompt.</summary>
public enum PermissionAnswer { Ask, Granted, Denied }
