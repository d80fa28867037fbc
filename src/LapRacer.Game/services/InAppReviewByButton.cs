using LapRacer.Engine;

namespace LapRacer.Game.Services;

/// <summary>The rate-us button: asks for a review, then rests for 5 seconds so a second click does nothing.</summary>
public class InAppReviewByButton : Behaviour
{
    public const float RestSeconds = 5f;

    public Button? rateUsButton;

    public override void Start() => rateUsButton?.onClick.AddListener(RequestReview);

    public override void OnDestroy() => rateUsButton?.onClick.RemoveListener(RequestReview);

    void RequestReview()
    {
        InAppReviewManager.Instance.OnRequestReview();
        if (rateUsButton is not null) rateUsButton.interactable = false;
        Invoke(EnableButton, RestSeconds);
    }

    public void EnableButton()
    {
        if (rateUsButton is not null) rateUsButton.interactable = true;
    }
}
