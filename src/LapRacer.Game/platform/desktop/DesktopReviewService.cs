namespace LapRacer.Game.Platform.Desktop;

/// <summary>
/// The desktop's stand-in for a store review: a rating dialog in the game, shown at most once per run. Like a
/// store, it decides on its own whether to show it; the game never learns the answer.
/// </summary>
public sealed class DesktopReviewService : IReviewService
{
    bool shownThisRun;

    public IReviewClient CreateClient() => new Client(this);

    sealed class Client(DesktopReviewService service) : IReviewClient
    {
        public ReviewOperation<ReviewTicket> RequestReviewFlow()
        {
            var op = new ReviewOperation<ReviewTicket>();
            op.Complete(ReviewErrorCode.NoError, new ReviewTicket());
            return op;
        }

        public ReviewOperation<ReviewTicket> LaunchReviewFlow(ReviewTicket ticket)
        {
            var op = new ReviewOperation<ReviewTicket>();
            if (service.shownThisRun)
            {
                op.Complete(ReviewErrorCode.NoError, null);
                return op;
            }
            service.shownThisRun = true;
            var buttons = new List<PlatformDialogButton>();
            for (int stars = 1; stars <= 5; stars++)
                buttons.Add(new(DialogNames.ReviewStar + stars, new string('★', stars), () => op.Complete(ReviewErrorCode.NoError, null)));
            buttons.Add(new(DialogNames.ReviewNotNow, "Not now", () => op.Complete(ReviewErrorCode.NoError, null), Cancel: true));
            PlatformDialogs.Show(DialogNames.ReviewDialog, "Enjoying LapRacer?", "Click a star to rate it. Your rating helps other racers find the game.", buttons);
            return op;
        }
    }
}
