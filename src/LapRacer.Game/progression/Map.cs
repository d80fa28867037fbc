using System.Collections;
using System.Globalization;
using LapRacer.Engine;
using LapRacer.Game.Menus;

namespace LapRacer.Game.Progression;

/// <summary>One progress bar of the map panel: entry i fills with finished races and unlocks map i + 1.</summary>
public class Map
{
    public const float MAX_FILL_BAR_AMOUNT = 1;
    // Sums of float shares land a hair away from 1 (3 × 1/3 or 10 × 0.1); closer than this counts as full.
    const float FullTolerance = 1e-4f;

    public int currentMapIndex;
    public int mapUlockAmount = 1;
    public float mapProgressBarFillSpeed = 8;
    public Image? progressBar;
    public Text? textPercent;

    /// <summary>Shows the stored fill.</summary>
    public void InitialFillMap()
    {
        float f = UserData.GetFilledProgress(currentMapIndex);
        SetFill(f);
        SetPercent(f * 100);
    }

    /// <summary>Adds <paramref name="amount"/> to the bar; all its work is done before the first frame it waits for.</summary>
    public IEnumerator FillProgressBar(float amount, PlayerSelections? playerSelection, bool directFill)
    {
        float fill = progressBar?.fillAmount ?? 0;
        float target = fill + amount;
        if (MathF.Abs(target - MAX_FILL_BAR_AMOUNT) < FullTolerance) target = MAX_FILL_BAR_AMOUNT;
        float percent = target * 100;
        // The easing steps toward the target are never drawn (the whole fill runs before the next frame), and at
        // large stored values they stop moving before they arrive; the bar goes straight to its target instead.
        SetFill(target);
        SetPercent(percent);
        if (playerSelection is not null) UnlockMapIfProgressBarComplete(playerSelection);
        yield return null;
    }

    void UnlockMapIfProgressBarComplete(PlayerSelections playerSelection)
    {
        if (progressBar is null || progressBar.fillAmount != MAX_FILL_BAR_AMOUNT) return;
        UserData.UnlockLevel(currentMapIndex + 1);
        playerSelection.CheckIfLevelLocked(currentMapIndex + 1);
        UserData.SetTotalLevelPlayed(0);
        UserData.SetProgressFilledCount(0);
    }

    internal void SetFill(float f)
    {
        if (progressBar is not null) progressBar.fillAmount = f;
    }

    // The stored fill is a running sum that may pass 1 (or, in a damaged store, go below 0); the number stays
    // within what the bar can show.
    void SetPercent(float percent)
    {
        if (textPercent is not null) textPercent.text = Math.Clamp(float.IsNaN(percent) ? 0 : percent, 0, MAX_FILL_BAR_AMOUNT * 100).ToString("F0", CultureInfo.InvariantCulture);
    }
}
