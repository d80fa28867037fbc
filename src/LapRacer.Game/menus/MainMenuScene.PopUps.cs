/*
 * Builds the menu's pop-ups on their own canvas and hands them to the components that open or fill
 * them: PlayerSelections, the menu handler and the daily reward handler. PopUp supplies a window
 * and its inner box, Body adds the message text, and Notice combines the two for windows that need
 * nothing but an OK button. Closing is mostly a lambda that deactivates the window. PopUps has to
 * run after DailyRewardsPanel, whose result it passes on, and before OnlinePanels, which reads the
 * handler fields set here.
 */
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Kit;
using LapRacer.Game.Race;
using static LapRacer.Game.Kit.Anchors;
using static LapRacer.Game.Kit.Palette;
using static LapRacer.Game.Kit.UiKit;
using static LapRacer.Game.Menus.DailyRewardNames;
using static LapRacer.Game.Menus.MenuPopUpNames;

namespace LapRacer.Game.Menus;

// The pop-ups over the menu: first-run privacy and name, errors, purchases, rewards and quitting.
public sealed partial class MainMenuScene
{
    void PopUps()
    {
        var s = selections;

        var (privacy, pb) = PopUp(popUps, PrivacyPopUp, new Vector2(720, 300), "Privacy Policy");
        Body(pb, "PrivacyText", "LapRacer keeps your progress, coins and name on this computer. " +
            "Please read our privacy policy and accept it to start racing.", 720);
        s.privacyPopUp = privacy;
        // Both privacy buttons get a null action, so they play their click and nothing more until
        // code that holds these fields adds a listener.
        s.privacyVisitButton = Button(pb, PrivacyVisitButton, "Read Policy", new Spot(Bottom, new(-150, -30), new(260, 62)), null);
        s.privacyAcceptButton = Button(pb, PrivacyAcceptButton, "Accept",
            new Spot(Bottom, new(150, -30), new(260, 62)), null, color: Accent, clip: ClipNames.Confirm, fontSize: 28);

        var (name, nb) = PopUp(popUps, UserNamePopUp, new Vector2(680, 360), "Your racing name");
        Body(nb, "NameHint", "At least 5 characters. It goes on your number plate.", 680);
        s.userNamePopUp = name;
        s.userNameInput = UiBuilder.InputField(nb, UserNameInput, "Type your name", new Vector2(520, 60), 28);
        s.userNameInput.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 168), new Vector2(520, 60));
        // The input and the counter use the same constant, so the counter reaches its full state
        // exactly when the field stops taking characters.
        s.userNameInput.characterLimit = DisplayName.MaxLength;
        // A longer name typed or pasted is cut at the limit: the counter says so.
        var counter = Label(nb, NameCounter, NameCount(""), 20, new Spot(Top, new(130, 238), new(260, 28)), alignment: TextAnchor.MiddleRight, color: Muted);
        // Runs on every change of the text, typed or pasted. The colour test is the same as the
        // one in NameCount, so gold and the "no more fits" wording appear together.
        s.userNameInput.onValueChanged.AddListener(v =>
        {
            counter.text = NameCount(v);
            counter.color = v.Length >= DisplayName.MaxLength ? Gold : Muted;
        });
        // Later just hides the window and does not store what was typed. Save goes to SaveUserName
        // and does not close the window here.
        Button(nb, NameLaterButton, "Later", new Spot(Bottom, new(-150, -30), new(260, 62)), () => name.SetActive(false), clip: ClipNames.CLickCancel);
        Button(nb, SaveNameButton, "Save", new Spot(Bottom, new(150, -30), new(260, 62)), s.SaveUserName, color: Accent, clip: ClipNames.Confirm, fontSize: 28);

        var (error, eb) = PopUp(popUps, ErrorPopUp, new Vector2(640, 320), "Oops!");
        // Selections and handler share one error window and one text, so a new message replaces
        // the last. OnlinePanels later gives the same pair to the network manager.
        s.errorPopUp = handler.ErrorPopUp = error;
        s.errorInfoText = handler.errorInfoText = Body(eb, ErrorInfoText, "", 640);
        Button(eb, ErrorOkButton, "OK", new Spot(Bottom, new(0, -30), new(240, 62)), () => error.SetActive(false), clip: ClipNames.CLickCancel);

        var (buy, bb) = PopUp(popUps, BuyCarPopUp, new Vector2(600, 330), "Buy this car?");
        s.buyCarPopUp = buy;
        var price = Node(bb, "PopUpPrice", new Spot(Top, new(0, 120), new(260, 64)));
        Coin(price, "PopUpCoin", Left, new Vector2(20, 0), 48);
        s.buyPopUpcarPriceText = Label(price, PopUpPriceText, "", 40, new Spot(Left, new(84, 0), new(170, 56)), alignment: TextAnchor.MiddleLeft, color: Gold);
        Button(bb, CancelBuyButton, "Cancel", new Spot(Bottom, new(-140, -30), new(240, 62)), () => buy.SetActive(false), clip: ClipNames.CLickCancel);
        // Buy runs BuyCar without hiding this window first, while Cancel hides it and changes
        // nothing else.
        Button(bb, ConfirmBuyButton, "Buy", new Spot(Bottom, new(140, -30), new(240, 62)), s.BuyCar, color: Good, fontSize: 28);

        s.succesfullPurchasePopUp = Notice(SuccessfulPurchasePopUp, "Car bought!", "It is yours. Press Select to drive it.", PurchaseOkButton);
        s.failedPurchasePopUp = Notice(FailedPurchasePopUp, "Not enough coins", "Win races, claim your daily reward or watch an ad for more coins.", FailedOkButton);
        // The amount is put into the text once, while the menu is built, and it comes from
        // PlayerSelections.RewardCoins so the wording follows that value.
        s.rewardPopUp = Notice(RewardPopUp, "Bonus!", "You got " + PlayerSelections.RewardCoins + " coins!", RewardOkButton);

        var daily = new GameObject("DailyRewardHandler").AddComponent<DailyRewardHandler>();
        daily.transform.SetParent(handler.transform, false);
        var (dailyPopUp, db) = PopUp(popUps, DailyRewardPopUp, new Vector2(600, 300), "Daily reward");
        daily.rewardPanel = dailyPopUp;
        daily.rewardText = Body(db, DailyRewardText, "", 600);
        Button(db, DailyRewardOkButton, "Great!", new Spot(Bottom, new(0, -30), new(240, 62)),
            () => dailyPopUp.SetActive(false), color: Accent, clip: ClipNames.Confirm);
        // Takes the component that DailyRewardsPanel stored. If that method had not run yet, this
        // would hand over null.
        daily.dailyRewards = dailyRewards;

        var (quit, qb) = PopUp(popUps, QuitPopUp, new Vector2(560, 280), "Leave LapRacer?");
        // The main panel's Quit button was built earlier, but it reads this field when clicked, so
        // setting it here is soon enough.
        handler.quitPopUp = quit;
        Body(qb, "QuitText", "Your progress is saved.", 560);
        Button(qb, QuitNoButton, "Stay", new Spot(Bottom, new(-130, -30), new(220, 62)), () => quit.SetActive(false), clip: ClipNames.CLickCancel);
        // OnlinePanels looks this button up by its name constant inside the quit pop-up, so the
        // name is part of the wiring.
        Button(qb, QuitYesButton, "Quit", new Spot(Bottom, new(130, -30), new(220, 62)), handler.CloseGame, color: Accent, clip: ClipNames.Confirm);
    }

    /// <summary>
    /// At or above the limit both numbers are the limit itself, so the count can't read higher than
    /// its maximum. An empty name gives 0 before the slash, and a name of 7 below the limit gives
    /// 7.
    /// </summary>
    static string NameCount(string name) => name.Length >= DisplayName.MaxLength
        ? $"{DisplayName.MaxLength}/{DisplayName.MaxLength} · no more fits"
        : $"{name.Length}/{DisplayName.MaxLength}";

    /// <summary>
    /// Leaves 40 free on each side, so a box 720 wide gets text 640 wide. The text is returned so
    /// that callers such as the error and daily reward windows can fill it later.
    /// </summary>
    static Text Body(Transform box, string name, string text, float width)
    {
        var t = Label(box, name, text, 26, new Spot(Top, new(0, 84), new(width - 80, 76)), color: Muted);
        t.resizeTextMinSize = 16;
        return t;
    }

    /// <summary>
    /// Object names are derived from the window's name, with "Text" added for the message, so two
    /// notices need different names to be told apart. OK hides the window and does nothing else.
    /// </summary>
    GameObject Notice(string name, string title, string text, string okName)
    {
        var (popUp, box) = PopUp(popUps, name, new Vector2(600, 290), title);
        Body(box, name + "Text", text, 600);
        Button(box, okName, "OK", new Spot(Bottom, new(0, -30), new(240, 62)), () => popUp.SetActive(false), color: Accent, clip: ClipNames.Confirm);
        return popUp;
    }
}
