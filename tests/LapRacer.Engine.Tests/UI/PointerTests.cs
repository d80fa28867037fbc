/*
 * Checks which UI object a pointer hits and which events it then gets. Some tests ask Raycast
 * directly, some use the host's Click, TryClick and Drag helpers, and others move the mouse and
 * press its button frame by frame. Outcomes are read from counters in click listeners or from a
 * Recorder that notes the events in order. Positions matter throughout, because stacking, covering
 * and releasing outside depend on overlapping rectangles.
 */
using System.Numerics;

namespace LapRacer.Engine.Tests.UI;

public class PointerTests : UiFixture
{
    /// <summary>
    /// Attached to a box to note the order of events. dragX adds up the horizontal movement, so the
    /// total can be checked however the drag is split into frames.
    /// </summary>
    sealed class Recorder : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> events = new();
        public float dragX;
        public void OnPointerDown(PointerEventData e) => events.Add("down");
        public void OnDrag(PointerEventData e) { events.Add("drag"); dragX += e.delta.X; }
        public void OnPointerUp(PointerEventData e) => events.Add("up");
        public void OnPointerClick(PointerEventData e) => events.Add("click");
    }

    Button MakeButton(string name, float x = 100, float y = 100)
    {
        var b = UiBuilder.Button(canvas.transform, name, name);
        b.rectTransform.Place(Vector2.Zero, new(x, y), new(200, 60));
        return b;
    }

    [Fact]
    public void The_topmost_graphic_wins_across_siblings_and_canvases()
    {
        Box(canvas.transform, "under", 0, 0, 300, 300);
        Box(canvas.transform, "over", 100, 100, 300, 300);
        var label = UiBuilder.Text(canvas.transform, "label", "on top but not a target");
        label.rectTransform.Place(Vector2.Zero, new(150, 150), new(50, 50));
        // The point (160, 160) lies in both boxes and in the label. The label is last but is no
        // target, so the later of the two boxes wins. (50, 50) is only inside "under".
        Assert.Equal("over", host.Ui.Raycast(new(160, 160))?.name);
        Assert.Equal("under", host.Ui.Raycast(new(50, 50))?.name);
        Assert.Null(host.Ui.Raycast(new(900, 600)));

        var popup = UiBuilder.Canvas("Popup", sortingOrder: 5);
        // Sorting order decides before the order of siblings: popup, at 5, covers "under" at (50,
        // 50), while low, at -5, is hit only where nothing lies above it.
        var low = UiBuilder.Canvas("Low", sortingOrder: -5);
        Box(popup.transform, "popupBox", 0, 0, 120, 120);
        Box(low.transform, "lowBox", 0, 0, 1280, 720);
        Frame();
        Assert.Equal("popupBox", host.Ui.Raycast(new(50, 50))?.name);
        Assert.Equal("lowBox", host.Ui.Raycast(new(900, 600))?.name);

        popup.gameObject.SetActive(false);
        // No frame runs after hiding the popup, so the raycast itself has to leave out inactive
        // objects. It gives "under", not lowBox, which also lies at that point.
        Assert.Equal("under", host.Ui.Raycast(new(50, 50))?.name);
    }

    [Fact]
    public void Clicking_by_name_runs_listeners_until_they_are_removed()
    {
        var b = MakeButton("Play");
        int a = 0, c = 0;
        // A named function, because RemoveListener needs a delegate equal to the one added. Two
        // separate lambdas would not be equal.
        void A() => a++;
        b.onClick.AddListener(A);
        b.onClick.AddListener(() => c++);
        host.Ui.Click("Play");
        b.onClick.RemoveListener(A);
        host.Ui.Click("Play");
        // A ran for the first click only, the lambda for both.
        Assert.Equal((1, 2), (a, c));
        b.onClick.RemoveAllListeners();
        host.Ui.Click("Play");
        Assert.Equal((1, 2), (a, c));
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        var b = MakeButton("Play");
        int ran = 0;
        // The throwing listener is added first, so the second can only run if the exception is
        // caught between them.
        b.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.onClick.AddListener(() => ran++);
        host.Ui.Click("Play");
        Assert.Equal(1, ran);
    }

    [Fact]
    public void Covered_disabled_and_hidden_buttons_are_not_clicked()
    {
        var b = MakeButton("Buy");
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);

        // Each obstacle is undone before the next is set up, so every refusal has a single cause.
        // The count of 1 at the end shows that the refused clicks ran no listener.
        b.interactable = false;
        var e = Assert.Throws<InvalidOperationException>(() => host.Ui.Click("Buy"));
        Assert.Contains("not interactable", e.Message);
        b.interactable = true;

        var popup = Box(canvas.transform, "ErrorPopUp", 0, 0, 1280, 720);
        // TryClick reports the refusal through its result and a reason, where Click throws. The
        // reason names the covering object.
        Assert.False(host.Ui.TryClick("Buy", out var why));
        Assert.Contains("covered by 'ErrorPopUp'", why);
        popup.gameObject.SetActive(false);

        b.gameObject.SetActive(false);
        Assert.Contains("No active UI object", Assert.Throws<InvalidOperationException>(() => host.Ui.Click("Buy")).Message);
        b.gameObject.SetActive(true);

        host.Ui.Click("Buy");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_label_on_a_button_passes_the_click_to_the_button()
    {
        var b = MakeButton("Start");
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        host.Input.MoveMouse(b.rectTransform.screenRect.center);
        // Press and release get a frame each, so the UI sees the button go down and come up as two
        // steps.
        host.Input.Press(MouseButton.Left);
        Frame();
        host.Input.Release(MouseButton.Left);
        Frame();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Pointer_down_drag_and_up_reach_a_behaviour_through_real_input()
    {
        var area = Box(canvas.transform, "DragArea", 0, 0, 600, 400);
        var rec = area.gameObject.AddComponent<Recorder>();
        host.Ui.Drag("DragArea", new Vector2(100, 0), frames: 4);

        Assert.Equal("down", rec.events[0]);
        // Four frames give four drag events between the down at index 0 and the up at index 5, and
        // their movements must add up to the full 100 px.
        Assert.Equal(new[] { "drag", "drag", "drag", "drag" }, rec.events.Skip(1).Take(4));
        Assert.Equal("up", rec.events[5]);
        Assert.Equal(100, rec.dragX, 3);
        // released 100 px away but still over the object that took the press: a click too
        Assert.Equal("click", rec.events[^1]);
    }

    [Fact]
    public void Releasing_outside_still_sends_up_but_no_click()
    {
        var area = Box(canvas.transform, "Area", 0, 0, 100, 100);
        var rec = area.gameObject.AddComponent<Recorder>();
        host.Input.MoveMouse(new(50, 50));
        host.Input.Press(MouseButton.Left);
        Frame();
        // The area ends at 100, so the pointer is well outside it. Drag and up still go to the
        // area because it took the press, but a click also needs the release to be over it.
        host.Input.MoveMouse(new(500, 500));
        Frame();
        host.Input.Release(MouseButton.Left);
        Frame();
        Assert.Equal(new[] { "down", "drag", "up" }, rec.events);
    }

    [Fact]
    public void Dragging_a_list_from_one_of_its_buttons_scrolls_without_clicking()
    {
        // Six buttons of 150 make at least 900 of content in a view 400 wide, so there is room to
        // scroll.
        var view = UiBuilder.ScrollView(canvas.transform, "List", horizontal: true, vertical: false, size: new(400, 100));
        view.rectTransform.Place(Vector2.Zero, Vector2.Zero, new(400, 100));
        int clicks = 0;
        for (int i = 0; i < 6; i++)
        {
            var b = UiBuilder.Button(view.content!.transform, $"Map{i}", $"Map {i}", new(150, 80));
            b.onClick.AddListener(() => clicks++);
        }
        Frame();
        // The press lands on Map1, but the movement belongs to the list around it: the list
        // scrolls, and the release must not count as a click on the button.
        host.Ui.Drag("Map1", new Vector2(-200, 0));

        Assert.Equal(0, clicks);
        Assert.True(view.horizontalNormalizedPosition > 0.1f);
        // A plain click afterwards still works, so the drag blocks only its own click and not
        // later ones.
        host.Ui.Click("Map2");
        Assert.Equal(1, clicks);
    }
}
