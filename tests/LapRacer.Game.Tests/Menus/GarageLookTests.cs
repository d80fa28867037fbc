/*
 * Checks two looks of the garage: the buy button's text and colour as the balance changes, and the
 * light rim round each paint swatch.
 */
using LapRacer.Engine;
using LapRacer.Game.Cars;
using LapRacer.Game.Menus;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;

namespace LapRacer.Game.Tests.Menus;

public class GarageLookTests
{
    [Fact]
    public void A_car_too_dear_shows_a_grey_buy_button_saying_what_is_missing_until_the_coins_are_there()
    {
        using var m = new MenuFixture(seed: () => PreferenceStore.SetInt(PPConst.Coins, 100));
        m.Click(MainMenuNames.GarageButton);
        m.S.SelectCurrentCar(1);
        int price = CarCatalog.Get(1).Price;
        var buy = m.S.buyButton!;
        // Despite its name this is the colour shown while coins are short, so the last check says
        // that the button changes once the car can be paid for.
        var normal = buy.GetComponent<Image>()!.color;
        Assert.Equal($"Need {price - 100} more coins", buy.GetComponentInChildren<Text>()!.text);

        PreferenceStore.SetInt(PPConst.Coins, price);
        // Writing the coins does not touch the button; this event makes the menu read the balance
        // again.
        EventManager.OnUpdateUserCoins?.Invoke();
        Assert.Equal("Buy", buy.GetComponentInChildren<Text>()!.text);
        Assert.NotEqual(normal, buy.GetComponent<Image>()!.color);
    }

    [Fact]
    public void Every_paint_swatch_has_a_light_rim_so_black_shows_on_the_dark_panel()
    {
        using var m = new MenuFixture();
        m.Click(MainMenuNames.GarageButton);
        // Hidden swatches are left out: they belong to paints the car on show does not have.
        foreach (var b in m.S.changeColorButtons.Where(b => b.activeSelf))
        {
            var rim = b.transform.Children.Single(c => c.name == GarageNames.Rim).GetComponent<Image>()!;
            Assert.True(rim.color.r > 0.6f && rim.color.g > 0.6f && rim.color.b > 0.6f);
        }
    }
}
