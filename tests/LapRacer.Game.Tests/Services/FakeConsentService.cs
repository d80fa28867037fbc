/*
 * Calls each consent callback inside the very call that asked, with the error field the test set,
 * where null reports no error. The counter rises before the callback runs, so code in the callback
 * already sees its own call counted.
 */
using LapRacer.Game.Platform;

namespace LapRacer.Game.Tests.Services;

/// <summary>A consent service that answers at once with the outcome the test set.</summary>
sealed class FakeConsentService : IConsentService
{
    public FormError? updateError, formError, optionsError;
    public bool canRequestAds = true;
    public PrivacyOptionsRequirementStatus status = PrivacyOptionsRequirementStatus.Required;
    public int updates, forms, optionForms;

    public void Update(ConsentRequestParameters request, Action<FormError?> onUpdated) { updates++; onUpdated(updateError); }
    public void LoadAndShowConsentFormIfRequired(Action<FormError?> onFormDone) { forms++; onFormDone(formError); }
    public void ShowPrivacyOptionsForm(Action<FormError?> onClosed) { optionForms++; onClosed(optionsError); }
    public bool CanRequestAds => canRequestAds;
    public PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus => status;
}
