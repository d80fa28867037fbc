using LapRacer.Engine;

namespace LapRacer.Game.Platform.Desktop;

/// <summary>
/// Privacy consent on the desktop: a form in the game asking whether ads may use the player's data. By default
/// it is asked on the first run and the answer is kept in the preference store; the launch settings can make it
/// asked every run or never. While consent applies, the privacy options stay reachable to change the answer.
/// </summary>
public sealed class DesktopConsentService : IConsentService
{
    public const string PreferenceKey = "ConsentAnswer";
    const int Unanswered = 0, Consented = 1, Refused = 2;

    readonly ConsentRequirement requirement;
    bool updated;
    bool askThisRun;

    public DesktopConsentService(ConsentRequirement requirement) => this.requirement = requirement;

    int Answer => PreferenceStore.GetInt(PreferenceKey);

    public bool CanRequestAds => updated && (requirement == ConsentRequirement.Never || Answer == Consented);

    public PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus => !updated
        ? PrivacyOptionsRequirementStatus.Unknown
        : requirement == ConsentRequirement.Never ? PrivacyOptionsRequirementStatus.NotRequired : PrivacyOptionsRequirementStatus.Required;

    public void Update(ConsentRequestParameters request, Action<FormError?> onUpdated)
    {
        updated = true;
        askThisRun = requirement == ConsentRequirement.Always || (requirement == ConsentRequirement.Remembered && Answer == Unanswered);
        onUpdated(null);
    }

    public void LoadAndShowConsentFormIfRequired(Action<FormError?> onFormDone)
    {
        if (!updated) { onFormDone(new FormError(1, "Consent information has not been updated.")); return; }
        if (!askThisRun) { onFormDone(null); return; }
        askThisRun = false;
        ShowForm("Your privacy matters",
            "LapRacer shows ads for its own cars and tracks. May the ad services use data from this device to choose the ads you see? You can change this later with the Ad Privacy button in the main menu.",
            onFormDone);
    }

    public void ShowPrivacyOptionsForm(Action<FormError?> onClosed)
    {
        if (PrivacyOptionsRequirementStatus != PrivacyOptionsRequirementStatus.Required)
        {
            onClosed(new FormError(2, "Privacy options are not required."));
            return;
        }
        string now = Answer == Consented ? "You allow ads to use data from this device." : "You do not allow ads to use data from this device.";
        ShowForm("Privacy options", now + " Choose again:", onClosed);
    }

    static void ShowForm(string title, string body, Action<FormError?> onDone) => PlatformDialogs.Show(DialogNames.ConsentForm, title, body,
    [
        new(DialogNames.ConsentRefuseButton, "Do not consent", () => { PreferenceStore.SetInt(PreferenceKey, Refused); onDone(null); }),
        new(DialogNames.ConsentAcceptButton, "Consent", () => { PreferenceStore.SetInt(PreferenceKey, Consented); onDone(null); }, Primary: true),
    ]);
}
