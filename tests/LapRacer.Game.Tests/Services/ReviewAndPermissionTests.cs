/*
 * Checks the in-app review flow and the microphone permission, partly with fakes answered by hand
 * and partly with the desktop services and their dialogs. A test sets its fake or platform first,
 * then makes the request or adds the component, and then steps frames so that the work can run.
 * The constructor makes the platform ask for permissions, and a test that needs another answer
 * replaces that setting before adding its component.
 */
using LapRacer.Engine;
using LapRacer.Game.Menus;
using LapRacer.Game.Platform;
using LapRacer.Game.Platform.Desktop;
using LapRacer.Game.Services;

namespace LapRacer.Game.Tests.Services;

public class ReviewAndPermissionTests : IDisposable
{
    readonly TestHost t = new();
    readonly List<(LogLevel level, string text)> log = new();

    public ReviewAndPermissionTests()
    {
        // TestHost starts with permissions granted, which would keep the prompt from opening.
        t.UsePlatform("permissions=ask");
        Log.MessageLogged += OnLog;
    }

    void OnLog(LogLevel level, string text) => log.Add((level, text));

    public void Dispose()
    {
        // The event is static and outlives this instance: without the removal it would keep the
        // instance alive and go on adding messages to its list.
        Log.MessageLogged -= OnLog;
        t.Dispose();
    }

    /// <summary>
    /// Service and client in one object, so one set of fields records the whole flow. Each request
    /// or launch makes a new operation that stays pending until the test completes it.
    /// </summary>
    sealed class FakeReviews : IReviewService, IReviewClient
    {
        public int clients, requests;
        public readonly List<ReviewTicket> launched = new();
        public ReviewOperation<ReviewTicket>? pendingRequest, pendingLaunch;

        public IReviewClient CreateClient() { clients++; return this; }
        public ReviewOperation<ReviewTicket> RequestReviewFlow() { requests++; return pendingRequest = new(); }
        public ReviewOperation<ReviewTicket> LaunchReviewFlow(ReviewTicket ticket) { launched.Add(ticket); return pendingLaunch = new(); }
    }

    [Theory]
    [InlineData(ReviewErrorCode.NoError, 1)]
    [InlineData(ReviewErrorCode.ErrorRequestingFlow, 0)]
    public void The_review_flow_is_launched_with_the_ticket_only_when_the_request_succeeds(ReviewErrorCode error, int launches)
    {
        var reviews = new FakeReviews();
        InAppReviewManager.Instance.reviewService = reviews;
        InAppReviewManager.Instance.OnRequestReview();
        Assert.Equal(1, reviews.requests);
        t.Run(1);
        Assert.Empty(reviews.launched); // waits for the store's answer across frames

        var ticket = new ReviewTicket();
        // The failing case completes with a null ticket, as there is nothing to launch. The
        // manager notices the result in the next step.
        reviews.pendingRequest!.Complete(error, error == ReviewErrorCode.NoError ? ticket : null);
        t.Step();
        Assert.Equal(launches, reviews.launched.Count);
        if (launches > 0) Assert.Same(ticket, reviews.launched[0]);
        // Holds for both cases: a failed request must not log anything either.
        Assert.Empty(log);
    }

    [Fact]
    public void The_desktop_store_shows_its_rating_dialog_at_most_once_per_run()
    {
        var reviews = InAppReviewManager.Instance;
        reviews.OnRequestReview();
        t.Step();
        Assert.True(t.Host.Ui.IsVisible(DialogNames.ReviewDialog));
        // The star's name is the shared constant with its number appended.
        t.Host.Ui.Click(DialogNames.ReviewStar + 5);
        t.Step();

        reviews.OnRequestReview();
        // A full second of frames, so that a dialog opened with some delay would be caught too.
        t.Run(1);
        Assert.False(t.Host.Ui.IsVisible(DialogNames.ReviewDialog));
    }

    [Fact]
    public void The_rate_us_button_ignores_clicks_for_5_seconds_after_each_request()
    {
        var reviews = new FakeReviews();
        InAppReviewManager.Instance.reviewService = reviews;
        var canvas = UiBuilder.Canvas("Canvas");
        var button = UiBuilder.Button(canvas.transform, MainMenuNames.RateUsButton, "Rate us");
        button.gameObject.AddComponent<InAppReviewByButton>().rateUsButton = button;
        t.Step();

        t.Host.Ui.Click(MainMenuNames.RateUsButton);
        Assert.Equal(1, reviews.clients);
        Assert.False(button.interactable);
        // 4.9 s lies just inside the 5 s wait, and the 0.2 s further down makes 5.1 s, just past
        // it. The margins keep the test off the exact frame where the button comes back.
        t.Run(4.9f);
        // TryClick, because the click is expected to be refused. The unchanged client count then
        // shows that no request got through.
        Assert.False(t.Host.Ui.TryClick(MainMenuNames.RateUsButton, out _));
        Assert.Equal(1, reviews.clients);

        t.Run(0.2f);
        Assert.True(button.interactable);
        t.Host.Ui.Click(MainMenuNames.RateUsButton);
        Assert.Equal(2, reviews.clients);
    }

    /// <summary>
    /// The granted answer is fixed for the object's life: asking is recorded but does not change
    /// it.
    /// </summary>
    sealed class FakePermissions(bool granted) : IPermissionService
    {
        public readonly List<string> asked = new();
        public bool HasUserAuthorizedPermission(string permission) => granted;
        public void RequestUserPermission(string permission) => asked.Add(permission);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void The_microphone_is_asked_for_only_when_not_granted(bool granted, int asks)
    {
        var service = new FakePermissions(granted);
        // The fake is put in place before the first step, so the component finds it when it checks
        // the permission.
        new GameObject("Permissions").AddComponent<AndroidPermissions>().permissionService = service;
        t.Step();
        Assert.Equal(asks, service.asked.Count);
        // Assert.All passes on an empty list, so the granted case rests on the count above.
        Assert.All(service.asked, p => Assert.Equal("android.permission.RECORD_AUDIO", p));
    }

    // A desktop has no runtime permission prompts: by default the service answers as the system would, at once.
    [Theory]
    [InlineData("", true)]
    [InlineData("permissions=granted", true)]
    [InlineData("permissions=denied", false)]
    public void The_launch_setting_can_answer_for_the_player_and_by_default_nobody_is_asked(string setting, bool granted)
    {
        // Replaces the constructor's "permissions=ask", which would open the prompt.
        t.UsePlatform(setting);
        new GameObject("Permissions").AddComponent<AndroidPermissions>();
        t.Step();
        Assert.False(t.Host.Ui.IsVisible(DialogNames.PermissionPrompt));
        Assert.Equal(granted, new DesktopPermissionService().HasUserAuthorizedPermission(AndroidPermissions.Microphone));
    }

    [Theory]
    [InlineData(DialogNames.PermissionAllowButton, true)]
    [InlineData(DialogNames.PermissionDenyButton, false)]
    public void The_desktop_prompt_remembers_the_answer_and_does_not_ask_again(string answer, bool granted)
    {
        new GameObject("Permissions").AddComponent<AndroidPermissions>();
        t.Step();
        Assert.True(t.Host.Ui.IsVisible(DialogNames.PermissionPrompt));
        t.Host.Ui.Click(answer);
        t.Step();
        // Read through a new service object, so the answer must be kept outside the instance that
        // showed the prompt.
        Assert.Equal(granted, new DesktopPermissionService().HasUserAuthorizedPermission(AndroidPermissions.Microphone));

        // A second component checks the permission again. After a denial it is still not granted,
        // so only the remembered answer keeps the prompt closed.
        new GameObject("Permissions again").AddComponent<AndroidPermissions>();
        t.Run(0.5f);
        Assert.False(t.Host.Ui.IsVisible(DialogNames.PermissionPrompt));
    }

    [Fact]
    public void Dialogs_asked_for_together_come_one_after_the_other()
    {
        new GameObject("Permissions").AddComponent<AndroidPermissions>();
        // Both requests are made before the same step. The permission prompt takes the screen
        // first, and the review dialog waits until it is answered.
        InAppReviewManager.Instance.OnRequestReview();
        t.Step();
        Assert.True(t.Host.Ui.IsVisible(DialogNames.PermissionPrompt));
        Assert.False(t.Host.Ui.IsVisible(DialogNames.ReviewDialog));
        t.Host.Ui.Click(DialogNames.PermissionAllowButton);
        t.Step();
        Assert.True(t.Host.Ui.IsVisible(DialogNames.ReviewDialog));
    }
}
