using System.Numerics;
using LapRacer.Engine;
using static LapRacer.Game.Palette;
using static LapRacer.Game.UiKit;
using static LapRacer.Game.DailyRewardNames;
using static LapRacer.Game.MenuPopUpNames;

namespace LapRacer.Game;

// The pop-ups over the menu: first-run privacy and name, errors, purchases, rewards and quitting.
public sealed partial class MainMenuScene
{
    void PopUps()
    {
        var s = selections;
        var centre = new Vector2(0.5f, 1);

        var (privacy, pb) = PopUp(popUps, PrivacyPopUp, new Vector2(720, 300), "Privacy Policy");
        Body(pb, "PrivacyText", "LapRacer keeps your progress, coins and name on this computer. " +
            "Please read our privacy policy and accept it to start racing.", 720);
        s.privacyPopUp = privacy;
        s.privacyVisitButton = Button(pb, PrivacyVisitButton, "Read Policy", centre, new Vector2(-150, -30), new Vector2(260, 62), null);
        s.privacyAcceptButton = Button(pb, PrivacyAcceptButton, "Accept", centre, new Vector2(150, -30), new Vector2(260, 62), null, Accent, "Confirm", 28);

        var (name, nb) = PopUp(popUps, UserNamePopUp, new Vector2(680, 360), "Your racing name");
        Body(nb, "NameHint", "At least 5 characters. It goes on your number plate.", 680);
        s.userNamePopUp = name;
        s.userNameInput = UiBuilder.InputField(nb, UserNameInput, "Type your name", new Vector2(520, 60), 28);
        s.userNameInput.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 168), new Vector2(520, 60));
        s.userNameInput.characterLimit = DisplayName.MaxLength;
        Button(nb, NameLaterButton, "Later", centre, new Vector2(-150, -30), new Vector2(260, 62), () => name.SetActive(false), null, "CLickCancel");
        Button(nb, SaveNameButton, "Save", centre, new Vector2(150, -30), new Vector2(260, 62), s.SaveUserName, Accent, "Confirm", 28);

        var (error, eb) = PopUp(popUps, ErrorPopUp, new Vector2(640, 320), "Oops!");
        s.errorPopUp = handler.ErrorPopUp = error;
        s.errorInfoText = handler.errorInfoText = Body(eb, ErrorInfoText, "", 640);
        Button(eb, ErrorOkButton, "OK", centre, new Vector2(0, -30), new Vector2(240, 62), () => error.SetActive(false), null, "CLickCancel");

        var (buy, bb) = PopUp(popUps, BuyCarPopUp, new Vector2(600, 330), "Buy this car?");
        s.buyCarPopUp = buy;
        var price = Node(bb, "PopUpPrice", new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(260, 64));
        Coin(price, "PopUpCoin", new Vector2(0, 0.5f), new Vector2(20, 0), 48);
        s.buyPopUpcarPriceText = Label(price, PopUpPriceText, "", 40, new Vector2(0, 0.5f), new Vector2(84, 0), new Vector2(170, 56), TextAnchor.MiddleLeft, Gold);
        Button(bb, CancelBuyButton, "Cancel", centre, new Vector2(-140, -30), new Vector2(240, 62), () => buy.SetActive(false), null, "CLickCancel");
        Button(bb, ConfirmBuyButton, "Buy", centre, new Vector2(140, -30), new Vector2(240, 62), s.BuyCar, Good, "Normal", 28);

        s.succesfullPurchasePopUp = Notice(SuccessfulPurchasePopUp, "Car bought!", "It is yours. Press Select to drive it.", PurchaseOkButton);
        s.failedPurchasePopUp = Notice(FailedPurchasePopUp, "Not enough coins", "Win races, claim your daily reward or watch an ad for more coins.", FailedOkButton);
        s.rewardPopUp = Notice(RewardPopUp, "Bonus!", "You got " + PlayerSelections.RewardCoins + " coins!", RewardOkButton);

        var daily = new GameObject("DailyRewardHandler").AddComponent<DailyRewardHandler>();
        daily.transform.SetParent(handler.transform, false);
        var (dailyPopUp, db) = PopUp(popUps, DailyRewardPopUp, new Vector2(600, 300), "Daily reward");
        daily.rewardPanel = dailyPopUp;
        daily.rewardText = Body(db, DailyRewardText, "", 600);
        Button(db, DailyRewardOkButton, "Great!", centre, new Vector2(0, -30), new Vector2(240, 62), () => dailyPopUp.SetActive(false), Accent, "Confirm");
        daily.dailyRewards = dailyRewards;

        var (quit, qb) = PopUp(popUps, QuitPopUp, new Vector2(560, 280), "Leave LapRacer?");
        handler.quitPopUp = quit;
        Body(qb, "QuitText", "Your progress is saved.", 560);
        Button(qb, QuitNoButton, "Stay", centre, new Vector2(-130, -30), new Vector2(220, 62), () => quit.SetActive(false), null, "CLickCancel");
        Button(qb, QuitYesButton, "Quit", centre, new Vector2(130, -30), new Vector2(220, 62), handler.CloseGame, Accent, "Confirm");
    }

    static Text Body(Transform box, string name, string text, float width)
    {
        var t = Label(box, name, text, 26, new Vector2(0.5f, 0), new Vector2(0, 84), new Vector2(width - 80, 76), TextAnchor.MiddleCenter, Muted);
        t.resizeTextMinSize = 16;
        return t;
    }

    GameObject Notice(string name, string title, string text, string okName)
    {
        var (popUp, box) = PopUp(popUps, name, new Vector2(600, 290), title);
        Body(box, name + "Text", text, 600);
        Button(box, okName, "OK", new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(240, 62), () => popUp.SetActive(false), Accent, "Confirm");
        return popUp;
    }
}
