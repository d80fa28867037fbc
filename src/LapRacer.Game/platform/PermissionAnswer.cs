namespace LapRacer.Game;

/// <summary>How the desktop permission service answers: with its prompt, or at once as if the player had.</summary>
public enum PermissionAnswer { Ask, Granted, Denied }
