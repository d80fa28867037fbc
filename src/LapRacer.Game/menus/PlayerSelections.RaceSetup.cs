using System.Globalization;
using LapRacer.Engine;
using LapRacer.Game.Kit;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;
using LapRacer.Game.Services;
using LapRacer.Game.TimeTrial;
using LapRacer.Game.Tracks;

namespace LapRacer.Game.Menus;

// The race side: the map panel with its locks and prices, the race options and the play button.
public partial class PlayerSelections
{
    public const int MinOpponents = 2, MaxOpponents = 5, MinLaps = 1, MaxLaps = 5, MinDifficulty = 1, MaxDifficulty = 4;
    /// <summary>Build positions 0 and 1 are the splash and the menu; map i's race scene is at i + 2.</summary>
    public const int FirstRaceSceneIndex = 2;

    public MapUnlockController? mapUnlockController;
    public LoadingScreenManager? loadingScreenManager;
    public Text? opponentsCountText, lapsCountText, difficultyLevelText;
    public Image? selectedMapImage;
    public List<Texture?> mapSprites = new();
    public Button? playButton;
    public List<int> mapPrices = new();
    public List<GameObject> levelButtons = new();
    public List<GameObject> levelLockImages = new();
    public GameObject? levelSelectionPlayButton;
    public Button? unlockLevelButton;
    public Text? levelPriceText;

    /// <summary>The label of a difficulty level 1 to 4.</summary>
    public static string DifficultyLabel(int level) => level switch
    {
        1 => "Easy",
        2 => "Medium",
        3 => "Hard",
        _ => "Random",
    };

    public void ChangeOpponentsCount(int val)
    {
        selectedOpponents = Mathf.Clamp(selectedOpponents + val, MinOpponents, MaxOpponents);
        PreferenceStore.SetInt(PPConst.RaceOpponents, selectedOpponents);
        if (opponentsCountText is not null) opponentsCountText.text = selectedOpponents.ToString(CultureInfo.InvariantCulture);
    }

    public void ChangeLapsCount(int val)
    {
        selectedLapCount = Mathf.Clamp(selectedLapCount + val, MinLaps, MaxLaps);
        PreferenceStore.SetInt(PPConst.RaceLaps, selectedLapCount);
        if (lapsCountText is not null) lapsCountText.text = selectedLapCount.ToString(CultureInfo.InvariantCulture);
    }

    public void ChangeDifficultyLevel(int val)
    {
        SelecteddifficultyLevel = Mathf.Clamp(SelecteddifficultyLevel + val, MinDifficulty, MaxDifficulty);
        PreferenceStore.SetInt(PPConst.RaceDifficulty, SelecteddifficultyLevel);
        if (difficultyLevelText is not null) difficultyLevelText.text = DifficultyLabel(SelecteddifficultyLevel);
    }

    public void SelectMap(int mapIndex)
    {
        selectedMap = mapIndex;
        PreferenceStore.SetInt(PPConst.RaceMap, mapIndex);
        if (selectedMapImage is not null && mapIndex >= 0 && mapIndex < mapSprites.Count) selectedMapImage.sprite = mapSprites[mapIndex];
        CheckIfLevelLocked(mapIndex);
    }

    /// <summary>
    /// Refreshes map <paramref name="levelIndex"/>'s lock icon. The panel's play and unlock buttons and the price
    /// belong to the chosen map, so they follow only when this is the chosen one: an unlock of another map
    /// must not offer a race on a locked map.
    /// </summary>
    public void CheckIfLevelLocked(int levelIndex)
    {
        bool locked = !UserData.CheckLevel(levelIndex);
        if (levelIndex >= 0 && levelIndex < levelLockImages.Count) levelLockImages[levelIndex].SetActive(locked);
        if (levelIndex != selectedMap) return;
        levelSelectionPlayButton?.SetActive(!locked);
        unlockLevelButton?.gameObject.SetActive(locked);
        if (levelPriceText is not null) levelPriceText.text = "$" + PriceOf(levelIndex).ToString(CultureInfo.InvariantCulture);
    }

    int PriceOf(int mapIndex) => mapIndex >= 0 && mapIndex < mapPrices.Count ? mapPrices[mapIndex] : 0;

    /// <summary>Buys the chosen map and completes the progress bar that leads to it.</summary>
    public void UnlockLevel()
    {
        int m = selectedMap;
        int price = PriceOf(m);
        if (!UserData.CheckUserCoins(price))
        {
            audioManager?.PlayClip(ClipNames.Error);
            failedPurchasePopUp?.SetActive(true);
            return;
        }
        audioManager?.PlayClip(ClipNames.Purchase);
        // Coins, the unlock and the completed bar are one change: a crash keeps all of it or none.
        PreferenceStore.Batch(() =>
        {
            UserData.UnlockLevel(m, price);
            CheckIfLevelLocked(m);
            UpdateCoinsUI();
            if (mapUnlockController is { } progress && m - 1 >= 0 && m - 1 < progress.maps.Count)
            {
                UserData.SetTotalLevelPlayed(progress.maps[m - 1].mapUlockAmount);
                progress.UpdateProgressBar(m - 1, false);
            }
        });
    }

    /// <summary>Starts an offline race on the chosen map.</summary>
    public void PlayGame()
    {
        GameMode = 0;
        EventManager.OnHideBanner?.Invoke();
        string scene = GetNameFromIndex(selectedMap + FirstRaceSceneIndex);
        if (loadingScreenManager is not null) loadingScreenManager.LoadScene(scene);
        else SceneManager.LoadScene(scene);
    }

    /// <summary>Starts the time trial of the chosen map.</summary>
    public void PlayTimeTrial()
    {
        GameMode = 0;
        EventManager.OnHideBanner?.Invoke();
        string scene = TimeTrialScene.NameOf(selectedMap);
        if (loadingScreenManager is not null) loadingScreenManager.LoadScene(scene);
        else SceneManager.LoadScene(scene);
    }

    public void ShowInterstitialAd() => AdsManager.Instance.ShowInterstitialAds();

    static string GetNameFromIndex(int BuildIndex) => Scene.SceneNameOf(SceneManager.GetScenePathByBuildIndex(BuildIndex));

    // The set-up the player chose last time, within today's limits; a map locked since then gives way to the first.
    void GameSettingsMenu()
    {
        int map = PreferenceStore.GetInt(PPConst.RaceMap, 0);
        selectedMap = map >= 0 && map < TrackCatalog.Count && UserData.CheckLevel(map) ? map : 0;
        selectedOpponents = Mathf.Clamp(PreferenceStore.GetInt(PPConst.RaceOpponents, 3), MinOpponents, MaxOpponents);
        selectedLapCount = Mathf.Clamp(PreferenceStore.GetInt(PPConst.RaceLaps, 2), MinLaps, MaxLaps);
        SelecteddifficultyLevel = Mathf.Clamp(PreferenceStore.GetInt(PPConst.RaceDifficulty, 1), MinDifficulty, MaxDifficulty);
        if (opponentsCountText is not null) opponentsCountText.text = selectedOpponents.ToString(CultureInfo.InvariantCulture);
        if (lapsCountText is not null) lapsCountText.text = selectedLapCount.ToString(CultureInfo.InvariantCulture);
        if (difficultyLevelText is not null) difficultyLevelText.text = DifficultyLabel(SelecteddifficultyLevel);
        if (selectedMapImage is not null && selectedMap < mapSprites.Count) selectedMapImage.sprite = mapSprites[selectedMap];
    }
}
