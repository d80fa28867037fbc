using RL = Raylib_cs;

namespace LapRacer.Engine.Raylib;

/// <summary>
/// The frame-time readout, switched on and off with F3. It grows with the window as the UI does (its sizes are
/// for 1280×720) and sits at the top centre, below the top bar and the race's pause button: clear of the race's
/// read-outs in the corners and of the menu's name and coins. It shows in the menus too, as their frames cost
/// what they cost as well (a show room is drawn behind them).
/// </summary>
internal sealed class FrameStatsOverlay
{
    const float FontSize = 18, Margin = 8, LineGap = 4, Top = 92, ReferenceWidth = 1280, ReferenceHeight = 720;
    public bool visible;

    public void Draw(FrameStats stats, int screenWidth, int screenHeight)
    {
        if (!visible) return;
        float scale = MathF.Min(screenWidth / ReferenceWidth, screenHeight / ReferenceHeight);
        int font = Math.Max(10, (int)MathF.Round(FontSize * scale));
        int margin = (int)MathF.Round(Margin * scale), gap = (int)MathF.Round(LineGap * scale);
        var lines = FrameStats.Lines(stats.Recent);
        int width = 0;
        foreach (var l in lines) width = Math.Max(width, RL.Raylib.MeasureText(l, font));
        int boxWidth = width + 2 * margin, boxHeight = lines.Length * (font + gap) + gap + margin;
        int x = (screenWidth - boxWidth) / 2, y = (int)MathF.Round(Top * scale);
        RL.Raylib.DrawRectangle(x, y, boxWidth, boxHeight, new RL.Color(0, 0, 0, 170));
        for (int i = 0; i < lines.Length; i++)
            RL.Raylib.DrawText(lines[i], x + margin, y + gap + margin / 2 + i * (font + gap), font, new RL.Color(200, 255, 200, 255));
    }
}
