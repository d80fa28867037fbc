namespace LapRacer.Game.Platform;

/// <summary>One conversation with the store's in-app review.</summary>
public interface IReviewClient
{
    /// <summary>Done with a ticket and no error, or with an error.</summary>
    ReviewOperation<ReviewTicket> RequestReviewFlow();

    /// <summary>Done when the flow is over; whether a prompt was shown is the store's choice.</summary>
    ReviewOperation<ReviewTicket> LaunchReviewFlow(ReviewTicket ticket);
}
