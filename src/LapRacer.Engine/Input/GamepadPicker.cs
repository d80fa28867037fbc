namespace LapRacer.Engine;

/// <summary>
/// With several pads plugged in, the first one that moves drives, and keeps driving until it is unplugged; the
/// others are ignored meanwhile, so a second pad lying on the sofa cannot steer.
/// </summary>
public sealed class GamepadPicker
{
    /// <summary>How far a stick or trigger must go before the pad counts as moved.</summary>
    public const float MoveThreshold = 0.5f;

    /// <summary>The driving pad's index; -1 while none has moved.</summary>
    public int Active { get; private set; } = -1;

    /// <summary>
    /// Picks the pad for this frame from the connected ones (<paramref name="connected"/> by index) and asks
    /// <paramref name="moved"/> only about pads that could take over.
    /// </summary>
    public int Update(ReadOnlySpan<bool> connected, Func<int, bool> moved)
    {
        if (Active >= 0 && (Active >= connected.Length || !connected[Active])) Active = -1;
        if (Active >= 0) return Active;
        for (int i = 0; i < connected.Length; i++)
            if (connected[i] && moved(i))
            {
                Active = i;
                break;
            }
        return Active;
    }

    /// <summary>Whether a pad's reading shows a hand on it: a button down, a stick pushed or a trigger pulled.</summary>
    public static bool Moved(IReadOnlyCollection<GamepadButton> buttons, ReadOnlySpan<float> axes)
    {
        if (buttons.Count > 0) return true;
        for (int a = 0; a < axes.Length; a++)
        {
            // Triggers rest at -1 on some systems and at 0 on others: only a pull past the threshold counts.
            bool moved = a >= (int)GamepadAxis.LeftTrigger ? axes[a] > MoveThreshold : Math.Abs(axes[a]) > MoveThreshold;
            if (moved) return true;
        }
        return false;
    }
}
