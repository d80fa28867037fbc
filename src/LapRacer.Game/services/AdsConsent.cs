using LapRacer.Engine;
using LapRacer.Game.Kit;
using LapRacer.Game.Menus;
using LapRacer.Game.Platform;

namespace LapRacer.Game.Services;

/// <summary>
/// The privacy-consent step of its scene: brings the consent information up to date, shows the form when it is
/// needed, and starts the first ad network only when consent allows ad requests. The privacy button reopens the
/// privacy options and is usable only when the consent service says such an entry point is required.
/// </summary>
public class AdsConsent : Behaviour
{
    public Button? privacyButton;
    public AudioManager? audioManager;
    /// <summary>The consent service; the platform's unless set.</summary>
    public IConsentService? consentService;

    public override void OnEnable() => privacyButton?.onClick.AddListener(ShowPrivacyOptionForm);

    public override void OnDisable() => privacyButton?.onClick.RemoveListener(ShowPrivacyOptionForm);

    public override void Start()
    {
        consentService ??= PlatformServices.Current.Consent;
        // Made unusable before asking, so a service that answers at once still leaves the button right.
        if (privacyButton is not null) privacyButton.interactable = false;
        consentService.Update(new ConsentRequestParameters(), updateError =>
        {
            if (updateError is not null)
            {
                Log.Error(updateError.Message);
                return;
            }
            consentService.LoadAndShowConsentFormIfRequired(formError =>
            {
                if (formError is not null)
                {
                    Log.Error(formError.Message);
                    return;
                }
                if (consentService.CanRequestAds) AdsManager.Instance.InitializeAds();
                UpdatePrivacyButton();
            });
        });
    }

    public void ShowPrivacyOptionForm()
    {
        audioManager?.PlayClip(ClipNames.Normal);
        consentService?.ShowPrivacyOptionsForm(error =>
        {
            if (error is not null) Log.Error("Error showing privacy options form with error: " + error.Message);
            UpdatePrivacyButton();
        });
    }

    void UpdatePrivacyButton()
    {
        if (privacyButton is not null && consentService is not null)
            privacyButton.interactable = consentService.PrivacyOptionsRequirementStatus == PrivacyOptionsRequirementStatus.Required;
    }
}
