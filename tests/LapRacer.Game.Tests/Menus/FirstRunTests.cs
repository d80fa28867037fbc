using LapRacer.Engine;
using LapRacer.Vehicles;

namespace LapRacer.Game.Tests.Menus;

public class FirstRunTests : IDisposable
{
    readonly MenuFixture m = new(returning: false);
    public void Dispose() => m.Dispose();

    [Fact]
    public void A_first_start_writes_the_first_run_values_and_asks_for_the_privacy_policy()
    {
        Assert.Matches("^Player[1-9][0-9]{3}$", PreferenceStore.GetString(PPConst.UserName));
        Assert.Equal(MainMenuScene.InitialCoins, PreferenceStore.GetInt(PPConst.Coins));
        Assert.True(UserData.CheckCar(0));
        Assert.True(UserData.CheckLevel(0));
        Assert.Equal((1, 0.75f, 0, 3, 0, 1, 2.75f, 0.65f), (UserData.CheckQualitySettings(), PreferenceStore.GetFloat(PPConst.Volume),
            UserData.CheckControlType(), UserData.CheckBehavior(), UserData.CheckDamage(), UserData.CheckReverseCamera(),
            PreferenceStore.GetFloat(PPConst.SensitivityVal), PreferenceStore.GetFloat(PPConst.Music)));
        Assert.Equal(PreferenceStore.GetString(PPConst.UserName), m.Text("UserNameText"));
        Assert.True(m.Shown("PrivacyPopUp"));
        Assert.False(m.Shown("UserNamePopUp"));
        // The stored settings are in force: arcade handling, 2.75 tilt.
        Assert.Equal((true, 3, 2.75f), (VehicleSettings.Instance.overrideHandling, VehicleSettings.Instance.handlingPresetIndex, VehicleSettings.Instance.tiltSensitivity));
    }

    [Theory]
    [InlineData("Abcd", false)]
    [InlineData("Abcde", true)]
    [InlineData("     ", true)]
    public void Only_a_name_of_five_characters_or_more_is_saved(string name, bool accepted)
    {
        var old = PreferenceStore.GetString(PPConst.UserName);
        m.Click("PrivacyAcceptButton");
        Assert.True(UserData.CheckIfPrivacyAccepted());
        Assert.True(m.Shown("UserNamePopUp"));
        m.Ui.Find<InputField>("UserNameInput")!.text = "";
        m.Ui.TypeInto("UserNameInput", name);
        m.Click("SaveNameButton");

        Assert.Equal(accepted ? name : old, PreferenceStore.GetString(PPConst.UserName));
        Assert.Equal(accepted ? 1 : 0, PreferenceStore.GetInt(PPConst.First));
        Assert.Equal(!accepted, m.Shown("UserNamePopUp"));
        Assert.Equal(!accepted, m.Shown("ErrorPopUp"));
        if (!accepted)
        {
            Assert.Equal("Name Must Be At leat 5 characters", m.Text("ErrorInfoText"));
            Assert.Same(m.Audio.clipError, m.LastClip);
        }
        else Assert.Equal(name, m.Text("UserNameText"));
        var plate = m.S.cars[0].GetComponentInChildren<TextMesh>(true)!;
        Assert.Equal(DisplayName.Clip(PreferenceStore.GetString(PPConst.UserName), DisplayName.PlateLength), plate.text);
    }

    [Fact]
    public void Until_a_name_is_saved_every_start_begins_again_and_after_it_nothing_is_reset()
    {
        UserData.AddCoins(1000);
        m.Click("PrivacyAcceptButton");
        m.Load();
        Assert.Equal(MainMenuScene.InitialCoins, PreferenceStore.GetInt(PPConst.Coins));
        // Accepted but unnamed: no pop-up on later starts.
        Assert.False(m.Shown("PrivacyPopUp"));
        Assert.False(m.Shown("UserNamePopUp"));

        PreferenceStore.SetString(PPConst.UserName, "Named Racer");
        PreferenceStore.SetInt(PPConst.First, 1);
        UserData.AddCoins(1000);
        m.Load();
        Assert.Equal(MainMenuScene.InitialCoins + 1000, PreferenceStore.GetInt(PPConst.Coins));
        Assert.Equal("Named Racer", PreferenceStore.GetString(PPConst.UserName));
    }
}
