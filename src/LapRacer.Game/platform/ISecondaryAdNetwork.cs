namespace LapRacer.Game.Platform;

/// <summary>The second ad network: placements loaded and shown by identifier, answered through a listener.</summary>
public interface ISecondaryAdNetwork
{
    bool IsInitialized { get; }
    void Initialize(string gameId, bool testMode, ISecondaryAdListener listener);
    void Load(string placementId, ISecondaryAdListener listener);
    /// <summary>A placement that is not loaded fails to show.</summary>
    void Show(string placementId, ISecondaryAdListener listener);
}
