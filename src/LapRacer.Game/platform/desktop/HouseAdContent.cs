using LapRacer.Engine;

namespace LapRacer.Game;

/// <summary>What a house ad advertises: one of our cars or one of our maps; <paramref name="teaser"/> is the banner's short line.</summary>
public sealed record HouseAdContent(Texture2D Picture, string Headline, string Body, string Teaser)
{
    public static HouseAdContent Pick()
    {
        if (GameRandom.Range(0, 2) == 0)
        {
            int car = GameRandom.Range(0, CarCatalog.All.Count);
            var def = CarCatalog.Get(car);
            return new(MenuPictures.CarPicture(car, GameRandom.Range(0, def.Colors.Length), 320), def.CarName,
                $"Now in the garage for {def.Price} coins. Paint it, name it, race it!", $"In the garage for {def.Price} coins");
        }
        int map = GameRandom.Range(0, TrackCatalog.Count);
        var track = TrackCatalog.Get(map);
        return new(MenuPictures.MapPicture(map, 256), track.Name, "A new circuit waits for you. Finish races to unlock it!", "A new circuit to unlock");
    }
}
