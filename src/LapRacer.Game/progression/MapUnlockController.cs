using LapRacer.Engine;
using LapRacer.Game.Menus;

namespace LapRacer.Game.Progression;

/// <summary>
/// The map panel's progress bars. Each time the panel is shown it turns the races finished since the last
/// opening into bar fill and unlocks the next map when a bar is full; all of it lives in the store.
/// </summary>
public class MapUnlockController : Behaviour
{
    public PlayerSelections? playerSelection;
    public List<Map> maps = new();
    public int mapToUnlock = -1;

    public override void OnEnable()
    {
        InitializeProgressBar();
        mapToUnlock = GetTheMapToUnlock();
        SetMapAccessAmount(mapToUnlock);
        UpdateProgressBar(mapToUnlock, false);
    }

    /// <summary>Adds the races not yet counted to the bar of entry <paramref name="mapToUnlock"/>.</summary>
    public void UpdateProgressBar(int mapToUnlock, bool directFill)
    {
        if (mapToUnlock < 0 || mapToUnlock >= maps.Count) return;
        var entry = maps[mapToUnlock];
        entry.SetFill(UserData.GetFilledProgress(mapToUnlock));
        int amount = entry.mapUlockAmount;
        int n = FillUpProgressBarAmount();
        if (n < 1) return;
        if (entry.progressBar is not null && entry.progressBar.fillAmount == Map.MAX_FILL_BAR_AMOUNT) return;
        float share = 1f / amount * n;
        StartCoroutine(entry.FillProgressBar(share, playerSelection, directFill));
        StoreProgressBarValues(share, mapToUnlock);
    }

    public void StoreProgressBarValues(float fillAmount, int mapToUnlock)
    {
        UserData.SetFilledProgress(UserData.GetFilledProgress(mapToUnlock) + fillAmount, mapToUnlock);
        UserData.SetProgressFilledCount(UserData.GetTotalLevelPlayed());
        this.mapToUnlock = GetTheMapToUnlock();
    }

    /// <summary>The share of a bar one race fills.</summary>
    public float GetFillPercent(float totalLevels) => 1 / totalLevels;

    void InitializeProgressBar()
    {
        foreach (var m in maps) m.InitialFillMap();
    }

    int GetTheMapToUnlock()
    {
        for (int i = 0; i < maps.Count; i++)
            if (!UserData.CheckLevel(maps[i].currentMapIndex)) return i - 1;
        return maps.Count - 1;
    }

    int FillUpProgressBarAmount() => UserData.GetTotalLevelPlayed() - UserData.GetProgressFilledCount();

    void SetMapAccessAmount(int currentMap)
    {
        if (currentMap >= 0 && currentMap < maps.Count) UserData.SetMapAccessAmount(maps[currentMap].mapUlockAmount);
    }
}
