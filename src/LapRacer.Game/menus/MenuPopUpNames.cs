/*
 * Holds the pop-ups' object names as compile-time constants, so that code which creates a widget
 * and code which refers to it cannot drift apart in spelling.
 */
namespace LapRacer.Game.Menus;

/// <summary>The names of the pop-ups over the menu and their widgets, shared by their builder, the menu's code and the tests.</summary>
public static class MenuPopUpNames
{
    /// <summary>
    /// Each value repeats its constant's own name, so rename both together. Keep the values
    /// distinct: MenuBackKey, for one, asks the UI about a button by name alone, and two widgets
    /// with one name could not be told apart there. Constants are also copied into assemblies that
    /// use them, so those need rebuilding after a change.
    /// </summary>
    public const string PrivacyPopUp = "PrivacyPopUp";
    public const string PrivacyVisitButton = "PrivacyVisitButton";
    public const string PrivacyAcceptButton = "PrivacyAcceptButton";
    public const string UserNamePopUp = "UserNamePopUp";
    public const string UserNameInput = "UserNameInput";
    public const string NameCounter = "NameCounter";
    public const string NameLaterButton = "NameLaterButton";
    public const string SaveNameButton = "SaveNameButton";
    public const string ErrorPopUp = "ErrorPopUp";
    public const string ErrorInfoText = "ErrorInfoText";
    public const string ErrorOkButton = "ErrorOkButton";
    public const string BuyCarPopUp = "BuyCarPopUp";
    public const string PopUpPriceText = "PopUpPriceText";
    public const string CancelBuyButton = "CancelBuyButton";
    public const string ConfirmBuyButton = "ConfirmBuyButton";
    public const string SuccessfulPurchasePopUp = "SuccessfulPurchasePopUp";
    public const string PurchaseOkButton = "PurchaseOkButton";
    public const string FailedPurchasePopUp = "FailedPurchasePopUp";
    public const string FailedOkButton = "FailedOkButton";
    public const string RewardPopUp = "RewardPopUp";
    public const string RewardOkButton = "RewardOkButton";
    public const string QuitPopUp = "QuitPopUp";
    public const string QuitNoButton = "QuitNoButton";
    public const string QuitYesButton = "QuitYesButton";
}
