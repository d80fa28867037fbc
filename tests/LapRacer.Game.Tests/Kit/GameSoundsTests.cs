/*
 * Checks the samples of the game's sound clips: the one-shots are short, every clip peaks within
 * range, and the two loops join without a jump.
 */
using LapRacer.Engine;
using LapRacer.Game.Kit;

namespace LapRacer.Game.Tests;

public class GameSoundsTests
{
    [Fact]
    public void Sounds_are_short_audible_within_range_and_made_once()
    {
        AudioClip[] oneShots = [GameSounds.Click, GameSounds.Confirm, GameSounds.Cancel, GameSounds.Toggle, GameSounds.Error, GameSounds.Purchase, GameSounds.Chat, GameSounds.Coin];
        Assert.All(oneShots, c => Assert.InRange(c.length, 0.03f, 1f));
        Assert.All(oneShots.Append(GameSounds.Engine).Append(GameSounds.Music), c =>
        {
            // The peak is the largest absolute sample, so a swing to -0.8 counts as 0.8.
            float peak = 0;
            foreach (var s in c.Data) peak = MathF.Max(peak, MathF.Abs(s));
            Assert.InRange(peak, 0.1f, 1f);
        });
        Assert.Equal(ClipNames.CLickCancel, GameSounds.Cancel.name);
        // Two reads must give the same object, so playing a sound does not build it again.
        Assert.Same(GameSounds.Coin, GameSounds.Coin);
    }

    [Fact]
    public void The_loops_end_where_they_begin()
    {
        foreach (var loop in new[] { GameSounds.Engine, GameSounds.Music })
        {
            var d = loop.Data;
            // The step across the join is no bigger than the steps inside the sound.
            float biggest = 0;
            for (int i = 1; i < d.Length; i++) biggest = MathF.Max(biggest, MathF.Abs(d[i] - d[i - 1]));
            // The join runs from the last sample back to the first; 1e-4 leaves room for float
            // rounding.
            Assert.True(MathF.Abs(d[0] - d[^1]) <= biggest + 1e-4f, loop.name);
        }
        Assert.Equal(8f, GameSounds.Music.length, 2);
    }
}
