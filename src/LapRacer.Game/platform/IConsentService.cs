namespace LapRacer.Game.Platform;

/// <summary>The platform's privacy-consent service; each callback carries an error, or null on success.</summary>
public interface IConsentService
{
    /// <summary>Answers once the consent information is current.</summary>
    void Update(ConsentRequestParameters request, Action<FormError?> onUpdated);

    /// <summary>Answers when the form step is over: shown and answered, or not needed.</summary>
    void LoadAndShowConsentFormIfRequired(Action<FormError?> onFormDone);

    /// <summary>Answers when the privacy options form has been closed.</summary>
    void ShowPrivacyOptionsForm(Action<FormError?> onClosed);

    bool CanRequestAds { get; }

    PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus { get; }
}
