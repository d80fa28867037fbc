/*
 * Checks the garage page: browsing, buying, selecting, painting, the rating bars and the coin
 * bonus. Tests click buttons by name through the MenuFixture, then compare the widgets, the state
 * in PlayerSelections and the stored preferences. The car on show (currentSelectedCar) and the car
 * chosen for racing (selectedCar) are separate: browsing moves only the first, and the select
 * button makes it the second. A test that needs other coins or stored values calls Restart before
 * its first click.
 */
using LapRacer.Engine;
using LapRacer.Game.Cars;
using LapRacer.Game.Menus;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;

namespace LapRacer.Game.Tests.Menus;

public class GarageTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Restart replaces it; Dispose then ends whichever fixture is current.
    /// </summary>
    MenuFixture m = new();
    public void Dispose() => m.Dispose();

    void Restart(int coins, Action? seed = null)
    {
        // The old fixture goes first, because the running host is kept in a static and two must
        // not overlap.
        m.Dispose();
        // The coins are written before the test's own seed, so the seed can override what
        // Returning stores.
        m = new MenuFixture(seed: () => { MenuFixture.Returning(coins); seed?.Invoke(); });
    }

    /// <summary>
    /// Tests compare the body's sharedMaterial by reference, as cars in the same paint share one
    /// material object.
    /// </summary>
    MeshRenderer Body(int car) => m.S.cars[car].transform.Find(CarFactory.BodyName)!.GetComponent<MeshRenderer>()!;

    [Fact]
    public void Browsing_wraps_round_both_ends_and_shows_each_cars_values()
    {
        int n = CarCatalog.All.Count;
        m.Click(MainMenuNames.GarageButton, GarageNames.PreviousCarButton);
        Assert.Equal(n - 1, m.S.currentSelectedCar);
        Assert.Equal(CarCatalog.All[n - 1].CarName, m.Text(GarageNames.CarNameText));
        Assert.Equal($"{n}/{n}", m.Text(GarageNames.CarNumberText));
        Assert.True(m.S.cars[n - 1].activeSelf);
        Assert.Single(m.S.cars, c => c.activeSelf);

        m.Click(GarageNames.NextCarButton);
        Assert.Equal(0, m.S.currentSelectedCar);
        Assert.Equal($"1/{n}", m.Text(GarageNames.CarNumberText));
        // From car 0, n - 1 steps reach the last car without wrapping.
        for (int i = 1; i < n; i++) m.Click(GarageNames.NextCarButton);
        Assert.Equal(n - 1, m.S.currentSelectedCar);
    }

    [Fact]
    public void A_balance_equal_to_the_price_buys_the_car_but_does_not_select_it()
    {
        int price = CarCatalog.All[1].Price;
        Restart(price);
        m.Click(MainMenuNames.GarageButton, GarageNames.NextCarButton);
        Assert.True(m.Shown(GarageNames.BuyCarButton));
        Assert.False(m.Shown(GarageNames.SelectCarButton));
        Assert.Equal(price.ToString(), m.Text(GarageNames.CarPriceText));

        // The button only opens a pop-up that repeats the price; coins and car change hands on the
        // confirm click.
        m.Click(GarageNames.BuyCarButton);
        Assert.Equal(price.ToString(), m.Text(MenuPopUpNames.PopUpPriceText));
        m.Click(MenuPopUpNames.ConfirmBuyButton);

        Assert.Equal(0, PreferenceStore.GetInt(PPConst.Coins));
        Assert.True(UserData.CheckCar(1));
        Assert.Same(m.Audio.clipPurchase, m.LastClip);
        Assert.True(m.Shown(MenuPopUpNames.SuccessfulPurchasePopUp));
        Assert.False(m.Shown(MenuPopUpNames.BuyCarPopUp));
        Assert.Equal("0", m.Text(MainMenuNames.CoinsText));
        m.Click(MenuPopUpNames.PurchaseOkButton);
        Assert.True(m.Shown(GarageNames.SelectCarButton));
        Assert.False(m.Shown(GarageNames.BuyCarButton));
        Assert.False(m.Shown(GarageNames.PriceObject));
        Assert.Equal(0, PreferenceStore.GetInt(PPConst.SavedCar));

        m.Click(GarageNames.SelectCarButton);
        Assert.Equal(1, PreferenceStore.GetInt(PPConst.SavedCar));
        Assert.Equal(1, m.S.selectedCar);
    }

    [Fact]
    public void One_coin_short_plays_the_error_and_changes_nothing()
    {
        int price = CarCatalog.All[1].Price;
        // One coin below the price is the nearest refused balance; the test before this one shows
        // that the exact price is enough.
        Restart(price - 1);
        m.Click(MainMenuNames.GarageButton, GarageNames.NextCarButton, GarageNames.BuyCarButton, MenuPopUpNames.ConfirmBuyButton);
        Assert.True(m.Shown(MenuPopUpNames.FailedPurchasePopUp));
        Assert.Same(m.Audio.clipError, m.LastClip);
        Assert.Equal(price - 1, PreferenceStore.GetInt(PPConst.Coins));
        Assert.False(UserData.CheckCar(1));
    }

    [Fact]
    public void Back_after_browsing_shows_the_selected_car_again_in_its_stored_paint()
    {
        Restart(0, () => UserData.SaveCarColor(0, 2));
        Assert.Same(CarFactory.Paints(0)[2], Body(0).sharedMaterial);
        // Two steps on from car 0 show car 2, so paint 1 is stored for that car, not for the
        // chosen one.
        m.Click(MainMenuNames.GarageButton, GarageNames.NextCarButton, GarageNames.NextCarButton, GarageNames.ColorButton + 1);
        Assert.Equal(1, UserData.GetCarColor(2));
        Assert.Same(CarFactory.Paints(2)[1], Body(2).sharedMaterial);
        // The ring moves to the swatch of the paint on show.
        Assert.Equal([false, true], m.S.changeColorButtons.Take(2).Select(b => b.transform.Find(GarageNames.Ring)!.gameObject.activeSelf));

        // Leaving drops the browsed car: car 0 returns, and selectedColor goes back to its stored
        // paint 2 instead of the 1 just given to car 2.
        m.Click(GarageNames.GarageBackButton);
        Assert.Equal(0, m.S.currentSelectedCar);
        Assert.True(m.S.cars[0].activeSelf);
        Assert.False(m.S.cars[2].activeSelf);
        Assert.Same(CarFactory.Paints(0)[2], Body(0).sharedMaterial);
        Assert.Equal(2, m.S.selectedColor);
    }

    [Theory]
    [InlineData(99)]
    [InlineData(-1)]
    public void A_stored_car_the_garage_lacks_counts_as_the_first(int stored)
    {
        // One stored index lies above the range and one below it; both must end as car 0 in the
        // two fields.
        Restart(0, () => PreferenceStore.SetInt(PPConst.SavedCar, stored));
        Assert.Equal((0, 0), (m.S.currentSelectedCar, m.S.selectedCar));
        m.Click(MainMenuNames.GarageButton, GarageNames.ColorButton + 2);
        Assert.Equal(CarCatalog.All[0].CarName, m.Text(GarageNames.CarNameText));
        // The paint lands on car 0, so the corrected index is also the one used for storing.
        Assert.Equal(2, UserData.GetCarColor(0));
    }

    [Fact]
    public void Each_car_offers_one_swatch_per_paint_tinted_with_it()
    {
        m.Click(MainMenuNames.GarageButton);
        for (int car = 0; car < CarCatalog.All.Count; car++)
        {
            var paints = CarCatalog.All[car].Colors;
            for (int i = 0; i < MainMenuScene.MaxColors; i++)
            {
                // There are MaxColors swatch buttons for every car; those past the end of the
                // car's paints must be hidden.
                Assert.Equal(i < paints.Length, m.Shown(GarageNames.ColorButton + i));
                if (i < paints.Length) Assert.Equal(paints[i], m.S.changeColorImages[i].color);
            }
            m.Click(GarageNames.NextCarButton);
        }
    }

    [Fact]
    public void The_open_wheel_car_keeps_its_livery_but_its_paint_choice_is_stored()
    {
        // The open-wheel car is the last in the catalog, so one step back from car 0 reaches it.
        int f1 = CarCatalog.All.Count - 1;
        m.Click(MainMenuNames.GarageButton, GarageNames.PreviousCarButton);
        var before = Body(f1).sharedMaterial;
        m.Click(GarageNames.ColorButton + 2);
        // The body keeps the very same material after the click, while the next line shows that
        // the choice was stored all the same.
        Assert.Same(before, Body(f1).sharedMaterial);
        Assert.Equal(2, UserData.GetCarColor(f1));
    }

    /// <summary>
    /// The cut shows where rounding would differ: 2.75 / 4 is 68.75 percent and gives 68, not 69. A
    /// rating of 1 out of 3 gives 33.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 4, "62%")]
    [InlineData(4f, 4, "100%")]
    [InlineData(0f, 4, "0%")]
    [InlineData(1f, 3, "33%")]
    [InlineData(2.75f, 4, "68%")]
    public void Ratings_show_whole_percent_cut_toward_zero(float rating, int scale, string expected)
        => Assert.Equal(expected, PlayerSelections.RatingPercent(rating / scale));

    [Fact]
    public void A_full_scale_rating_fills_its_bar()
    {
        int f1 = CarCatalog.All.Count - 1;
        m.Click(MainMenuNames.GarageButton, GarageNames.PreviousCarButton);
        Assert.Equal(1f, m.S.engineValue!.fillAmount);
        Assert.Equal("100%", m.S.engineValueText!.text);
        // Two steps on from the last car wrap to car 0 and then reach car 1, whose bar is its
        // engine rating divided by 4.
        m.Click(GarageNames.NextCarButton, GarageNames.NextCarButton);
        Assert.Equal(CarCatalog.All[1].Engine / 4f, m.S.engineValue.fillAmount);
    }

    [Fact]
    public void Without_an_ad_the_coin_bonus_says_so_silently_and_pays_nothing()
    {
        m.Click(MainMenuNames.GarageButton, GarageNames.FreeCoinsButton);
        Assert.True(m.Shown(MenuPopUpNames.ErrorPopUp));
        Assert.Equal("No rewards availble! Come Back Later...", m.Text(MenuPopUpNames.ErrorInfoText));
        // The last clip is still the button's click, so the pop-up played no error sound of its
        // own.
        Assert.Same(m.Audio.clickNormal, m.LastClip);
        Assert.Equal(0, PreferenceStore.GetInt(PPConst.Coins));
    }

    [Fact]
    public void The_coin_texts_follow_a_coin_event()
    {
        // AddCoins changes only the stored balance; the text stays at 0 until the event tells the
        // menu to read it again.
        UserData.AddCoins(250);
        Assert.Equal("0", m.Text(MainMenuNames.CoinsText));
        EventManager.OnUpdateUserCoins?.Invoke();
        Assert.Equal("250", m.Text(MainMenuNames.CoinsText));
    }
}
