using LapRacer.Engine;

namespace LapRacer.Game;

/// <summary>Asks the store for its review prompt; the desktop has no store, so the request is only logged.</summary>
public class InAppReviewManager : MySingleton<InAppReviewManager>
{
    public void OnRequestReview() => Log.Info("In-app review requested");
}
