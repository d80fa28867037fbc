namespace LapRacer.Game.Platform;

/// <summary>The second network's initialisation, load and show callbacks, all on the main thread.</summary>
public interface ISecondaryAdListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(SecondaryAdError error, string message);
    void OnAdLoaded(string placementId);
    void OnAdFailedToLoad(string placementId, SecondaryAdError error, string message);
    void OnShowFailure(string placementId, SecondaryAdError error, string message);
    void OnShowStart(string placementId);
    void OnShowClick(string placementId);
    void OnShowComplete(string placementId, ShowCompletionState completionState);
}
