using LapRacer.Engine;
using LapRacer.Game.Cars;
using LapRacer.Game.Menus;
using LapRacer.Game.Progression;
using LapRacer.Game.Tracks;

namespace LapRacer.Game.Platform.Desktop;

/// <summary>
/// What a house ad advertises: a car the player does not own, a circuit still locked, or, when there is nothing
/// left to get, a circuit to race again. <paramref name="Teaser"/> is the banner's short line; "Play now" goes to
/// <paramref name="CarIndex"/> in the garage or <paramref name="MapIndex"/> in the map list.
/// </summary>
public sealed record HouseAdContent(Texture2D Picture, string Headline, string Body, string Teaser, int? CarIndex = null, int? MapIndex = null)
{
    // Not the game's random source: an ad shown mid-race (at a pause) must not change what the race draws next.
    public static HouseAdContent Pick()
    {
        var cars = Enumerable.Range(0, CarCatalog.All.Count).Where(c => !UserData.CheckCar(c)).ToList();
        var maps = Enumerable.Range(0, TrackCatalog.Count).Where(m => !UserData.CheckLevel(m)).ToList();
        bool car = cars.Count > 0 && (maps.Count == 0 || Random.Shared.Next(0, 2) == 0);
        if (car)
        {
            int c = cars[Random.Shared.Next(0, cars.Count)];
            var def = CarCatalog.Get(c);
            string price = def.Price > 0 ? $"for {def.Price} coins" : "free";
            return new(MenuPictures.CarPicture(c, Random.Shared.Next(0, def.Colors.Length), 320), def.CarName,
                $"Now in the garage {price}. Paint it, name it, race it!", $"In the garage {price}", CarIndex: c);
        }
        if (maps.Count > 0)
        {
            int m = maps[Random.Shared.Next(0, maps.Count)];
            int cost = TrackCatalog.Get(m).Price;
            string buy = cost > 0 ? $", or unlock it now for {cost} coins" : "";
            return new(MenuPictures.MapPicture(m, 256), TrackCatalog.Get(m).Name,
                $"A new circuit waits for you. Finish races to unlock it{buy}!", "A new circuit to unlock", MapIndex: m);
        }
        int again = Random.Shared.Next(0, TrackCatalog.Count);
        return new(MenuPictures.MapPicture(again, 256), TrackCatalog.Get(again).Name,
            "Every car and circuit is yours. Take this one for another race!", "Race it again", MapIndex: again);
    }
}
