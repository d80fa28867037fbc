/*
 * Hooks itself to DailyRewards in Awake and, for a claimed day, opens the panel, words the prize
 * and adds its amount to the coins.
 */
using System.Globalization;
using LapRacer.Engine;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;

namespace LapRacer.Game.Menus;

/// <summary>Pays a claimed daily prize into the coin balance and shows what was won.</summary>
public class DailyRewardHandler : Behaviour
{
    public DailyRewards? dailyRewards;
    public GameObject? rewardPanel;
    public Text? rewardText;

    public override void Awake()
    {
        if (dailyRewards is not null) dailyRewards.onClaimPrize = OnClaimPrize;
    }

    public void OnClaimPrize(int day)
    {
        rewardPanel?.SetActive(true);
        if (dailyRewards?.GetReward(day) is not { } prize) return;
        // An amount below 1 names the unit alone.
        if (rewardText is not null)
            rewardText.text = prize.Amount >= 1
                ? string.Format(CultureInfo.InvariantCulture, "You got {0} {1}!", prize.Amount, prize.Unit)
                : string.Format(CultureInfo.InvariantCulture, "You got {0}!", prize.Unit);
        UserData.AddCoins(prize.Amount);
        // Raised after the coins are added, so listeners that read the balance see the new one.
        EventManager.OnUpdateUserCoins?.Invoke();
    }
}
