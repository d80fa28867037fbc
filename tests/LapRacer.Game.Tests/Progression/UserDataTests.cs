/*
 * Pins down how UserData saves and reads the player's progress, and how it draws names and numbers
 * for a race. Each test runs on its own TestHost, disposed afterwards. Most tests call UserData
 * and then read PreferenceStore directly, so they check the stored keys and values as well as
 * UserData's own answers. The draws come from GameRandom, which tests seed where the outcome could
 * vary.
 */
using LapRacer.Engine;
using LapRacer.Game.Menus;
using LapRacer.Game.Progression;

namespace LapRacer.Game.Tests;

public class UserDataTests : IDisposable
{
    readonly TestHost t = new();
    public void Dispose() => t.Dispose();

    [Fact]
    public void A_fresh_install_owns_nothing_and_has_no_coins_or_name()
    {
        Assert.Equal(0, PreferenceStore.GetInt(PPConst.Coins));
        Assert.False(UserData.CheckCar(0));
        Assert.False(UserData.CheckLevel(0));
        Assert.Equal("", PreferenceStore.GetString(PPConst.UserName));
        Assert.Equal(0, UserData.GetCarColor(3));
    }

    [Fact]
    public void Keys_are_stored_letter_for_letter()
    {
        UserData.SetMapAccessAmount(4);
        UserData.SetInAppReview(2);
        UserData.SaveCarColor(3, 5);
        UserData.UnlockCar(3);
        UserData.SetFilledProgress(0.5f, 1);

        // The keys are literals here so that a respelled key fails the test: values already saved
        // under these exact spellings would no longer be found.
        Assert.Equal(4, PreferenceStore.GetInt("MacAccessAmount"));
        Assert.Equal(2, PreferenceStore.GetInt("InAppReivew"));
        Assert.Equal(5, PreferenceStore.GetInt("Car3ColorNumber"));
        Assert.Equal(1, PreferenceStore.GetInt("CarNumber3"));
        Assert.Equal(0.5f, PreferenceStore.GetFloat("ProgressBar1"));
    }

    [Fact]
    public void Coin_arithmetic_has_no_floor_and_the_check_is_inclusive()
    {
        UserData.AddCoins(100);
        Assert.True(UserData.CheckUserCoins(100));
        Assert.False(UserData.CheckUserCoins(101));
        // BuyCar does not check the balance itself: 100 - 150 leaves -50 and the car is still
        // unlocked. CheckUserCoins is the separate test for whether a price can be met.
        UserData.BuyCar(2, 150);
        Assert.Equal(-50, PreferenceStore.GetInt(PPConst.Coins));
        Assert.True(UserData.CheckCar(2));
    }

    [Fact]
    public void The_name_table_keeps_its_repeats()
    {
        Assert.Equal(114, UserData.namesList.Count);
        // 14 of the 114 entries are repeats, so a draw of distinct names can never yield more than
        // 100.
        Assert.Equal(100, UserData.namesList.Distinct().Count());
        Assert.Equal(3, UserData.namesList.Count(n => n == "Grace"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_names_and_numbers_are_distinct(int seed)
    {
        GameRandom.Seed(seed);
        var names = UserData.GetRandomNames(5);
        Assert.Equal(5, names.Distinct().Count());
        Assert.Empty(UserData.GetRandomNames(0));

        // Drawing 5 numbers from 0 to 4 must use each one once; sorting removes the random order.
        // The first argument is the exclusive upper bound, the second the count.
        Assert.Equal([0, 1, 2, 3, 4], UserData.GetRandomNumbers(5, 5).Order());
        Assert.Empty(UserData.GetRandomNumbers(3, 0));
    }

    [Fact]
    public void Impossible_draws_end_with_all_there_is()
    {
        // Requests for more than exists must stop at the supply. A draw that kept retrying until
        // it had 150 distinct names would never end.
        Assert.Equal(100, UserData.GetRandomNames(150).Count);
        Assert.Equal([0, 1], UserData.GetRandomNumbers(2, 5).Order());
        Assert.Empty(UserData.GetRandomNumbers(0, 3));
    }

    [Fact]
    public void A_first_run_cut_short_is_completed_without_touching_what_was_stored()
    {
        PreferenceStore.SetString(PPConst.UserName, "Player4242");
        PreferenceStore.SetInt(PPConst.Coins, 77);
        // The stored 77 coins win over the 500 offered here, while the missing car, level and
        // music volume are filled in.
        UserData.AddInitialValues(500);
        Assert.Equal(("Player4242", 77, true, true, 0.65f), (PreferenceStore.GetString(PPConst.UserName), PreferenceStore.GetInt(PPConst.Coins),
            UserData.CheckCar(0), UserData.CheckLevel(0), PreferenceStore.GetFloat(PPConst.Music)));
    }

    [Theory]
    [InlineData("Grace")]
    [InlineData("grace ")]
    [InlineData("Anees")]
    public void Opponents_never_draw_the_players_name(string player)
    {
        // Five names out of 100 would often miss the player's by luck, so many seeds are tried.
        for (int seed = 0; seed < 50; seed++)
        {
            GameRandom.Seed(seed);
            Assert.DoesNotContain(UserData.GetRandomNames(5, player), n => string.Equals(n, player.Trim(), StringComparison.OrdinalIgnoreCase));
        }
        // One of the 100 distinct names is held back. This also proves that each player name above
        // matches a table entry, "grace " only after trimming and ignoring case.
        Assert.Equal(99, UserData.GetRandomNames(150, player).Count);
    }

    [Fact]
    public void A_race_launched_straight_on_a_fresh_store_sets_the_first_run_values_once()
    {
        t.Host.Scenes.LoadNow(t.Host.Scenes.IndexOf("Map1"));
        var name = PreferenceStore.GetString(PPConst.UserName);
        Assert.Equal(MainMenuScene.InitialCoins, PreferenceStore.GetInt(PPConst.Coins));
        // Moves the balance off its initial value, so a second load that wrote the first-run
        // values again would show.
        UserData.AddCoins(620);
        t.Host.Scenes.LoadNow(t.Host.Scenes.IndexOf("Map1"));
        Assert.Equal((name, MainMenuScene.InitialCoins + 620), (PreferenceStore.GetString(PPConst.UserName), PreferenceStore.GetInt(PPConst.Coins)));
    }
}
