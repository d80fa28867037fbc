/*
 * Checks the generated map and car pictures by counting and comparing pixels, so no reference
 * images are needed.
 */
using LapRacer.Engine;
using LapRacer.Game.Menus;
using LapRacer.Game.Tracks;

namespace LapRacer.Game.Tests;

public class MenuPicturesTests
{
    [Fact]
    public void Map_pictures_show_the_road_in_its_colour_and_differ_between_maps()
    {
        var pictures = Enumerable.Range(0, TrackCatalog.Count).Select(m => MenuPictures.MapPicture(m)).ToArray();
        for (int m = 0; m < pictures.Length; m++)
        {
            var road = TrackData.ColorOf(TrackCatalog.Get(m).RoadColor).ToBytes();
            // Compares bytes, not floats, so rounding cannot hide a match. The road must fill
            // between 2% and 50% of the picture.
            int roadPixels = pictures[m].pixels.Count(p => p.ToBytes() == road);
            Assert.InRange(roadPixels, pictures[m].pixels.Length / 50, pictures[m].pixels.Length / 2);
        }
        Assert.Equal(pictures.Length, pictures.Select(p => string.Join(",", p.pixels.Take(4000).Select(c => c.ToBytes()))).Distinct().Count());
        // A second request must return the same object, not an equal copy.
        Assert.Same(pictures[0], MenuPictures.MapPicture(0));
    }

    [Fact]
    public void Car_pictures_are_drawn_in_the_chosen_paint_on_a_clear_background()
    {
        var red = MenuPictures.CarPicture(0, 0);
        var blue = MenuPictures.CarPicture(0, 2);
        Assert.Equal(Color.clear, red.GetPixel(0, 0));
        int covered = red.pixels.Count(p => p.a > 0);
        Assert.InRange(covered, red.pixels.Length / 10, red.pixels.Length * 3 / 4);
        // xUnit compares arrays element by element, so two paints giving equal pixels would fail.
        Assert.NotEqual(red.pixels, blue.pixels);
    }
}
