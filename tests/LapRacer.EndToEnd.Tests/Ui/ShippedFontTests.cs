/*
 * Loads the four faces of the UI font in a real window, then gives the same loader eight junk
 * bytes, and tells the outcomes apart by ShippedFonts.Owned and the logged warnings. The
 * constructor hooks the log before the window opens, so warnings from its start-up count too.
 */
using LapRacer.Engine;
using LapRacer.Engine.Raylib;
using RL = Raylib_cs;

namespace LapRacer.EndToEnd.Tests;

/// <summary>The UI font comes from inside the game, in every face; unreadable font data falls back with a warning.</summary>
public sealed class ShippedFontTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "lapracer-e2e", Guid.NewGuid().ToString("N"));
    readonly List<(LogLevel level, string text)> logged = [];

    /// <summary>
    /// The event is static and would keep this instance alive and recording, so Dispose takes the
    /// handler off again.
    /// </summary>
    public ShippedFontTests() => Log.MessageLogged += Record;

    void Record(LogLevel level, string text)
    {
        lock (logged) logged.Add((level, text));
    }

    public void Dispose()
    {
        Log.MessageLogged -= Record;
        // The test's own using blocks have closed the window and host by now. A folder that is
        // missing or still busy must not fail the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Every_face_loads_from_the_game_and_damaged_data_falls_back_with_a_warning()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Run the tests under xvfb-run.");
        using var host = new GameHost(dir);
        using var window = new GameWindow(host, new WindowOptions { Width = 320, Height = 240, Vsync = false });
        foreach (var (bold, italic) in new[] { (false, false), (true, false), (false, true), (true, true) })
        {
            var font = ShippedFonts.Load(ShippedFonts.Face(bold, italic), 32, FontSet.Codepoints);
            Assert.True(ShippedFonts.Owned(font), $"bold {bold}, italic {italic} is the built-in font");
            // Accented names and the ellipsis have glyphs of their own, not the '?' stand-in.
            Assert.Equal(FontSet.Codepoints.Length, font.GlyphCount);
            Assert.True(RL.Raylib.GetGlyphIndex(font, 'é') != RL.Raylib.GetGlyphIndex(font, '?'));
            RL.Raylib.UnloadFont(font);
        }
        // Has to come before the damaged load, which adds a warning to the same list.
        Assert.DoesNotContain(logged, l => l.level == LogLevel.Warning);

        var damaged = ShippedFonts.Load(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, "DejaVuSans.ttf", 32, FontSet.Codepoints);
        Assert.False(ShippedFonts.Owned(damaged));
        Assert.Contains(logged, l => l.level == LogLevel.Warning && l.text.Contains("DejaVuSans.ttf") && l.text.Contains("damaged"));
    }
}
