/*
 * Checks how the outcome of the consent step decides whether the first ad network is started and
 * whether the privacy button can be used. Each test builds the step in a headless host through
 * ConsentStep, either with a fake consent service whose answers it sets or with none, which brings
 * up the desktop form. The step starts the network through the shared AdsManager, so the
 * constructor puts fake networks there first, and the tests count the starts on the fake. Calling
 * ConsentStep again within a test stands for another visit to the scene, with the earlier answer
 * still stored.
 */
using LapRacer.Engine;
using LapRacer.Game.Menus;
using LapRacer.Game.Platform;
using LapRacer.Game.Platform.Desktop;
using LapRacer.Game.Services;

namespace LapRacer.Game.Tests.Services;

public class AdsConsentTests : IDisposable
{
    readonly TestHost t = new();
    readonly FakePrimaryNetwork first = new();
    readonly List<(LogLevel level, string text)> log = new();

    public AdsConsentTests()
    {
        // Subscribed before the platform and the manager are set up, so errors logged during
        // set-up would show in the tests' error lists too.
        Log.MessageLogged += OnLog;
        t.UsePlatform("consent=remembered");
        var ads = AdsManager.Instance;
        ads.primaryNetwork = first;
        ads.secondaryNetwork = new FakeSecondaryNetwork();
    }

    void OnLog(LogLevel level, string text) => log.Add((level, text));

    public void Dispose()
    {
        // The event is static and would otherwise keep this test's handler, and with it the test
        // object, after the test is over.
        Log.MessageLogged -= OnLog;
        t.Dispose();
    }

    (AdsConsent consent, Button button) ConsentStep(IConsentService? service)
    {
        var canvas = UiBuilder.Canvas("Canvas");
        var button = UiBuilder.Button(canvas.transform, "PrivacyButton", "Privacy");
        var consent = new GameObject("Consent").AddComponent<AdsConsent>();
        consent.privacyButton = button;
        consent.consentService = service;
        // Enabled before the button was set: as in a built scene, the handler is subscribed on enable.
        consent.enabled = false;
        consent.enabled = true;
        // One frame passes before the caller checks anything, so the component has had its first
        // update.
        t.Step();
        return (consent, button);
    }

    /// <summary>
    /// Either error leaves the network off and the button unusable, although ads may be requested
    /// and options are required in those rows. Without an error the two results are independent:
    /// canRequestAds alone decides the start, and only the status Required makes the button usable.
    /// </summary>
    [Theory]
    // update fails, form fails, ads may be requested, options status -> network started, button usable, error logged
    [InlineData(true, false, true, PrivacyOptionsRequirementStatus.Required, false, false, "update failed")]
    [InlineData(false, true, true, PrivacyOptionsRequirementStatus.Required, false, false, "form failed")]
    [InlineData(false, false, false, PrivacyOptionsRequirementStatus.Required, false, true, null)]
    [InlineData(false, false, true, PrivacyOptionsRequirementStatus.Required, true, true, null)]
    [InlineData(false, false, true, PrivacyOptionsRequirementStatus.NotRequired, true, false, null)]
    [InlineData(false, false, true, PrivacyOptionsRequirementStatus.Unknown, true, false, null)]
    public void The_consent_outcome_decides_the_first_network_and_the_privacy_button(bool updateFails, bool formFails, bool canRequestAds,
        PrivacyOptionsRequirementStatus status, bool started, bool buttonUsable, string? error)
    {
        var service = new FakeConsentService
        {
            updateError = updateFails ? new FormError(1, "update failed") : null,
            formError = formFails ? new FormError(2, "form failed") : null,
            canRequestAds = canRequestAds,
            status = status,
        };
        var (_, button) = ConsentStep(service);

        Assert.Equal(started ? 1 : 0, first.initCalls);
        Assert.Equal(buttonUsable, button.interactable);
        // The form is asked for only once the update has succeeded, so a failed update leaves this
        // count at 0.
        Assert.Equal(updateFails ? 0 : 1, service.forms);
        // The whole list of errors is compared: one failure gives exactly one message, and a good
        // outcome gives none.
        Assert.Equal(error is null ? [] : [(LogLevel.Error, error)], log.Where(l => l.level == LogLevel.Error));
    }

    [Theory]
    [InlineData(null, PrivacyOptionsRequirementStatus.NotRequired, false)]
    [InlineData("no form", PrivacyOptionsRequirementStatus.Required, true)]
    public void The_privacy_button_clicks_open_the_options_and_update_the_button(string? error, PrivacyOptionsRequirementStatus after, bool usable)
    {
        // The answers are changed only after the step has run, so the button's first state comes
        // from the fake's defaults and its last from the status read after the click.
        var service = new FakeConsentService();
        var (consent, button) = ConsentStep(service);
        var sound = new GameObject("Sound");
        consent.audioManager = sound.AddComponent<AudioManager>();
        consent.audioManager.audioSource = sound.AddComponent<AudioSource>();
        consent.audioManager.clickNormal = new AudioClip("normal", new float[10], 44100);
        service.optionsError = error is null ? null : new FormError(3, error);
        service.status = after;

        t.Host.Ui.Click("PrivacyButton");

        Assert.Equal(1, service.optionForms);
        // The click handler also plays the normal click, which is why the step needs an audio
        // manager with a source and a clip here.
        Assert.Same(consent.audioManager.clickNormal, consent.audioManager.audioSource.clip);
        Assert.Equal(usable, button.interactable);
        Assert.Equal(error is null ? [] : [(LogLevel.Error, "Error showing privacy options form with error: " + error)],
            log.Where(l => l.level == LogLevel.Error));
    }

    [Fact]
    public void The_desktop_form_is_asked_once_then_remembered_and_each_visit_starts_the_network_again()
    {
        var (_, button) = ConsentStep(null);
        Assert.True(t.Host.Ui.IsVisible(DialogNames.ConsentForm));
        Assert.False(button.interactable);
        Assert.Equal(0, first.initCalls);

        t.Host.Ui.Click(DialogNames.ConsentAcceptButton);
        // The answer takes effect within the click itself, before another frame has run; the form
        // is checked to be gone only after a step.
        Assert.Equal(1, first.initCalls);
        Assert.True(button.interactable);
        t.Step();
        Assert.False(t.Host.Ui.IsVisible(DialogNames.ConsentForm));

        // The next visit of the scene: no form, and the network is started again.
        ConsentStep(null);
        Assert.False(t.Host.Ui.IsVisible(DialogNames.ConsentForm));
        // One start for each visit: the first from the accept click, the second from the
        // remembered answer.
        Assert.Equal(2, first.initCalls);
    }

    [Fact]
    public void Refusing_keeps_the_first_network_off_and_the_privacy_options_can_change_the_answer()
    {
        var (_, button) = ConsentStep(null);
        t.Host.Ui.Click(DialogNames.ConsentRefuseButton);
        t.Step();
        Assert.Equal(0, first.initCalls);
        Assert.True(button.interactable);

        t.Host.Ui.Click("PrivacyButton");
        Assert.True(t.Host.Ui.IsVisible(DialogNames.ConsentForm));
        t.Host.Ui.Click(DialogNames.ConsentAcceptButton);
        t.Step();
        ConsentStep(null);
        // A remembered yes starts the network on each visit, so a total of 1 means this visit
        // started it and accepting in the privacy options did not.
        Assert.Equal(1, first.initCalls);
    }

    /// <summary>
    /// With never, the network starts without a question and there are no options to reopen. With
    /// always, the stored answer is passed over, so the network and the button wait for a new one.
    /// </summary>
    [Theory]
    [InlineData("consent=never", false, 1, false)]
    [InlineData("consent=always", true, 0, false)]
    public void The_launch_setting_can_skip_the_form_or_ask_every_time(string option, bool formShown, int started, bool buttonUsable)
    {
        PreferenceStore.SetInt(DesktopConsentService.PreferenceKey, 1); // answered on an earlier run
        t.UsePlatform(option);
        // The constructor's setting is put back even when an assertion throws.
        try
        {
            var (_, button) = ConsentStep(null);
            Assert.Equal(formShown, t.Host.Ui.IsVisible(DialogNames.ConsentForm));
            Assert.Equal(started, first.initCalls);
            Assert.Equal(buttonUsable, button.interactable);
        }
        finally { t.UsePlatform("consent=remembered"); }
    }
}
