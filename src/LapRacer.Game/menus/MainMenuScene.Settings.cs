/*
 * Builds the settings panel and the daily rewards panel. SettingsPanel fills PlayerSelections with
 * its sliders and toggles and sends their changes to its methods, using SliderRow, Group and
 * Option for the repeated rows. No saved values are read here. DailyRewardsPanel turns one table
 * of coins into reward entries and day cards, and leaves its component in a field for the daily
 * reward pop-up, so it has to run before PopUps.
 */
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Kit;
using LapRacer.Game.Progression;
using static LapRacer.Game.Kit.Anchors;
using static LapRacer.Game.Kit.Palette;
using static LapRacer.Game.Kit.UiKit;
using static LapRacer.Game.Menus.SettingsNames;
using static LapRacer.Game.Menus.DailyRewardNames;

namespace LapRacer.Game.Menus;

// The settings panel and the daily rewards.
public sealed partial class MainMenuScene
{
    /// <summary>
    /// The slider's range for tilt sensitivity. The lower end is above zero, so the slider can't
    /// switch tilt steering off altogether.
    /// </summary>
    public const float MinSensitivity = 0.5f, MaxSensitivity = 5f;

    GameObject SettingsPanel()
    {
        var panel = Screen(canvas, SettingsMenuUI);
        var s = selections;
        s.settingsMenu = panel;
        var box = Box(panel.transform, "SettingsBox", MenuPanel, new Spot(Centre, Vector2.Zero, new(1220, 600)), radius: 18);
        var b = box.transform;
        Label(b, "SettingsTitle", "Settings", 40, new Spot(Top, new(0, 18), new(600, 52)));

        var sound = Box(b, "SoundColumn", Card, new Spot(TopLeft, new(30, 90), new(360, 400)), radius: 14).transform;
        // The rows are 92 apart (16, 108, 200, 292). A row needs 46 + 40 = 86, so the last ends at
        // 378 within the column's 400.
        s.volumeSlider = SliderRow(sound, VolumeSlider, "Master volume", 16, s.ChangeVolume);
        firstWidgets[panel] = s.volumeSlider;
        s.musicSlider = SliderRow(sound, MusicSlider, "Music", 108, s.ChangeMusic);
        s.effectsSlider = SliderRow(sound, EffectsSlider, "Sound effects", 200, s.ChangeEffectsVolume);
        s.sensitivitySlider = SliderRow(sound, SensitivitySlider, "Tilt sensitivity", 292, s.ChangeSensitivity, min: MinSensitivity, max: MaxSensitivity);
        // Sits at the same height as the tilt caption, 292, at the right end of that row. It
        // starts empty and is kept in selections to be filled.
        s.sensitivityValue = Label(sound, SensitivityValueText, "", 24,
            new Spot(TopRight, new(-20, 292), new(90, 36)), alignment: TextAnchor.MiddleRight, color: Gold);

        // The five groups all sit on this one object, and their options are placed relative to it,
        // not to a row.
        var options = Box(b, "OptionsColumn", Card, new Spot(TopLeft, new(410, 90), new(780, 400)), radius: 14).transform;
        float y = 16;
        var g = Group(options, "Graphics", y);
        s.graphicsLowToggle = Option(g, GraphicsLowToggle, "Low", new(190, y), 120, () => s.ChangeQualitySettings(1));
        s.graphicsMediumToggle = Option(g, GraphicsMediumToggle, "Medium", new(320, y), 140, () => s.ChangeQualitySettings(2));
        s.graphicsHighToggle = Option(g, GraphicsHighToggle, "High", new(470, y), 120,
            () => s.ChangeQualitySettings(PlayerSelections.HighQualityLevel));
        // The new y is worked out in this call and used by the options below it, so the caption
        // and its toggles share a row. The rows fall at 16, 92, 168, 244 and 320; a new group goes
        // on with y += 76.
        var c = Group(options, "Controls", y += 76);
        // Keys has a method of its own, while the other four pass a control type from 0 to 3.
        // These numbers are what ChangeControlType receives, so they don't follow the order on
        // screen.
        s.controlKeysToggle = Option(c, ControlKeysToggle, "Keys", new(190, y), 104, s.ChooseKeyboardControls);
        s.controlButtonsToggle = Option(c, ControlButtonsToggle, "Buttons", new(300, y), 138, () => s.ChangeControlType(0));
        s.controlJoystickToggle = Option(c, ControlJoystickToggle, "Stick", new(444, y), 104, () => s.ChangeControlType(1));
        s.controlSteeringToggle = Option(c, ControlSteeringToggle, "Wheel", new(554, y), 116, () => s.ChangeControlType(2));
        s.controlTiltToggle = Option(c, ControlTiltToggle, "Tilt", new(676, y), 90, () => s.ChangeControlType(3));
        var d = Group(options, "Driving", y += 76);
        s.behaviorRacingToggle = Option(d, BehaviorRacingToggle, "Racing", new(190, y), 128, () => s.ChangeDrivingMode(1));
        s.behaviorDriftToggle = Option(d, BehaviorDriftToggle, "Drift", new(320, y), 120, () => s.ChangeDrivingMode(2));
        s.behaviorArcadeToggle = Option(d, BehaviorArcadeToggle, "Arcade", new(445, y), 130, () => s.ChangeDrivingMode(3));
        var dm = Group(options, "Damage", y += 76);
        // On passes 1 and Off passes 0, as with the reverse camera below. Switching one on turns
        // the other off, but Option ignores that second event, so a change makes a single call.
        s.damageEnableToggle = Option(dm, DamageEnableToggle, "On", new(190, y), 120, () => s.ToggleVehicleDamage(1));
        s.damageDisbleToggle = Option(dm, DamageDisableToggle, "Off", new(320, y), 120, () => s.ToggleVehicleDamage(0));
        var rc = Group(options, "Reverse camera", y += 76);
        s.reverseCamEnableToggle = Option(rc, ReverseCamEnableToggle, "On", new(190, y), 120, () => s.ToggleReverseCamera(1));
        s.reverseCamDisableToggle = Option(rc, ReverseCamDisableToggle, "Off", new(320, y), 120, () => s.ToggleReverseCamera(0));

        // Built here so that the button below can capture the panel in its lambda; no field is
        // needed.
        var controls = ControlsPanel();
        Button(b, ControlsButton, "Keys and pad", new Spot(Bottom, new(-150, -24), new(260, 62)), () => Show(controls));
        Button(b, SettingsCloseButton, "Done", new Spot(Bottom, new(150, -24), new(260, 62)),
            () => Show(handler.MainMenuUI!), color: Accent, clip: ClipNames.Confirm, fontSize: 28);
        return panel;
    }

    /// <summary>
    /// The caption is at y and the slider 46 below it. The callback gets the slider itself and not
    /// the new value, so the receiver reads the value from it.
    /// </summary>
    Slider SliderRow(Transform parent, string name, string caption, float y, Action<Slider> changed, float min = 0, float max = 1)
    {
        Label(parent, name + "Caption", caption, 24, new Spot(TopLeft, new(20, y), new(280, 36)), alignment: TextAnchor.MiddleLeft);
        // The starting value is the minimum. The listener is added afterwards, so creating the
        // slider does not call changed.
        var slider = UiBuilder.Slider(parent, name, min, max, min, new Vector2(320, 40));
        slider.rectTransform.Place(Vector2.Zero, new Vector2(20, y + 46), new Vector2(320, 40));
        slider.onValueChanged.AddListener(_ => changed(slider));
        return slider;
    }

    /// <summary>A captioned row of options; the group lives on <paramref name="parent"/>, where its options go.</summary>
    static ToggleGroup Group(Transform parent, string caption, float y)
    {
        // Spaces are dropped for the object name: "Reverse camera" gives "ReversecameraCaption".
        Label(parent, caption.Replace(" ", "") + "Caption", caption, 24,
            new Spot(TopLeft, new(20, y), new(165, 44)), alignment: TextAnchor.MiddleLeft, color: Muted);
        // Every call adds another ToggleGroup to the same object, so the groups exclude choices
        // separately although they share a parent.
        var group = parent.gameObject.AddComponent<ToggleGroup>();
        // Clicking the option that is on does not clear it, so a group can't be emptied by the
        // player.
        group.allowSwitchOff = false;
        return group;
    }

    /// <summary>
    /// Coins for day 1 onwards; the length also sets the number of cards. Seven cards end at 40 + 6
    /// * 148 + 132 = 1060 in a box of 1100, so an eighth would not fit without a new layout.
    /// </summary>
    static readonly int[] DailyCoins = [100, 150, 200, 300, 400, 500, 1000];

    void DailyRewardsPanel()
    {
        // The name has to end in "UI", because Show finds the panels to switch by that ending.
        var panel = Screen(canvas, "DailyRewardsUI");
        dailyPanel = panel;
        var box = Box(panel.transform, "DailyBox", MenuPanel, new Spot(Centre, Vector2.Zero, new(1100, 480)), radius: 18);
        var b = box.transform;
        Label(b, "DailyTitle", "Daily Rewards", 40, new Spot(Top, new(0, 18), new(600, 52)));
        var rewards = panel.AddComponent<DailyRewards>();
        for (int day = 1; day <= DailyCoins.Length; day++)
        {
            int coins = DailyCoins[day - 1];
            // The reward and its card are added in the same pass, so index 0 in both lists is day
            // 1.
            rewards.rewards.Add(new DailyReward(coins, "Coins", null));
            // This outer box is what goes into dayCards. The inner one is 12 smaller each way,
            // which leaves a border of 6 where the outer colour shows.
            var card = Box(b, "Day" + day, DailyRewards.LaterColor, new Spot(TopLeft, new(40 + (day - 1) * 148, 90), new(132, 220)), radius: 14);
            rewards.dayCards.Add(card);
            var inner = Box(card.transform, "Inner", Card, new Spot(Centre, Vector2.Zero, new(120, 208)), radius: 10).transform;
            Label(inner, "DayLabel", "Day " + day, 24, new Spot(Top, new(0, 10), new(110, 32)));
            // The pile grows with the day.
            int pile = Math.Min(day, 5);
            // Centres the pile: three coins get x offsets of -14, 0 and 14. Odd ones sit 8 lower,
            // so the coins overlap in a zigzag.
            for (int k = 0; k < pile; k++)
                Coin(inner, "Coin" + k, Top, new Vector2((k - (pile - 1) / 2f) * 14, 64 + (k % 2) * 8), 44);
            Label(inner, "Amount", coins.ToString(System.Globalization.CultureInfo.InvariantCulture), 30,
                new Spot(Top, new(0, 126), new(110, 40)), color: Gold);
            Label(inner, "Unit", "Coins", 20, new Spot(Top, new(0, 166), new(110, 28)), color: Muted);
        }
        rewards.statusText = Label(b, DailyStatusText, "", 26, new Spot(Top, new(0, 330), new(800, 40)));
        // No action is given here, so claiming has to be attached by code that holds
        // rewards.claimButton.
        rewards.claimButton = Button(b, ClaimRewardButton, "Claim",
            new Spot(Bottom, new(150, -24), new(260, 62)), null, color: Good, clip: ClipNames.Confirm, fontSize: 28);
        firstWidgets[panel] = rewards.claimButton;
        Button(b, DailyCloseButton, "Close", new Spot(Bottom, new(-150, -24), new(260, 62)), () => Show(handler.MainMenuUI!), clip: ClipNames.CLickCancel);
        dailyRewards = rewards;
    }

    /// <summary>
    /// Null until DailyRewardsPanel has run; PopUps then passes it to the DailyRewardHandler.
    /// </summary>
    DailyRewards? dailyRewards;
}
