using System.Globalization;
using LapRacer.Engine;
using LapRacer.Game.Progression;
using LapRacer.Game.Services;

namespace LapRacer.Game.Race;

/// <summary>
/// The results table both modes show: one row per racer (place, name, time, coins), the player's place with its
/// stars and remark, and the double-reward offer. The mode ranks and pays; the table shows what it is given.
/// </summary>
public sealed class RaceResults
{
    public GameObject? finishPanel;
    public Text[] positionLabelTexts = [], playerNamePositionsTexts = [], raceTimeTexts = [], rewardTexts = [];
    public Text? playerPositiontext;
    public GameObject[] stars = [];
    public Text? remarksText;
    public Button? doubleRewardButton, mainMenuFinishButton;
    public GameObject? rewardPopUp;
    public Text? totalRewardText;
    /// <summary>The coins paid for this race, which the double reward pays once more.</summary>
    public int userCoins;

    bool rewardDoubled;

    public static readonly string[] Places = ["1st", "2nd", "3rd", "4th", "5th", "6th"];

    public int Rows => positionLabelTexts.Length;

    public void HideRows()
    {
        for (int i = 0; i < Rows; i++) ShowRow(i, false);
    }

    /// <summary>Fills row <paramref name="place"/> − 1; places beyond the table are not shown.</summary>
    public void SetRow(int place, string name, string time, int coins)
    {
        int i = place - 1;
        if (i < 0 || i >= Rows) return;
        ShowRow(i, true);
        SetText(playerNamePositionsTexts, i, name);
        SetText(raceTimeTexts, i, time);
        SetText(rewardTexts, i, coins.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The player's place (from 1; 0 for none) with the mode's stars and remark for it.</summary>
    public void ShowPlace(int place, int[] starsForPlace, string[] remarks)
    {
        foreach (var star in stars) star.SetActive(false);
        if (place < 1 || place > starsForPlace.Length) return;
        if (playerPositiontext is not null) playerPositiontext.text = Places[place - 1];
        for (int i = 0; i < starsForPlace[place - 1] && i < stars.Length; i++) stars[i].SetActive(true);
        if (remarksText is not null) remarksText.text = remarks[place - 1];
    }

    /// <summary>Records the coins paid and offers to pay them once more after a rewarded ad.</summary>
    public void OfferDoubleReward(int paid)
    {
        userCoins = paid;
        if (doubleRewardButton is null) return;
        doubleRewardButton.onClick.RemoveAllListeners();
        doubleRewardButton.onClick.AddListener(() => AdsManager.Instance.ShowRewardedAds(GiveDoubleReward));
        doubleRewardButton.interactable = AdsManager.Instance.CanShowAds;
    }

    // One ad, one extra reward: a second completion before the button greys out must not pay twice.
    void GiveDoubleReward()
    {
        if (rewardDoubled) return;
        rewardDoubled = true;
        if (doubleRewardButton is not null) doubleRewardButton.interactable = false;
        rewardPopUp?.SetActive(true);
        if (totalRewardText is not null) totalRewardText.text = " Congratulations!!\n You Got $" + 2 * userCoins;
        UserData.DoubleReward(userCoins);
    }

    void ShowRow(int i, bool shown)
    {
        foreach (var column in new[] { positionLabelTexts, playerNamePositionsTexts, raceTimeTexts, rewardTexts })
            if (i < column.Length) column[i].gameObject.SetActive(shown);
    }

    static void SetText(Text[] column, int i, string value)
    {
        if (i < column.Length) column[i].text = value;
    }
}
