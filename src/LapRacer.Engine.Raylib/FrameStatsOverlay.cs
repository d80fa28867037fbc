/*
 * Draws the lines FrameStats makes from its recent frames over a translucent box measured anew on
 * each draw to fit the widest one. GameWindow flips the flag and draws this after the UI, so it
 * lands on top.
 */
using System.Numerics;
using RL = Raylib_cs;

namespace LapRacer.Engine.Raylib;

/// <summary>The frame-time readout in the top-left corner, switched on and off with F3.</summary>
internal sealed class FrameStatsOverlay
{
    const int FontSize = 18, Margin = 8, LineGap = 4;
    public bool visible;

    public void Draw(FrameStats stats)
    {
        if (!visible) return;
        var lines = FrameStats.Lines(stats.Recent);
        int width = 0;
        foreach (var l in lines) width = Math.Max(width, RL.Raylib.MeasureText(l, FontSize));
        // Three lines give 3 * 22 + 4 = 70, so the box spans y 8 to 86 and the text 16 to 78.
        int height = lines.Length * (FontSize + LineGap) + LineGap;
        RL.Raylib.DrawRectangle(Margin, Margin, width + 2 * Margin, height + Margin, new RL.Color(0, 0, 0, 170));
        for (int i = 0; i < lines.Length; i++)
            RL.Raylib.DrawText(lines[i], 2 * Margin, Margin + LineGap + Margin / 2 + i * (FontSize + LineGap), FontSize, new RL.Color(200, 255, 200, 255));
    }
}
