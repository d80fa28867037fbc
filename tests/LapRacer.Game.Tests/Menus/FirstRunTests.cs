/*
 * Checks what the menu does when no player has been set up yet: the values it writes, the graphics
 * level it picks from measured frames, and the names it accepts. The fixture is built with
 * returning: false, and its menu opens on the privacy pop-up; accepting that brings up the name
 * pop-up, so tests about names click through it first. Calling Load starts the menu again over the
 * same stored values, which shows what is done only once.
 */
using LapRacer.Engine;
using LapRacer.Game.Menus;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;
using LapRacer.Vehicles;

namespace LapRacer.Game.Tests.Menus;

public class FirstRunTests : IDisposable
{
    readonly MenuFixture m = new(returning: false);
    public void Dispose() => m.Dispose();

    [Fact]
    public void A_first_start_writes_the_first_run_values_and_asks_for_the_privacy_policy()
    {
        // The generated name is "Player" and a number from 1000 to 9999, as the first digit is
        // never 0.
        Assert.Matches("^Player[1-9][0-9]{3}$", PreferenceStore.GetString(PPConst.UserName));
        Assert.Equal(MainMenuScene.InitialCoins, PreferenceStore.GetInt(PPConst.Coins));
        Assert.True(UserData.CheckCar(0));
        Assert.True(UserData.CheckLevel(0));
        // The expected values stand in the order of the getters after them. This test supplies no
        // frame times, and the quality stored is 1, the level paired with the Low toggle below.
        Assert.Equal((1, 0.75f, 0, 3, 0, 1, 2.75f, 0.65f), (UserData.CheckQualitySettings(), PreferenceStore.GetFloat(PPConst.Volume),
            UserData.CheckControlType(), UserData.CheckBehavior(), UserData.CheckDamage(), UserData.CheckReverseCamera(),
            PreferenceStore.GetFloat(PPConst.SensitivityVal), PreferenceStore.GetFloat(PPConst.Music)));
        Assert.Equal(PreferenceStore.GetString(PPConst.UserName), m.Text(MainMenuNames.UserNameText));
        Assert.True(m.Shown(MenuPopUpNames.PrivacyPopUp));
        Assert.False(m.Shown(MenuPopUpNames.UserNamePopUp));
        // The stored settings are in force: arcade handling, 2.75 tilt.
        Assert.Equal((true, 3, 2.75f), (VehicleSettings.Instance.overrideHandling, VehicleSettings.Instance.handlingPresetIndex, VehicleSettings.Instance.tiltSensitivity));
    }

    /// <summary>
    /// The numbers are frame times in milliseconds. At 5.5 High is taken and at 6.0 it gives way to
    /// Medium, so its limit lies between them. Low is the floor: it is stored at 12 ms, although
    /// that is slower than the 6 ms that ruled High out.
    /// </summary>
    [Theory]
    [InlineData(3.0, 4.5, 5.5, 3, SettingsNames.GraphicsHighToggle)]
    [InlineData(3.0, 4.5, 6.0, 2, SettingsNames.GraphicsMediumToggle)]
    [InlineData(12.0, 12.5, 14.0, 1, SettingsNames.GraphicsLowToggle)]
    public void A_first_start_with_a_window_stores_the_best_level_the_test_frames_allow(double low, double medium, double high, int stored, string toggle)
    {
        int measured = 0;
        // The measuring hook goes in through seed because the menu measures while the fixture is
        // being built; set afterwards it would come too late.
        using var first = new MenuFixture(returning: false, seed: () => GameHost.Current.Rendering.MeasureFrameMs = level =>
        {
            measured++;
            // A level outside the three costs 100 ms, so it cannot be picked for being fast.
            return level.name switch { "Low" => low, "Medium" => medium, "High" => high, _ => 100 };
        });
        Assert.Equal((stored, stored), (UserData.CheckQualitySettings(), QualitySettings.GetQualityLevel()));
        Assert.True(first.Host.World.AllObjects.Single(o => o.name == toggle).GetComponent<Toggle>()!.isOn);
        // A later start keeps the stored level and measures nothing again.
        int once = measured;
        // The hook is still in place here, so an unchanged count shows that the stored level alone
        // stopped a second measurement.
        first.Load();
        Assert.Equal((stored, once), (UserData.CheckQualitySettings(), measured));
    }

    [Theory]
    [InlineData("Abcd", "")]
    [InlineData("Abcde", "Abcde")]
    [InlineData("     ", "     ")]
    [InlineData("  ab ", "  ab ")]
    [InlineData(" Ab\u0007cd ", " Abcd ")]
    [InlineData("\u200BAb\u200Dcd", "")]
    [InlineData("<size=90>Max</size>", "<size=90>Max</size>")]
    [InlineData("Twenty-five characters!!!", "Twenty-five characte")]
    public void Only_a_name_of_five_characters_or_more_is_saved_as_typed_without_control_or_invisible_characters(string typed, string saved)
    {
        bool accepted = saved != "";
        var old = PreferenceStore.GetString(PPConst.UserName);
        m.Click(MenuPopUpNames.PrivacyAcceptButton);
        Assert.True(UserData.CheckIfPrivacyAccepted());
        Assert.True(m.Shown(MenuPopUpNames.UserNamePopUp));
        // The field is emptied first, so that the typed text is all it holds.
        m.Ui.Find<InputField>(MenuPopUpNames.UserNameInput)!.text = "";
        m.Ui.TypeInto(MenuPopUpNames.UserNameInput, typed);
        m.Click(MenuPopUpNames.SaveNameButton);

        Assert.Equal(accepted ? saved : old, PreferenceStore.GetString(PPConst.UserName));
        Assert.Equal(accepted ? 1 : 0, PreferenceStore.GetInt(PPConst.First));
        Assert.Equal(!accepted, m.Shown(MenuPopUpNames.UserNamePopUp));
        Assert.Equal(!accepted, m.Shown(MenuPopUpNames.ErrorPopUp));
        if (!accepted)
        {
            Assert.Equal("Name Must Be At leat 5 characters", m.Text(MenuPopUpNames.ErrorInfoText));
            Assert.Same(m.Audio.clipError, m.LastClip);
        }
        else Assert.Equal(saved.Trim(), m.Text(MainMenuNames.UserNameText));
        // The name plate on the car shows the stored name as DisplayName.Shown gives it, not the
        // raw text. After a refusal that is still the generated name.
        var plate = m.S.cars[0].GetComponentInChildren<TextMesh>(true)!;
        Assert.Equal(DisplayName.Shown(PreferenceStore.GetString(PPConst.UserName)), plate.text);
    }

    [Fact]
    public void The_name_pop_up_counts_the_characters_and_says_when_no_more_fit()
    {
        m.Click(MenuPopUpNames.PrivacyAcceptButton);
        var input = m.Ui.Find<InputField>(MenuPopUpNames.UserNameInput)!;
        input.text = "";
        Assert.Equal("0/20", m.Text(MenuPopUpNames.NameCounter));
        m.Ui.TypeInto(MenuPopUpNames.UserNameInput, "Speedy");
        Assert.Equal("6/20", m.Text(MenuPopUpNames.NameCounter));
        input.text = "";
        // Of 40 typed characters the field keeps 20, and the counter then adds its note to the
        // number.
        m.Ui.TypeInto(MenuPopUpNames.UserNameInput, new string('x', 40));
        Assert.Equal(20, input.text.Length);
        Assert.Equal("20/20 · no more fits", m.Text(MenuPopUpNames.NameCounter));
    }

    [Fact]
    public void First_run_values_are_written_once_and_the_name_pop_up_returns_until_a_name_is_saved()
    {
        string firstName = PreferenceStore.GetString(PPConst.UserName);
        // Car, coins and volume are moved away from their first-run values, so a second writing of
        // those values would show.
        UserData.BuyCar(2, 100);
        UserData.AddCoins(1000);
        int coins = PreferenceStore.GetInt(PPConst.Coins);
        PreferenceStore.SetFloat(PPConst.Volume, 0.2f);
        m.Click(MenuPopUpNames.PrivacyAcceptButton);

        // Two restarts show that the accepted privacy policy stays accepted, while the name pop-up
        // comes back as long as no name was saved.
        for (int start = 0; start < 2; start++)
        {
            m.Load();
            Assert.Equal((coins, firstName, true, 0.2f), (PreferenceStore.GetInt(PPConst.Coins), PreferenceStore.GetString(PPConst.UserName),
                UserData.CheckCar(2), PreferenceStore.GetFloat(PPConst.Volume)));
            Assert.False(m.Shown(MenuPopUpNames.PrivacyPopUp));
            Assert.True(m.Shown(MenuPopUpNames.UserNamePopUp));
        }

        m.S.userNameInput!.text = "Named Racer";
        m.Click(MenuPopUpNames.SaveNameButton);
        m.Load();
        Assert.False(m.Shown(MenuPopUpNames.UserNamePopUp));
        Assert.Equal(("Named Racer", coins), (PreferenceStore.GetString(PPConst.UserName), PreferenceStore.GetInt(PPConst.Coins)));
    }
}
