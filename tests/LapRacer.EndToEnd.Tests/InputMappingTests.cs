/*
 * Compares the engine's input enums with Raylib's as plain integers, because a value cast from one
 * to the other only works while the numbers agree. One test walks through the keys to find numbers
 * Raylib lacks; the theories pin chosen members to their counterparts, which also catches a number
 * that is valid but belongs to something else.
 */
using LapRacer.Engine;
using RL = Raylib_cs;

namespace LapRacer.EndToEnd.Tests;

/// <summary>The window backend maps our input enums to Raylib's by value; these pin the values to Raylib's meaning.</summary>
public class InputMappingTests
{
    [Fact]
    public void Every_key_is_a_Raylib_key_code()
    {
        // None is left out of the check. The cast to int is needed because Enum.IsDefined throws
        // when given a value of another enum type.
        foreach (var k in Enum.GetValues<Key>().Where(k => k != Key.None))
            Assert.True(Enum.IsDefined(typeof(RL.KeyboardKey), (int)k), $"{k} = {(int)k}");
    }

    /// <summary>
    /// Membership alone would let two keys be swapped; these pairs fix the meaning, such as A being
    /// 65 on both sides.
    /// </summary>
    [Theory]
    [InlineData(Key.A, RL.KeyboardKey.A)]
    [InlineData(Key.D0, RL.KeyboardKey.Zero)]
    [InlineData(Key.Space, RL.KeyboardKey.Space)]
    [InlineData(Key.Escape, RL.KeyboardKey.Escape)]
    [InlineData(Key.Left, RL.KeyboardKey.Left)]
    [InlineData(Key.Up, RL.KeyboardKey.Up)]
    [InlineData(Key.LeftShift, RL.KeyboardKey.LeftShift)]
    [InlineData(Key.F12, RL.KeyboardKey.F12)]
    public void Keys_mean_the_same_key(Key ours, RL.KeyboardKey raylib) => Assert.Equal((int)raylib, (int)ours);

    /// <summary>
    /// Raylib names face buttons by position, so South is the lower one of the right-hand group.
    /// Its Trigger1 is the shoulder and Trigger2 the trigger below it.
    /// </summary>
    [Theory]
    [InlineData(GamepadButton.DpadUp, RL.GamepadButton.LeftFaceUp)]
    [InlineData(GamepadButton.DpadLeft, RL.GamepadButton.LeftFaceLeft)]
    [InlineData(GamepadButton.South, RL.GamepadButton.RightFaceDown)]
    [InlineData(GamepadButton.East, RL.GamepadButton.RightFaceRight)]
    [InlineData(GamepadButton.LeftShoulder, RL.GamepadButton.LeftTrigger1)]
    [InlineData(GamepadButton.RightTrigger, RL.GamepadButton.RightTrigger2)]
    [InlineData(GamepadButton.Start, RL.GamepadButton.MiddleRight)]
    [InlineData(GamepadButton.RightStick, RL.GamepadButton.RightThumb)]
    public void Gamepad_buttons_mean_the_same_button(GamepadButton ours, RL.GamepadButton raylib) => Assert.Equal((int)raylib, (int)ours);

    /// <summary>
    /// Axes are numbered apart from buttons, so RightTrigger needs a check here as well as among
    /// the buttons.
    /// </summary>
    [Theory]
    [InlineData(GamepadAxis.LeftX, RL.GamepadAxis.LeftX)]
    [InlineData(GamepadAxis.RightY, RL.GamepadAxis.RightY)]
    [InlineData(GamepadAxis.RightTrigger, RL.GamepadAxis.RightTrigger)]
    public void Gamepad_axes_mean_the_same_axis(GamepadAxis ours, RL.GamepadAxis raylib) => Assert.Equal((int)raylib, (int)ours);

    [Theory]
    [InlineData(MouseButton.Left, RL.MouseButton.Left)]
    [InlineData(MouseButton.Right, RL.MouseButton.Right)]
    [InlineData(MouseButton.Middle, RL.MouseButton.Middle)]
    public void Mouse_buttons_mean_the_same_button(MouseButton ours, RL.MouseButton raylib) => Assert.Equal((int)raylib, (int)ours);
}
