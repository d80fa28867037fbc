/*
 * Checks that menu settings travel both ways between the preference store, the menu's controls and
 * the live engine and vehicle settings. One group of tests seeds the store through Restart and
 * reads what the rebuilt menu shows and applies; the other clicks or drags controls and reads what
 * was stored and applied. xUnit makes a new instance of the class for each test, so each starts on
 * its own MenuFixture. The assertions read static state such as PreferenceStore,
 * VehicleSettings.Instance and AudioListener next to the fixture's own controls.
 */
using LapRacer.Engine;
using LapRacer.Game.Menus;
using LapRacer.Game.Progression;
using LapRacer.Vehicles;

namespace LapRacer.Game.Tests.Menus;

public class SettingsTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Restart swaps it; Dispose releases whichever fixture is current.
    /// </summary>
    MenuFixture m = new();
    public void Dispose() => m.Dispose();

    /// <summary>
    /// Rebuilds the menu on seeded preferences. The old fixture is disposed before the new one is
    /// made, so two never live side by side over the same static state.
    /// </summary>
    void Restart(Action seed)
    {
        m.Dispose();
        m = new MenuFixture(seed: seed);
    }

    /// <summary>
    /// Besides the normal values, the rows pin what out-of-range ones show: quality 0 and 3 both
    /// light High, control type 7 lights Tilt like 3, driving mode 3 falls back to Arcade, and for
    /// damage and the reverse camera only 1 means enabled, so 5 and -1 light Disable.
    /// </summary>
    [Theory]
    [InlineData(PPConst.QualityLevel, 0, SettingsNames.GraphicsHighToggle)]
    [InlineData(PPConst.QualityLevel, 1, SettingsNames.GraphicsLowToggle)]
    [InlineData(PPConst.QualityLevel, 2, SettingsNames.GraphicsMediumToggle)]
    [InlineData(PPConst.QualityLevel, 3, SettingsNames.GraphicsHighToggle)]
    [InlineData(PPConst.ControlType, 0, SettingsNames.ControlButtonsToggle)]
    [InlineData(PPConst.ControlType, 1, SettingsNames.ControlJoystickToggle)]
    [InlineData(PPConst.ControlType, 2, SettingsNames.ControlSteeringToggle)]
    [InlineData(PPConst.ControlType, 3, SettingsNames.ControlTiltToggle)]
    [InlineData(PPConst.ControlType, 7, SettingsNames.ControlTiltToggle)]
    [InlineData(PPConst.OnScreenControls, 0, SettingsNames.ControlKeysToggle)]
    [InlineData(PPConst.VehicleBehavior, 0, SettingsNames.BehaviorArcadeToggle)]
    [InlineData(PPConst.VehicleBehavior, 1, SettingsNames.BehaviorRacingToggle)]
    [InlineData(PPConst.VehicleBehavior, 2, SettingsNames.BehaviorDriftToggle)]
    [InlineData(PPConst.VehicleBehavior, 3, SettingsNames.BehaviorArcadeToggle)]
    [InlineData(PPConst.Damage, 1, SettingsNames.DamageEnableToggle)]
    [InlineData(PPConst.Damage, 0, SettingsNames.DamageDisableToggle)]
    [InlineData(PPConst.Damage, 5, SettingsNames.DamageDisableToggle)]
    [InlineData(PPConst.ReverseCamera, 1, SettingsNames.ReverseCamEnableToggle)]
    [InlineData(PPConst.ReverseCamera, 0, SettingsNames.ReverseCamDisableToggle)]
    [InlineData(PPConst.ReverseCamera, -1, SettingsNames.ReverseCamDisableToggle)]
    public void Each_stored_setting_switches_on_its_toggle_without_rewriting_it(string key, int stored, string expectedOn)
    {
        // The control schemes show only for a player who chose on-screen controls; "Keys" otherwise.
        Restart(() =>
        {
            // Has to come before the tested key: in the OnScreenControls row the key is this same
            // one, and the stored 0 must overwrite the 1 for Keys to light.
            PreferenceStore.SetInt(PPConst.OnScreenControls, 1);
            PreferenceStore.SetInt(key, stored);
        });
        // Searches the whole world, not just the settings panel, so a lit toggle anywhere counts.
        // OfType drops the nulls of objects without a Toggle.
        var on = m.Host.World.AllObjects.Select(o => o.GetComponent<Toggle>()).OfType<Toggle>().Where(t => t.isOn).Select(t => t.name).ToList();
        Assert.Contains(expectedOn, on);
        // One per group: quality, controls, driving mode, damage, reverse camera.
        Assert.Equal(5, on.Count);
        // Showing a fallback must not save it: a stored 7 lights Tilt but stays 7, and does not
        // become 3. This would catch a toggle whose change handler writes while the menu is being
        // set up.
        Assert.Equal(stored, PreferenceStore.GetInt(key));
    }

    [Fact]
    public void A_stored_driving_mode_of_zero_forces_no_preset()
    {
        // Zero lights the Arcade toggle, as the rows above show, yet the vehicle settings must
        // hold no preset and no override.
        Restart(() => PreferenceStore.SetInt(PPConst.VehicleBehavior, 0));
        Assert.False(VehicleSettings.Instance.overrideHandling);
        Assert.Null(VehicleSettings.Instance.activePreset);
    }

    [Fact]
    public void The_settings_panel_starts_hidden_and_its_controls_show_the_stored_values()
    {
        Restart(() =>
        {
            // Volume and music get different values, so a mix-up of the two keys would show.
            PreferenceStore.SetFloat(PPConst.Volume, 0.3f);
            PreferenceStore.SetFloat(PPConst.Music, 0.2f);
            PreferenceStore.SetFloat(PPConst.SensitivityVal, 3f);
            PreferenceStore.SetInt(PPConst.QualityLevel, 2);
        });
        Assert.False(m.Shown(SettingsNames.SettingsMenuUI));
        // Checked before the settings button is clicked: volume, music and quality take effect
        // when the menu is built, not when the panel opens. The 4 is the number of decimals
        // compared.
        Assert.Equal(0.3f, AudioListener.volume, 4);
        Assert.Equal(0.2f, m.S.BGM!.volume, 4);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        m.Click(MainMenuNames.SettingsButton);
        Assert.Equal(0.3f, m.S.volumeSlider!.value, 4);
        Assert.Equal(0.2f, m.S.musicSlider!.value, 4);
        Assert.Equal("3", m.Text(SettingsNames.SensitivityValueText));
        Assert.Equal(3f, VehicleSettings.Instance.tiltSensitivity);
    }

    /// <summary>
    /// 2.125 is exact in binary and so a true tie between 2.12 and 2.13; the lower one is expected.
    /// Trailing zeros are dropped, so 3 reads "3" and not "3.00".
    /// </summary>
    [Theory]
    [InlineData(2.75f, "2.75")]
    [InlineData(3f, "3")]
    [InlineData(0.5f, "0.5")]
    [InlineData(2.125f, "2.12")]
    [InlineData(1.2345f, "1.23")]
    public void Sensitivity_reads_with_at_most_two_decimals(float value, string expected)
        => Assert.Equal(expected, PlayerSelections.SensitivityText(value));

    [Fact]
    public void Every_control_applies_and_stores_its_value_at_once()
    {
        // One click in each group, with nothing confirmed afterwards; the assertions below
        // therefore prove that the click alone stores and applies.
        m.Click(MainMenuNames.SettingsButton, SettingsNames.GraphicsLowToggle, SettingsNames.ControlTiltToggle, SettingsNames.BehaviorDriftToggle, SettingsNames.DamageEnableToggle, SettingsNames.ReverseCamDisableToggle);
        // Each pair holds the stored number and the live setting, so a control that does only half
        // of its work fails.
        Assert.Equal((1, 1), (PreferenceStore.GetInt(PPConst.QualityLevel), QualitySettings.GetQualityLevel()));
        Assert.Equal((3, ControlScheme.Tilt), (PreferenceStore.GetInt(PPConst.ControlType), VehicleSettings.Instance.controlScheme));
        Assert.Equal((2, HandlingPreset.Drift), (PreferenceStore.GetInt(PPConst.VehicleBehavior), VehicleSettings.Instance.activePreset));
        Assert.Equal(1, PreferenceStore.GetInt(PPConst.Damage));
        Assert.Equal(0, PreferenceStore.GetInt(PPConst.ReverseCamera));
        Assert.Same(m.Audio.clickToggle, m.LastClip);

        // Second choices in two groups: the earlier one must go off, as the Low toggle does below.
        m.Click(SettingsNames.GraphicsHighToggle, SettingsNames.ControlJoystickToggle);
        Assert.Equal((PlayerSelections.HighQualityLevel, PlayerSelections.HighQualityLevel), (PreferenceStore.GetInt(PPConst.QualityLevel), QualitySettings.GetQualityLevel()));
        Assert.Equal(ControlScheme.Joystick, VehicleSettings.Instance.controlScheme);
        // Picking a scheme also turns on-screen controls on. Keys then sets this to 0 and switches
        // the joystick toggle off, so Keys and the schemes exclude one another although they are
        // stored under two keys.
        Assert.Equal(1, PreferenceStore.GetInt(PPConst.OnScreenControls));
        Assert.False(m.S.graphicsLowToggle!.isOn);
        m.Click(SettingsNames.ControlKeysToggle);
        Assert.Equal(0, PreferenceStore.GetInt(PPConst.OnScreenControls));
        Assert.False(m.S.controlJoystickToggle!.isOn);

        // Four different values, so a slider wired to another one's key is caught. Sensitivity
        // goes past 1, unlike the three volumes.
        m.Ui.SetSlider(SettingsNames.VolumeSlider, 0.4f);
        m.Ui.SetSlider(SettingsNames.MusicSlider, 0.1f);
        m.Ui.SetSlider(SettingsNames.EffectsSlider, 0.3f);
        m.Ui.SetSlider(SettingsNames.SensitivitySlider, 4.25f);
        Assert.Equal((0.3f, 0.3f), (PreferenceStore.GetFloat(PPConst.EffectsVolume), m.Host.Audio.EffectsVolume));
        Assert.Equal((0.4f, 0.4f), (PreferenceStore.GetFloat(PPConst.Volume), AudioListener.volume));
        Assert.Equal((0.1f, 0.1f), (PreferenceStore.GetFloat(PPConst.Music), m.S.BGM!.volume));
        Assert.Equal((4.25f, 4.25f), (PreferenceStore.GetFloat(PPConst.SensitivityVal), VehicleSettings.Instance.tiltSensitivity));
        Assert.Equal("4.25", m.Text(SettingsNames.SensitivityValueText));
    }

    [Fact]
    public void A_control_type_out_of_range_is_stored_but_leaves_the_scheme()
    {
        // Starts from a known scheme, so that "unchanged" can be told from a fallback to Tilt,
        // which is what a stored 7 shows when the menu loads.
        VehicleSceneManager.SetMobileController(ControlScheme.SteeringWheel);
        m.S.ChangeControlType(9);
        Assert.Equal(9, PreferenceStore.GetInt(PPConst.ControlType));
        Assert.Equal(ControlScheme.SteeringWheel, VehicleSettings.Instance.controlScheme);
    }
}
