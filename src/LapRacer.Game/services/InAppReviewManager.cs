using System.Collections;
using LapRacer.Engine;
using LapRacer.Game.Platform;

namespace LapRacer.Game.Services;

/// <summary>
/// Runs the store's in-app review flow on request. The store decides whether a prompt appears; nothing comes
/// back to the caller, and a failed request ends quietly.
/// </summary>
public class InAppReviewManager : MySingleton<InAppReviewManager>
{
    /// <summary>The store's review service; the platform's unless set.</summary>
    public IReviewService? reviewService;

    IReviewClient? reviewManager;
    ReviewTicket? playReviewInfo;

    public void OnRequestReview() => StartCoroutine(RequestReview());

    IEnumerator RequestReview()
    {
        reviewService ??= PlatformServices.Current.Review;
        reviewManager = reviewService.CreateClient();
        var request = reviewManager.RequestReviewFlow();
        yield return Wait.Until(() => request.IsDone);
        if (request.Error != ReviewErrorCode.NoError || request.Result is null) yield break;
        playReviewInfo = request.Result;
        var launch = reviewManager.LaunchReviewFlow(playReviewInfo);
        yield return Wait.Until(() => launch.IsDone);
        playReviewInfo = null;
    }
}
