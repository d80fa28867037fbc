/*
 * Holds the strings that identify the settings widgets, and builds the names of the binding
 * buttons from an action id and a slot. For an action "Gas", key slot 0 gives "BindGasKey0" and
 * the pad slot "BindGasPad".
 */
namespace LapRacer.Game.Menus;

/// <summary>The names of the settings panel's widgets, shared by its builder and the tests.</summary>
public static class SettingsNames
{
    /// <summary>
    /// These are compile-time constants, copied into each assembly that uses them, so a changed
    /// value reaches another assembly only when that is rebuilt.
    /// </summary>
    public const string SettingsMenuUI = "SettingsMenuUI";
    public const string VolumeSlider = "VolumeSlider";
    public const string MusicSlider = "MusicSlider";
    public const string EffectsSlider = "EffectsSlider";
    public const string SensitivitySlider = "SensitivitySlider";
    public const string SensitivityValueText = "SensitivityValueText";
    /// <summary>
    /// PlayerSelections switches on low for stored quality 1, medium for 2 and high for any other
    /// value.
    /// </summary>
    public const string GraphicsLowToggle = "GraphicsLowToggle";
    public const string GraphicsMediumToggle = "GraphicsMediumToggle";
    public const string GraphicsHighToggle = "GraphicsHighToggle";
    /// <summary>
    /// Switched on when the stored on-screen setting is 0, whatever the control type; otherwise
    /// type 0 picks buttons, 1 joystick, 2 steering and the rest tilt.
    /// </summary>
    public const string ControlKeysToggle = "ControlKeysToggle";
    public const string ControlButtonsToggle = "ControlButtonsToggle";
    public const string ControlJoystickToggle = "ControlJoystickToggle";
    public const string ControlSteeringToggle = "ControlSteeringToggle";
    public const string ControlTiltToggle = "ControlTiltToggle";
    /// <summary>
    /// Stored behaviour 1 is racing and 2 drift; any other value shows arcade.
    /// </summary>
    public const string BehaviorRacingToggle = "BehaviorRacingToggle";
    public const string BehaviorDriftToggle = "BehaviorDriftToggle";
    public const string BehaviorArcadeToggle = "BehaviorArcadeToggle";
    public const string DamageEnableToggle = "DamageEnableToggle";
    public const string DamageDisableToggle = "DamageDisableToggle";
    public const string ReverseCamEnableToggle = "ReverseCamEnableToggle";
    public const string ReverseCamDisableToggle = "ReverseCamDisableToggle";
    public const string SettingsCloseButton = "SettingsCloseButton";
    public const string ControlsButton = "ControlsButton";
    public const string ControlsMenuUI = "ControlsMenuUI";
    public const string ControlsStatusText = "ControlsStatusText";
    public const string ControlsDefaultsButton = "ControlsDefaultsButton";
    public const string ControlsBackButton = "ControlsBackButton";

    /// <summary>The button of one binding on the controls page: slot 0 and 1 the keys, <see cref="ControlsPage.PadSlot"/> the pad.</summary>
    public static string BindingButton(string actionId, int slot) => "Bind" + actionId + (slot == ControlsPage.PadSlot ? "Pad" : "Key" + slot);
}
