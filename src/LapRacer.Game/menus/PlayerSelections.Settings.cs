using System.Globalization;
using LapRacer.Engine;
using LapRacer.Game.Progression;
using LapRacer.Vehicles;

namespace LapRacer.Game.Menus;

// The settings panel: every handler applies its value where the menu can and stores it at once.
public partial class PlayerSelections
{
    /// <summary>The quality level index the high toggle passes; low is 1 and medium 2.</summary>
    public const int HighQualityLevel = 3;

    public Slider? volumeSlider, musicSlider, effectsSlider, sensitivitySlider;
    public Text? sensitivityValue;
    /// <summary>The menu's music; the lobby sets its volume too.</summary>
    public AudioSource? BGM;
    public GameObject? settingsMenu;
    public Toggle? graphicsLowToggle, graphicsMediumToggle, graphicsHighToggle;
    public Toggle? controlKeysToggle, controlButtonsToggle, controlJoystickToggle, controlSteeringToggle, controlTiltToggle;
    public Toggle? behaviorRacingToggle, behaviorDriftToggle, behaviorArcadeToggle;
    public Toggle? damageEnableToggle, damageDisbleToggle;
    public Toggle? reverseCamEnableToggle, reverseCamDisableToggle;

    /// <summary>Two decimals at most, ties to even, no trailing zeros: 2.75 stays "2.75", 3 is "3".</summary>
    public static string SensitivityText(float value)
        => Math.Round((double)value, 2, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);

    public void ChangeVolume(Slider slider)
    {
        AudioListener.volume = slider.value;
        PreferenceStore.SetFloat(PPConst.Volume, slider.value);
    }

    public void ChangeMusic(Slider slider)
    {
        if (BGM is not null) BGM.volume = slider.value;
        PreferenceStore.SetFloat(PPConst.Music, slider.value);
    }

    /// <summary>Everything but the music: engines, clicks, coins, the countdown.</summary>
    public void ChangeEffectsVolume(Slider slider)
    {
        host.Audio.EffectsVolume = slider.value;
        PreferenceStore.SetFloat(PPConst.EffectsVolume, slider.value);
    }

    public void ChangeSensitivity(Slider slider)
    {
        if (sensitivityValue is not null) sensitivityValue.text = SensitivityText(slider.value);
        PreferenceStore.SetFloat(PPConst.SensitivityVal, slider.value);
        VehicleSettings.Instance.tiltSensitivity = slider.value;
    }

    public void ChangeQualitySettings(int qualityIndex)
    {
        QualitySettings.SetQualityLevel(qualityIndex);
        PreferenceStore.SetInt(PPConst.QualityLevel, qualityIndex);
    }

    public void ChangeControlType(int controlIndex)
    {
        ApplyControlType(controlIndex);
        PreferenceStore.SetInt(PPConst.ControlType, controlIndex);
        // Choosing an on-screen scheme means wanting it on screen in the races.
        PreferenceStore.SetInt(PPConst.OnScreenControls, 1);
    }

    /// <summary>Keyboard and gamepad only: no on-screen controls until the mouse drives with them.</summary>
    public void ChooseKeyboardControls() => PreferenceStore.SetInt(PPConst.OnScreenControls, 0);

    static void ApplyControlType(int controlIndex)
    {
        if (controlIndex is >= 0 and <= 3) VehicleSceneManager.SetMobileController((ControlScheme)controlIndex);
    }

    public void ChangeDrivingMode(int modeIndex)
    {
        ApplyDrivingMode(modeIndex);
        PreferenceStore.SetInt(PPConst.VehicleBehavior, modeIndex);
    }

    static void ApplyDrivingMode(int modeIndex)
    {
        var settings = VehicleSettings.Instance;
        settings.overrideHandling = modeIndex != 0;
        if (modeIndex != 0) settings.handlingPresetIndex = modeIndex;
    }

    public void ToggleVehicleDamage(int isEnabled) => PreferenceStore.SetInt(PPConst.Damage, isEnabled);

    public void ToggleReverseCamera(int useReverseCamera) => PreferenceStore.SetInt(PPConst.ReverseCamera, useReverseCamera);

    /// <summary>Puts the stored settings on the controls and applies those the menu can.</summary>
    void ApplyStoredSettings()
    {
        float volume = PreferenceStore.GetFloat(PPConst.Volume);
        volumeSlider?.SetValueWithoutNotify(volume);
        AudioListener.volume = volume;
        float effects = PreferenceStore.GetFloat(PPConst.EffectsVolume, 1f);
        effectsSlider?.SetValueWithoutNotify(effects);
        host.Audio.EffectsVolume = effects;

        float sensitivity = PreferenceStore.GetFloat(PPConst.SensitivityVal);
        sensitivitySlider?.SetValueWithoutNotify(sensitivity);
        float shown = sensitivitySlider?.value ?? sensitivity;
        if (sensitivityValue is not null) sensitivityValue.text = SensitivityText(shown);
        VehicleSettings.Instance.tiltSensitivity = shown;

        float music = PreferenceStore.GetFloat(PPConst.Music);
        musicSlider?.SetValueWithoutNotify(music);
        if (BGM is not null)
        {
            BGM.volume = music;
            BGM.Play();
        }

        QualitySettings.SetQualityLevel(UserData.CheckQualitySettings());
        // The car settings live only in this process: a new run takes them from the store, as stored.
        ApplyControlType(UserData.CheckControlType());
        ApplyDrivingMode(UserData.CheckBehavior());
        GraphicsToggles();
        ControlsToggles();
        BehaviorsToggles();
        DamageToggles();
        ReverseCameraToggles();
        GameSettingsMenu();
        settingsMenu?.SetActive(false);
    }

    // Switched on without calling their handlers: showing a stored value must not rewrite or apply it.
    static void SwitchOn(Toggle? toggle) => toggle?.SetIsOnWithoutNotify(true);

    void GraphicsToggles() => SwitchOn(UserData.CheckQualitySettings() switch
    {
        2 => graphicsMediumToggle,
        1 => graphicsLowToggle,
        _ => graphicsHighToggle,
    });

    void ControlsToggles() => SwitchOn(PreferenceStore.GetInt(PPConst.OnScreenControls) == 0 ? controlKeysToggle : UserData.CheckControlType() switch
    {
        2 => controlSteeringToggle,
        1 => controlJoystickToggle,
        0 => controlButtonsToggle,
        _ => controlTiltToggle,
    });

    void BehaviorsToggles() => SwitchOn(UserData.CheckBehavior() switch
    {
        2 => behaviorDriftToggle,
        1 => behaviorRacingToggle,
        _ => behaviorArcadeToggle,
    });

    void DamageToggles() => SwitchOn(UserData.CheckDamage() == 1 ? damageEnableToggle : damageDisbleToggle);

    void ReverseCameraToggles() => SwitchOn(UserData.CheckReverseCamera() == 1 ? reverseCamEnableToggle : reverseCamDisableToggle);
}
