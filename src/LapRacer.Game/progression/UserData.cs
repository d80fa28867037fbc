using LapRacer.Engine;
using LapRacer.Game.Menus;

namespace LapRacer.Game.Progression;

/// <summary>
/// The player's stored data. Every call goes to the preference store at once; nothing is cached, so a change
/// made anywhere is seen by the next read everywhere.
/// </summary>
public static class UserData
{
    /// <summary>AI opponent names. The repeats are kept: a repeated name is drawn more often.</summary>
    public static readonly IReadOnlyList<string> namesList =
    [
        "Anees", "Lakshmi", "Aryan", "Sofia", "Rohan", "Emma", "Ayaan", "Amelia", "Zara", "Ethan",
        "Muhammad", "Liam", "Harper", "Isabella", "Noah", "Sophia", "Oliver", "Olivia", "Ella", "James",
        "Nathan", "Aiden", "Fatima", "Yusuf", "Alex", "Daniel", "Grace", "Mia", "Lara", "Isaac",
        "Anna", "Eva", "Oscar", "Noor", "Ava", "Alina", "Zayn", "Zainab", "Maya", "Aria",
        "Lucas", "Mila", "Nora", "Amir", "Harriet", "Ella", "Harry", "Isla", "Finn", "Emilia",
        "George", "Neha", "Arjun", "Jasmine", "Vivaan", "Chloe", "Veer", "Zoe", "Vihaan", "Alice",
        "Ananya", "Zoey", "Kabir", "Grace", "Reyansh", "Hannah", "Ishan", "Eleanor", "Shlok", "Harper",
        "Kian", "Madison", "Advait", "Elizabeth", "Kartikeya", "Eva", "Krish", "Stella", "Ishaan", "Scarlett",
        "Pranav", "Sarah", "Shaurya", "Evelyn", "Rudra", "Victoria", "Yash", "Avery", "Vedant", "Addison",
        "Aditya", "Aubrey", "Darsh", "Lily", "Kian", "Nova", "Arnav", "Penelope", "Atharva", "Grace",
        "Vihaan", "Riley", "Arjun", "Hailey", "Veer", "Aria", "Advait", "Luna", "Rudra", "Eliana",
        "Shaurya", "Emery", "Pranav", "Ivy",
    ];

    /// <summary>
    /// The graphics quality a first run stores: the best of Low, Medium and High that keeps this machine at
    /// 60 frames a second with half of each frame to spare, measured on a few test frames when there is a window;
    /// Low without one.
    /// </summary>
    public static int FirstRunQualityLevel
        => QualitySettings.MeasuredLevel([1, 2, PlayerSelections.HighQualityLevel], FirstRunFrameBudgetMs, 1);

    // A race frame should take at most half of a 60 Hz frame, leaving the other half for a race's busiest moments
    // (the whole pack in view, effects) and for whatever else the machine runs, so the first level a player sees
    // never stutters; higher levels are one setting away. Measured on software GL, a race frame at each level took
    // 1.0 to 1.3 times the test view (cars, HUD and mini-map come on top), and more with the whole pack in view:
    // the budget allows 1.5.
    const double FirstRunFrameBudgetMs = 1000.0 / 60 / 2 / 1.5;

    /// <summary>
    /// The values a new player starts with: a name, the coins, car 0, map 0 and the settings. Each is written
    /// only to a store that has never held it, all in one transaction, so a restart never takes back coins or
    /// purchases and a start cut short is completed by the next one.
    /// </summary>
    public static void AddInitialValues(int coins)
    {
        PreferenceStore.Batch(() =>
        {
            Initial(PPConst.UserName, () => PreferenceStore.SetString(PPConst.UserName, "Player" + GameRandom.Range(1000, 10000).ToString(System.Globalization.CultureInfo.InvariantCulture)));
            Initial(PPConst.Coins, () => PreferenceStore.SetInt(PPConst.Coins, coins));
            Initial(PPConst.SavedCar, () => PreferenceStore.SetInt(PPConst.SavedCar, 0));
            Initial(PPConst.Car + 0, () => UnlockCar(0));
            Initial(PPConst.Map + 0, () => UnlockLevel(0));
            Initial(PPConst.QualityLevel, () => PreferenceStore.SetInt(PPConst.QualityLevel, FirstRunQualityLevel));
            Initial(PPConst.Volume, () => PreferenceStore.SetFloat(PPConst.Volume, 0.75f));
            Initial(PPConst.ControlType, () => PreferenceStore.SetInt(PPConst.ControlType, 0));
            Initial(PPConst.VehicleBehavior, () => PreferenceStore.SetInt(PPConst.VehicleBehavior, 3));
            Initial(PPConst.Damage, () => PreferenceStore.SetInt(PPConst.Damage, 0));
            Initial(PPConst.ReverseCamera, () => PreferenceStore.SetInt(PPConst.ReverseCamera, 1));
            Initial(PPConst.SensitivityVal, () => PreferenceStore.SetFloat(PPConst.SensitivityVal, 2.75f));
            Initial(PPConst.Music, () => PreferenceStore.SetFloat(PPConst.Music, 0.65f));
        });
    }

    static void Initial(string key, Action write)
    {
        if (!PreferenceStore.HasKey(key)) write();
    }

    public static void AddCoins(int amount) => PreferenceStore.SetInt(PPConst.Coins, PreferenceStore.GetInt(PPConst.Coins) + amount);
    public static void SubtractCoins(int amount) => PreferenceStore.SetInt(PPConst.Coins, PreferenceStore.GetInt(PPConst.Coins) - amount);
    /// <summary>Pays a reward that was already paid once more: takes it back and adds it twice, as one change.</summary>
    public static void DoubleReward(int reward) => PreferenceStore.Batch(() =>
    {
        SubtractCoins(reward);
        AddCoins(2 * reward);
    });

    public static bool CheckUserCoins(int coins) => PreferenceStore.GetInt(PPConst.Coins) >= coins;

    public static bool CheckCar(int carIndex) => PreferenceStore.GetInt(PPConst.Car + carIndex) != 0;
    public static void UnlockCar(int carIndex) => PreferenceStore.SetInt(PPConst.Car + carIndex, 1);
    public static void BuyCar(int carIndex, int price) => PreferenceStore.Batch(() =>
    {
        SubtractCoins(price);
        UnlockCar(carIndex);
    });

    public static void SaveCarColor(int carIndex, int colorNum) => PreferenceStore.SetInt("Car" + carIndex + "ColorNumber", colorNum);
    public static int GetCarColor(int carIndex) => PreferenceStore.GetInt("Car" + carIndex + "ColorNumber");

    public static bool CheckLevel(int levelIndex) => PreferenceStore.GetInt(PPConst.Map + levelIndex) != 0;
    public static void UnlockLevel(int levelIndex) => PreferenceStore.SetInt(PPConst.Map + levelIndex, 1);
    public static void UnlockLevel(int levelIndex, int price) => PreferenceStore.Batch(() =>
    {
        SubtractCoins(price);
        UnlockLevel(levelIndex);
    });

    public static int GetTotalLevelPlayed() => PreferenceStore.GetInt(PPConst.Level);
    public static void SetTotalLevelPlayed(int levelIndex) => PreferenceStore.SetInt(PPConst.Level, levelIndex);
    public static int GetProgressFilledCount() => PreferenceStore.GetInt(PPConst.ProgressBarCount);
    public static void SetProgressFilledCount(int value) => PreferenceStore.SetInt(PPConst.ProgressBarCount, value);
    public static float GetFilledProgress(int mapIndex) => PreferenceStore.GetFloat(PPConst.ProgressBar + mapIndex);
    public static void SetFilledProgress(float amount, int mapIndex) => PreferenceStore.SetFloat(PPConst.ProgressBar + mapIndex, amount);
    public static int GetMapAccessAmount() => PreferenceStore.GetInt(PPConst.MapAccessAmount);
    public static void SetMapAccessAmount(int amount) => PreferenceStore.SetInt(PPConst.MapAccessAmount, amount);

    public static int CheckQualitySettings() => PreferenceStore.GetInt(PPConst.QualityLevel);
    public static int CheckControlType() => PreferenceStore.GetInt(PPConst.ControlType);
    public static int CheckBehavior() => PreferenceStore.GetInt(PPConst.VehicleBehavior);
    public static int CheckDamage() => PreferenceStore.GetInt(PPConst.Damage);
    public static int CheckReverseCamera() => PreferenceStore.GetInt(PPConst.ReverseCamera);

    public static bool CheckIfPrivacyAccepted() => PreferenceStore.GetInt(PPConst.Privacy) != 0;
    public static void PrivacyAccepted() => PreferenceStore.SetInt(PPConst.Privacy, 1);

    public static int GetInAppReview() => PreferenceStore.GetInt(PPConst.InAppReview);
    public static void SetInAppReview(int value) => PreferenceStore.SetInt(PPConst.InAppReview, value);

    /// <summary>
    /// Distinct names in draw order. The table holds fewer distinct names than entries, so a request beyond
    /// that count is cut to it rather than drawing for ever.
    /// </summary>
    /// <param name="except">A name never drawn, whatever its case: the player's own, so no opponent races under it.</param>
    public static List<string> GetRandomNames(int totalNames, string? except = null)
    {
        bool Allowed(string name) => except is null || !string.Equals(name, except.Trim(), StringComparison.OrdinalIgnoreCase);
        int wanted = Math.Min(totalNames, namesList.Distinct().Count(Allowed));
        var names = new List<string>();
        while (names.Count < wanted)
        {
            var name = namesList[GameRandom.Range(0, namesList.Count)];
            if (Allowed(name) && !names.Contains(name)) names.Add(name);
        }
        return names;
    }

    /// <summary>Distinct integers from 0 to range − 1 in draw order; at most <paramref name="range"/> of them, so the draw always ends.</summary>
    public static List<int> GetRandomNumbers(int range, int count)
    {
        int wanted = Math.Min(count, Math.Max(range, 0));
        var numbers = new List<int>();
        while (numbers.Count < wanted)
        {
            int n = GameRandom.Range(0, range);
            if (!numbers.Contains(n)) numbers.Add(n);
        }
        return numbers;
    }
}
