/*
 * Tests the house ads from choosing content to pressing the call-to-action button. The first test
 * draws content against a seeded save and compares names and prices with the car and track
 * catalogs. The second hands chosen content to the overlay and follows the click into the garage
 * or the map list. The last opens the overlay in a race scene, where the button must be missing.
 * The menu tests keep a MenuFixture alive throughout, since the picker and the overlay are called
 * statically rather than through it.
 */
using LapRacer.Game.Cars;
using LapRacer.Game.Menus;
using LapRacer.Game.Platform;
using LapRacer.Game.Platform.Desktop;
using LapRacer.Game.Progression;
using LapRacer.Game.Tests.Menus;
using LapRacer.Game.Tracks;

namespace LapRacer.Game.Tests;

public class HouseAdTests
{
    [Fact]
    public void House_ads_offer_only_cars_not_owned_and_maps_still_locked_at_their_real_prices()
    {
        using var m = new MenuFixture(seed: () =>
        {
            // Everything owned but car 2 and map 3.
            for (int c = 0; c < CarCatalog.All.Count; c++) if (c != 2) UserData.UnlockCar(c);
            for (int map = 0; map < TrackCatalog.Count; map++) if (map != 3) UserData.UnlockLevel(map);
        });
        // One draw yields either the car or the map, so many are taken. The First calls below
        // throw if one kind never turned up among the sixty.
        var seen = Enumerable.Range(0, 60).Select(_ => HouseAdContent.Pick()).ToList();
        Assert.All(seen, ad => Assert.True(ad.CarIndex == 2 || ad.MapIndex == 3, $"{ad.Headline} is already the player's"));
        var car = seen.First(ad => ad.CarIndex == 2);
        Assert.Contains($"{CarCatalog.Get(2).Price} coins", car.Body);
        Assert.Equal(CarCatalog.Get(2).CarName, car.Headline);
        var map = seen.First(ad => ad.MapIndex == 3);
        Assert.Contains($"{TrackCatalog.Get(3).Price} coins", map.Body);

        // Nothing left to get: a circuit to race again, never a price.
        UserData.UnlockCar(2);
        UserData.UnlockLevel(3);
        var again = HouseAdContent.Pick();
        Assert.Null(again.CarIndex);
        Assert.NotNull(again.MapIndex);
        Assert.DoesNotContain("coins", again.Body);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Play_now_goes_to_the_advertised_car_in_the_garage_or_map_in_the_map_list(bool car)
    {
        using var m = new MenuFixture();
        // Overwrites both indices of whatever was drawn, so exactly one is set: car = true gives
        // car 3 and no map, car = false gives map 2 and no car.
        var content = HouseAdContent.Pick() with { CarIndex = car ? 3 : null, MapIndex = car ? null : 2 };
        bool closed = false;
        HouseAdOverlay.Open(HouseAdKind.Interstitial, new AdNetworkSettings { CloseAfter = 0 }, null, _ => closed = true, content: content);
        m.Host.Step(0.02f);
        m.Click(HouseAdNames.AdCallToAction);
        Assert.True(closed);
        Assert.False(m.Shown(HouseAdNames.AdCard));
        if (car)
        {
            Assert.True(m.Shown(GarageNames.NextCarButton), "the garage is open");
            Assert.Equal(3, m.S.currentSelectedCar);
        }
        else
        {
            Assert.True(MainMenuHandler._Instance!.MapSeletionMenuUI!.activeInHierarchy, "the map list is open");
            Assert.Equal(2, m.S.selectedMap);
        }
    }

    [Fact]
    public void In_a_race_an_ad_has_no_play_now_button_as_the_menu_is_not_there()
    {
        using var t = new TestHost();
        t.Host.Scenes.LoadNow(t.Host.Scenes.IndexOf("Map1"));
        HouseAdOverlay.Open(HouseAdKind.Interstitial, new AdNetworkSettings(), null, _ => { });
        t.Step();
        Assert.True(t.Host.Ui.IsVisible(HouseAdNames.AdCard));
        Assert.False(t.Host.Ui.IsVisible(HouseAdNames.AdCallToAction));
    }
}
