using LapRacer.Engine;

namespace LapRacer.Game.Menus;

/// <summary>
/// Glides a horizontal list to a position. Each time the list is shown it opens a quarter of the way in and
/// glides to its start; once the player drags it or turns the wheel over it, it stays where the player leaves it.
/// </summary>
public class ScrollController : Behaviour, IBeginDragHandler, IScrollHandler
{
    const float OpeningPosition = 0.25f;
    const float CloseEnough = 0.00002f;

    public float smoothTime = 0.5f;
    public ScrollRect? horizontalScrollView;
    public float targetNormalizedPosition;
    public bool isScrolling;
    public bool isUserInteracting;

    public override void Awake() => horizontalScrollView ??= GetComponent<ScrollRect>();

    public override void OnEnable()
    {
        isUserInteracting = false;
        if (horizontalScrollView is not null)
        {
            host.Ui.UpdateLayout();
            horizontalScrollView.horizontalNormalizedPosition = OpeningPosition;
        }
        targetNormalizedPosition = 0;
        isScrolling = true;
    }

    public override void Update()
    {
        if (isUserInteracting)
        {
            isScrolling = false;
            return;
        }
        if (!isScrolling || horizontalScrollView is null) return;
        float position = horizontalScrollView.horizontalNormalizedPosition;
        position += (targetNormalizedPosition - position) * Mathf.Clamp01(smoothTime * Time.deltaTime);
        horizontalScrollView.horizontalNormalizedPosition = position;
        if (MathF.Abs(horizontalScrollView.horizontalNormalizedPosition - targetNormalizedPosition) < CloseEnough) isScrolling = false;
    }

    public void SmoothScroll(float targetNormalizedPosition)
    {
        this.targetNormalizedPosition = Mathf.Clamp01(targetNormalizedPosition);
        isScrolling = true;
    }

    public void OnBeginDrag(PointerEventData eventData) => isUserInteracting = true;

    public void OnScroll(PointerEventData eventData) => isUserInteracting = true;
}
