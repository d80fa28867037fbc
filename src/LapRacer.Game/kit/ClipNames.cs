using LapRacer.Game.Menus;

namespace LapRacer.Game.Kit;

/// <summary>
/// The names of the interface sounds, by which <see cref="AudioManager"/> plays them; <see cref="GameSounds"/>
/// names its clips the same. The values are the ones the game's rules fix, odd spelling included; each constant is
/// named as its value.
/// </summary>
public static class ClipNames
{
    public const string Normal = "Normal";
    public const string Confirm = "Confirm";
    public const string CLickCancel = "CLickCancel";
    public const string Toggle = "Toggle";
    public const string Error = "Error";
    public const string Purchase = "Purchase";
    public const string Chat = "Chat";
}
