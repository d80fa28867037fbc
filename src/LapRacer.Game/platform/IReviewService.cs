namespace LapRacer.Game.Platform;

/// <summary>The store's in-app review service.</summary>
public interface IReviewService
{
    IReviewClient CreateClient();
}
