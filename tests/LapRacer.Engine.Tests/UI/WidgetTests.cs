/*
 * Checks the behaviour of the single UI widgets: toggles, sliders, dropdowns, input fields, filled
 * images, scroll views and buttons. Tests build a widget with UiBuilder and place it with At,
 * because clicks and mouse moves work on real screen positions. They then act through host.Ui
 * helpers or raw host.Input followed by Frame, and compare the widget's state with what its
 * listeners heard. Painting is checked by handing host.Ui.Paint a painter that records the draw
 * calls.
 */
using System.Numerics;

namespace LapRacer.Engine.Tests.UI;

public class WidgetTests : UiFixture
{
    /// <summary>
    /// Moves a widget without changing the size its builder gave it, and returns it so that
    /// building and placing fit in one expression.
    /// </summary>
    T At<T>(T widget, float x, float y) where T : Component
    {
        var rt = widget.GetComponent<RectTransform>()!;
        rt.Place(Vector2.Zero, new(x, y), rt.sizeDelta);
        return widget;
    }

    /// <summary>
    /// The toggle that goes off is told before the one that goes on, so a listener for the new
    /// choice runs after the old one has been cleared. Clicking the toggle that is already on
    /// raises no event, which is why the count stays at 2.
    /// </summary>
    [Fact]
    public void A_toggle_group_keeps_one_on_and_tells_each_toggle_its_state()
    {
        var group = canvas.gameObject.AddComponent<ToggleGroup>();
        var low = At(UiBuilder.Toggle(canvas.transform, "Low", "Low", group, isOn: true), 0, 0);
        var high = At(UiBuilder.Toggle(canvas.transform, "High", "High", group), 0, 100);
        var seen = new List<string>();
        low.onValueChanged.AddListener(v => seen.Add($"low {v}"));
        high.onValueChanged.AddListener(v => seen.Add($"high {v}"));

        host.Ui.Click("High");
        Assert.Equal(new[] { "low False", "high True" }, seen);
        Assert.True(high.graphic!.enabled);
        Assert.False(low.graphic!.enabled);

        host.Ui.Click("High"); // the one on stays on
        Assert.True(high.isOn);
        Assert.Equal(2, seen.Count);

        group.allowSwitchOff = true;
        host.Ui.Click("High");
        Assert.False(high.isOn);
        Assert.False(group.AnyTogglesOn());
    }

    /// <summary>
    /// Two clicks turn the toggle on and off again, giving two calls. The silent set then changes
    /// the state to on while the count stays at 2.
    /// </summary>
    [Fact]
    public void A_toggle_outside_a_group_flips_and_silent_sets_do_not_notify()
    {
        var t = At(UiBuilder.Toggle(canvas.transform, "Damage", "Damage"), 0, 0);
        int calls = 0;
        t.onValueChanged.AddListener(_ => calls++);
        host.Ui.Click("Damage");
        host.Ui.Click("Damage");
        t.SetIsOnWithoutNotify(true);
        Assert.True(t.isOn);
        Assert.Equal(2, calls);
    }

    /// <summary>
    /// Values beyond an end stop at that end: 1.7 gives 1 and -3 gives 0. With whole numbers 3.6
    /// rounds up to 4, and NaN ends as the minimum, 2, so it can't spread into the layout.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 1.7f, 1f)]
    [InlineData(0f, 1f, false, -3f, 0f)]
    [InlineData(2f, 5f, true, 3.6f, 4f)]
    [InlineData(2f, 5f, true, float.NaN, 2f)]
    public void Slider_values_are_clamped_and_rounded(float min, float max, bool whole, float set, float expected)
    {
        var s = UiBuilder.Slider(canvas.transform, "s", min, max, min);
        s.wholeNumbers = whole;
        s.value = set;
        Assert.Equal(expected, s.value);
    }

    [Fact]
    public void Pressing_along_a_slider_sets_it_and_moves_fill_and_handle()
    {
        var s = At(UiBuilder.Slider(canvas.transform, "Volume", 0, 1, 0), 100, 100);
        float? heard = null;
        s.onValueChanged.AddListener(v => heard = v);
        // The handle's parent is the track the handle travels along. A press at three quarters of
        // its width must give 0.75, and since the range is 0 to 1 the fill's right anchor equals
        // the value itself.
        var area = s.handleRect!.parentRect!.screenRect;
        host.Input.MoveMouse(new(area.x + area.width * 0.75f, area.center.Y));
        host.Input.Press(MouseButton.Left);
        Frame();
        host.Input.Release(MouseButton.Left);
        Frame();

        Assert.Equal(0.75f, s.value, 2);
        Assert.Equal(0.75f, heard!.Value, 2);
        Assert.Equal(0.75f, s.fillRect!.anchorMax.X, 2);
        Assert.Equal(area.x + area.width * 0.75f, s.handleRect.screenRect.center.X, 1);

        host.Ui.SetSlider("Volume", 0.2f);
        Assert.Equal(0.2f, s.value);
    }

    /// <summary>
    /// A step is a tenth of the range: 0.5 becomes 0.6, and 5 on a scale of 10 becomes 6. Only the
    /// direction of the wheel counts within a frame, so -2 still moves one step, to 0.4 and not
    /// 0.3.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0.6f)]
    [InlineData(false, -2f, 0.4f)]
    [InlineData(true, 1f, 6f)]
    public void The_wheel_over_a_slider_moves_it_a_step_per_turn(bool whole, float wheel, float expected)
    {
        var s = At(UiBuilder.Slider(canvas.transform, "Volume", 0, whole ? 10 : 1, whole ? 5 : 0.5f), 100, 100);
        s.wholeNumbers = whole;
        host.Input.MoveMouse(s.rectTransform.screenRect.center);
        host.Input.Current.mouseWheel = wheel;
        Frame();
        Assert.Equal(expected, s.value, 3);
    }

    [Fact]
    public void Dropdown_opens_a_list_and_the_picked_option_becomes_the_value()
    {
        var d = At(UiBuilder.Dropdown(canvas.transform, "Recipients", new[] { "ALL", "Ann", "Bob" }), 100, 100);
        var picked = new List<int>();
        d.onValueChanged.AddListener(picked.Add);
        Assert.Equal("ALL", d.captionText!.text);

        host.Ui.PickOption("Recipients", "Bob");
        Assert.Equal(2, d.value);
        Assert.Equal("Bob", d.captionText.text);
        Assert.Equal(new[] { 2 }, picked);
        // The rows of the closed list are gone only once a frame has run.
        Frame();
        Assert.False(host.Ui.IsVisible("Item 0: ALL"));

        // a click outside the open list closes it and reaches nothing below
        var behind = At(UiBuilder.Button(canvas.transform, "Behind", "Behind"), 800, 500);
        int behindClicks = 0;
        behind.onClick.AddListener(() => behindClicks++);
        host.Ui.Click("Recipients");
        Assert.True(d.IsExpanded);
        // While the list is open, a blocker lies over the rest of the canvas. It takes the click
        // that closes the list, so the button behind it is not pressed by accident.
        Assert.False(host.Ui.CanClick("Behind"));
        host.Ui.Click("Blocker");
        Assert.False(d.IsExpanded);
        Assert.Equal(0, behindClicks);

        // replaced options keep the chosen index where it still exists
        d.ClearOptions();
        d.AddOptions(new[] { "ALL", "Ann", "Cy" });
        // Clearing the options doesn't lose the index: 2 still exists in the new list and now
        // reads Cy. With a single option left, index 2 is gone and the value falls back to 0.
        Assert.Equal((2, "Cy"), (d.value, d.captionText.text));
        d.ClearOptions();
        d.AddOptions(new[] { "ALL" });
        Assert.Equal((0, "ALL"), (d.value, d.captionText.text));
        // An index past the end is held to the last option, here 0.
        d.value = 7;
        Assert.Equal(0, d.value);
    }

    [Fact]
    public void Input_field_types_backspaces_limits_and_pastes()
    {
        var f = At(UiBuilder.InputField(canvas.transform, "Name", "Enter name"), 100, 100);
        f.characterLimit = 8;
        var changes = new List<string>();
        var ended = new List<string>();
        f.onValueChanged.AddListener(changes.Add);
        f.onEndEdit.AddListener(ended.Add);

        host.Ui.Click("Name");
        Assert.True(f.isFocused && host.Ui.IsTyping);
        // These are exactly 8 characters, the limit, so the later XYZ finds no room. The tag must
        // stay visible as typed text, which is why rich text is off in the field.
        host.Input.Type("Racer<b>");
        Frame();
        Assert.Equal("Racer<b>", f.text);
        host.Input.Type("XYZ");
        Frame();
        Assert.Equal("Racer<b>", f.text); // at the limit
        Tap(Engine.Key.Backspace);
        Tap(Engine.Key.Backspace);
        Tap(Engine.Key.Backspace);
        Assert.Equal("Racer", f.text);
        Assert.False(f.textComponent!.supportRichText);

        // Five characters are in the field, so the paste has room for three and only the first
        // line's One gets in. Control has to stay down while V is tapped.
        host.Ui.Clipboard.SetText("One\nTwo");
        host.Input.Press(Engine.Key.LeftControl);
        Tap(Engine.Key.V);
        host.Input.Release(Engine.Key.LeftControl);
        Assert.Equal("RacerOne", f.text);

        Tap(Engine.Key.Enter);
        Assert.False(f.isFocused);
        Assert.Equal(new[] { "RacerOne" }, ended);
        Assert.Equal("RacerOne", changes[^1]);

        // Text set from code is cut to the limit too: 8 characters keep the space after too. The
        // typed mark then finds no room, but submitting still ends the edit, which makes the
        // second entry in ended.
        f.text = "way too long for it";
        Assert.Equal("way too ", f.text);
        host.Ui.TypeInto("Name", "!");
        Assert.Equal("way too ", f.text);
        Assert.Equal(2, ended.Count);
    }

    [Fact]
    public void Backspaces_typed_faster_than_the_frame_rate_each_count()
    {
        var f = At(UiBuilder.InputField(canvas.transform, "Name", ""), 100, 100);
        host.Ui.TypeInto("Name", "Racer Two", submit: false);

        // three taps between two frames
        for (int i = 0; i < 3; i++) host.Input.Tap(Engine.Key.Backspace);
        Frame();
        // Three taps handled in one frame take off three characters, so the 9 of Racer Two become
        // 6, the last being the space.
        Assert.Equal("Racer ", f.text);

        // taps in consecutive frames, the key seen as held in each, as the window reports them
        for (int i = 0; i < 2; i++)
        {
            // The key is both held and tapped, and the two must not be counted twice. Two frames
            // take off two characters, from 6 to 4, and the frame after the release takes off
            // none.
            host.Input.Press(Engine.Key.Backspace);
            host.Input.Tap(Engine.Key.Backspace);
            Frame();
        }
        host.Input.Release(Engine.Key.Backspace);
        Frame();
        Assert.Equal("Race", f.text);
    }

    [Fact]
    public void While_typing_the_end_of_a_long_text_stays_in_view_and_held_backspace_repeats()
    {
        var f = At(UiBuilder.InputField(canvas.transform, "Chat", "", size: new(200, 52)), 100, 100);
        host.Ui.TypeInto("Chat", "the quick brown fox jumps over the lazy dog", submit: false);
        Frame();
        // The caret is drawn as a bar at the end of the shown text, so it is removed before
        // comparing and measuring. What is shown is the tail of the text that fits the field's
        // width of 200.
        var shown = f.textComponent!.text.TrimEnd('|');
        Assert.EndsWith("lazy dog", shown);
        Assert.True(host.Ui.TextMeasurer.Measure(shown, f.textComponent.fontSize, false, false) <= 200);

        host.Input.Press(Engine.Key.Backspace);
        host.Run(1f, 1 / 60f); // one at once, then 20 a second from 0.55 s
        host.Input.Release(Engine.Key.Backspace);
        // The text has 43 characters. One goes at once and about 9 more in the 0.45 s after the
        // delay, so about 10 in all; the range allows 2 either way for frame timing.
        Assert.InRange(f.text.Length, 43 - 12, 43 - 8);

        // Once the edit ends, the field shows the text from its start again.
        f.DeactivateInputField();
        Assert.StartsWith("the quick", f.textComponent.text);
    }

    [Fact]
    public void Clicking_elsewhere_ends_the_edit()
    {
        var f = At(UiBuilder.InputField(canvas.transform, "Chat", ""), 100, 100);
        At(UiBuilder.Button(canvas.transform, "Send", "Send"), 600, 100);
        string? ended = null;
        f.onEndEdit.AddListener(s => ended = s);
        host.Ui.TypeInto("Chat", "hello", submit: false);
        host.Ui.Click("Send");
        Assert.Equal("hello", ended);
        Assert.False(host.Ui.IsTyping);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_clamped(float set, float expected)
    {
        var img = UiBuilder.Image(canvas.transform, "bar", Color.white);
        img.fillAmount = set;
        Assert.Equal(expected, img.fillAmount);
    }

    /// <summary>
    /// The fill amount only matters for the Filled type. At 0 the image is left out of the draw
    /// calls altogether rather than drawn with no width. A new painter is used for the second pass
    /// because the first still holds its recorded image.
    /// </summary>
    [Fact]
    public void A_filled_image_draws_only_its_fill_and_an_empty_one_draws_nothing()
    {
        var img = UiBuilder.Image(canvas.transform, "bar", Color.white);
        img.type = ImageType.Filled; img.fillAmount = 0.25f;
        var p = new RecordingPainter();
        host.Ui.Paint(p);
        Assert.Equal(0.25f, Assert.Single(p.images).fill.amount);
        img.fillAmount = 0;
        p = new RecordingPainter();
        host.Ui.Paint(p);
        Assert.Empty(p.images);
    }

    [Fact]
    public void Scroll_view_normalised_position_moves_the_content_within_bounds()
    {
        var view = At(UiBuilder.ScrollView(canvas.transform, "Maps", horizontal: true, vertical: false, size: new(400, 120)), 0, 0);
        for (int i = 0; i < 5; i++) UiBuilder.Button(view.content!.transform, $"Map{i}", $"Map {i}", new(192, 100));
        Frame();
        var viewRect = view.viewport!.canvasRect;
        // The part of the content that doesn't fit is the whole scroll distance. Five buttons of
        // 192 need at least 960 in a view of 400, and position 0.25 shifts the content left by a
        // quarter of the excess.
        float hidden = view.content!.canvasRect.width - viewRect.width;
        Assert.True(hidden > 0);
        Assert.Equal(0, view.horizontalNormalizedPosition);

        view.horizontalNormalizedPosition = 0.25f;
        Assert.Equal(0.25f, view.horizontalNormalizedPosition, 3);
        Assert.Equal(viewRect.x - hidden * 0.25f, view.content.canvasRect.x, 2);

        view.horizontalNormalizedPosition = 3;
        Assert.Equal(1, view.horizontalNormalizedPosition, 3);

        host.Input.MoveMouse(viewRect.center);
        host.Input.Current.mouseWheel = 2;
        // The view stood at its end, so turning the wheel up has to move it back towards 0.
        Frame();
        Assert.True(view.horizontalNormalizedPosition < 1);

        // buttons scrolled out of the viewport cannot be clicked or seen
        view.horizontalNormalizedPosition = 1;
        Assert.False(host.Ui.IsVisible("Map0"));
        Assert.False(host.Ui.CanClick("Map0"));
        Assert.True(host.Ui.CanClick("Map4"));
    }

    /// <summary>
    /// The text is 600 high in a view of 200. Position 0 lines up the top edges and 1 the bottom
    /// edges, and the horizontal position stays 0 as the view doesn't scroll that way.
    /// </summary>
    [Fact]
    public void A_vertical_scroll_view_runs_from_the_top_at_0_to_the_bottom_at_1()
    {
        var view = At(UiBuilder.ScrollView(canvas.transform, "Chat", horizontal: false, vertical: true, size: new(400, 200)), 100, 100);
        UiBuilder.Text(view.content!.transform, "History", "", 20, TextAnchor.UpperLeft, new(380, 600));
        Frame();
        var viewRect = view.viewport!.canvasRect;
        Assert.Equal(viewRect.y, view.content.canvasRect.y, 2);

        view.verticalNormalizedPosition = 1;
        Assert.Equal(viewRect.yMax, view.content.canvasRect.yMax, 2);
        Assert.Equal(0, view.horizontalNormalizedPosition);
    }

    /// <summary>
    /// If a copy shared its listeners with the template, pressing one row of a list would also run
    /// what was attached to the template.
    /// </summary>
    [Fact]
    public void Copies_of_a_template_get_their_own_listeners()
    {
        var b = UiBuilder.Button(canvas.transform, "Row", "Row");
        int original = 0;
        b.onClick.AddListener(() => original++);
        var copy = EngineObject.Instantiate(b.gameObject, canvas.transform).GetComponent<Button>()!;
        copy.onClick.Invoke();
        Assert.Equal(0, original);
    }
}
