/*
 * Tests small menu and race-screen components one at a time on a bare host: click sounds, the car
 * turntable, the sliding list and the look-back button. Each test builds just the objects its
 * component needs, with Turntable, List or inline code, then feeds input and steps frames, since
 * the components react during frames. Waits go through the host as seconds of game time, and each
 * test has a host of its own.
 */
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Kit;
using LapRacer.Game.Menus;
using LapRacer.Game.Race;

namespace LapRacer.Game.Tests.Menus;

public class MenuWidgetTests : IDisposable
{
    readonly TestHost t = new();
    public void Dispose() => t.Dispose();

    /// <summary>
    /// Each row pairs a clip name with the AudioManager field that must be played. Near misses such
    /// as "ClickCancel" or the lower-case "error" get the normal click, so callers have to use the
    /// ClipNames constants.
    /// </summary>
    [Theory]
    [InlineData(ClipNames.Normal, "clickNormal")]
    [InlineData(ClipNames.Confirm, "clickConfirm")]
    [InlineData(ClipNames.CLickCancel, "clickCancel")]
    [InlineData("Cancel", "clickNormal")]
    [InlineData("ClickCancel", "clickNormal")]
    [InlineData(ClipNames.Toggle, "clickToggle")]
    [InlineData(ClipNames.Error, "clipError")]
    [InlineData("error", "clickNormal")]
    [InlineData(ClipNames.Purchase, "clipPurchase")]
    [InlineData(ClipNames.Chat, "chatNotification")]
    [InlineData("", "clickNormal")]
    public void Clips_are_picked_by_exact_name_and_anything_else_is_the_normal_click(string name, string field)
    {
        var go = new GameObject("Audio");
        var audio = go.AddComponent<AudioManager>();
        audio.audioSource = go.AddComponent<AudioSource>();
        var clips = new Dictionary<string, AudioClip>();
        // Reflection gives each public AudioClip field a clip of its own, kept under the field's
        // name, so the check below can tell exactly which field was played.
        foreach (var f in typeof(AudioManager).GetFields().Where(f => f.FieldType == typeof(AudioClip)))
        {
            var clip = new AudioClip(f.Name, new float[100]);
            f.SetValue(audio, clip);
            clips[f.Name] = clip;
        }
        audio.PlayClip(name);
        Assert.Same(clips[field], audio.audioSource.clip);
    }

    (RotateOnDrag drag, GameObject car) Turntable()
    {
        var canvas = UiBuilder.Canvas("Canvas");
        var area = UiBuilder.Image(canvas.transform, "DragArea", Color.clear, new Vector2(600, 400));
        var car = new GameObject("Car");
        // Starts at 30 degrees, so a turn-back that went to zero instead of the car's own starting
        // rotation would be caught.
        car.transform.rotation = Mathf.Yaw(30);
        var drag = area.gameObject.AddComponent<RotateOnDrag>();
        drag.targetObject = car;
        t.Step(1 / 60f);
        return (drag, car);
    }

    [Fact]
    public void A_hundred_pixel_drag_in_one_frame_at_sixty_frames_turns_about_eight_degrees_the_negative_way()
    {
        var (_, car) = Turntable();
        t.Host.Ui.Drag("DragArea", new Vector2(100, 0), frames: 1, dt: 1 / 60f);
        // 100 pixels * 5 * 1/60 s is 8.33 degrees. The sign is negative, so the car goes from 30
        // to about 21.67.
        var expected = Mathf.Yaw(30) * Mathf.Yaw(-100 * 5 / 60f);
        Assert.True(RotateOnDrag.AngleBetween(car.transform.rotation, expected) < 0.01f);
        // The angle between two rotations has no sign, so this checks the size of the turn, while
        // the assert above also checks its direction.
        Assert.Equal(100 * 5 / 60f, RotateOnDrag.AngleBetween(car.transform.rotation, Mathf.Yaw(30)), 2);
    }

    [Fact]
    public void The_car_turns_back_smoothly_four_seconds_after_release_unless_touched_again()
    {
        var (drag, car) = Turntable();
        var start = car.transform.rotation;
        // 200 pixels * 5 / 60 is about 16.7 degrees in all, well over the 10 asked for below.
        t.Host.Ui.Drag("DragArea", new Vector2(200, 0), frames: 4, dt: 1 / 60f);
        float turned = RotateOnDrag.AngleBetween(car.transform.rotation, start);
        Assert.True(turned > 10);

        // Touched again at 3.5 s: the turn-back is off.
        t.Host.Run(3.5f, 1 / 60f);
        var input = t.Host.Input;
        // The press must land on the drag area to count as a touch, so the pointer goes to its
        // centre first.
        input.MoveMouse(t.Host.Ui.Find<RectTransform>("DragArea")!.screenRect.center);
        input.Press(MouseButton.Left);
        t.Step(1 / 60f);
        Assert.False(drag.resetRotation);
        // Five seconds is longer than the four-second wait, so an unchanged angle shows that a
        // held button keeps the turn-back off.
        t.Host.Run(5f, 1 / 60f);
        Assert.Equal(turned, RotateOnDrag.AngleBetween(car.transform.rotation, start), 2);

        input.Release(MouseButton.Left);
        t.Step(1 / 60f);
        // Releasing starts a new four-second wait. At about 3.9 s the car has not moved, and at
        // about 4.1 s it is on its way back but not yet there, which rules out a jump.
        t.Host.Run(3.9f, 1 / 60f);
        Assert.Equal(turned, RotateOnDrag.AngleBetween(car.transform.rotation, start), 2);
        t.Host.Run(0.2f, 1 / 60f);
        float partway = RotateOnDrag.AngleBetween(car.transform.rotation, start);
        Assert.InRange(partway, 0.1f, turned - 0.5f);
        // The component clears resetRotation itself once the car is back, and its timer returns to
        // 0.
        Assert.True(t.Host.RunUntil(() => !drag.resetRotation, 5f, 1 / 60f));
        Assert.True(RotateOnDrag.AngleBetween(car.transform.rotation, start) < 0.1f);
        Assert.Equal(0, drag.timeSinceDragStop);
    }

    /// <summary>
    /// The result is compared to two decimals, so 0.05 degrees would fail against 0 unless tiny
    /// angles are snapped to it. An angle of 0.5 must still come through unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(90f, 90f)]
    public void The_turn_back_angle_counts_all_but_equal_rotations_as_equal(float turn, float expected)
        => Assert.Equal(expected, RotateOnDrag.AngleBetween(Mathf.Yaw(10), Mathf.Yaw(10 + turn)), 2);

    /// <summary>
    /// Six items 250 wide need at least 1500 pixels in a view 600 wide, so the list has somewhere
    /// to scroll.
    /// </summary>
    ScrollController List()
    {
        var canvas = UiBuilder.Canvas("Canvas");
        var view = UiBuilder.ScrollView(canvas.transform, "List", true, false, new Vector2(600, 200));
        for (int i = 0; i < 6; i++) UiBuilder.Image(view.content!, "Item" + i, Color.white, new Vector2(250, 0));
        var scroll = view.gameObject.AddComponent<ScrollController>();
        t.Step(0.02f);
        return scroll;
    }

    [Fact]
    public void Each_showing_of_the_list_opens_a_quarter_in_and_glides_to_the_start()
    {
        var scroll = List();
        var view = scroll.horizontalScrollView!;
        // Switching the object off and on counts as a new showing. The position is a quarter in at
        // once, before any frame has run.
        scroll.gameObject.SetActive(false);
        scroll.gameObject.SetActive(true);
        Assert.Equal(0.25f, view.horizontalNormalizedPosition, 3);
        Assert.True(scroll.isScrolling);
        t.Step(0.02f);
        // After one frame the list has left 0.25 but not reached 0, so it glides instead of
        // jumping.
        Assert.InRange(view.horizontalNormalizedPosition, 0.01f, 0.249f);
        Assert.True(t.Host.RunUntil(() => !scroll.isScrolling, 30f));
        Assert.Equal(0f, view.horizontalNormalizedPosition, 3);

        // Targets are limited to the range 0 to 1, so 3 becomes 1, the far end.
        scroll.SmoothScroll(3f);
        Assert.Equal(1f, scroll.targetNormalizedPosition);
        Assert.True(t.Host.RunUntil(() => !scroll.isScrolling, 30f));
        Assert.Equal(1f, view.horizontalNormalizedPosition, 3);
    }

    [Fact]
    public void After_the_player_drags_the_list_it_stays_put_until_shown_again()
    {
        var scroll = List();
        t.Host.Ui.Drag("List", new Vector2(-200, 0));
        Assert.True(scroll.isUserInteracting);
        float left = scroll.horizontalScrollView!.horizontalNormalizedPosition;
        // Has no effect once the player has dragged: isUserInteracting stays set, and two seconds
        // later the list is where it was left.
        scroll.SmoothScroll(0);
        t.Host.Run(2f);
        Assert.False(scroll.isScrolling);
        Assert.Equal(left, scroll.horizontalScrollView.horizontalNormalizedPosition, 4);

        // Switching just the component off and on is also a new showing. It clears the player's
        // hold on the list and starts again from 0.25.
        scroll.enabled = false;
        scroll.enabled = true;
        Assert.False(scroll.isUserInteracting);
        Assert.Equal(0.25f, scroll.horizontalScrollView.horizontalNormalizedPosition, 3);
    }

    [Fact]
    public void The_wheel_over_the_list_moves_it_even_while_it_glides_and_it_stays_there()
    {
        var scroll = List();
        var view = scroll.horizontalScrollView!;
        scroll.gameObject.SetActive(false);
        scroll.gameObject.SetActive(true);
        Assert.True(scroll.isScrolling, "the opening glide runs");
        t.Host.Input.MoveMouse(view.GetComponent<RectTransform>()!.screenRect.center);
        t.Step(0.02f);
        float before = view.horizontalNormalizedPosition;
        // Set right before a step, so that this frame's input carries the wheel movement while the
        // pointer is already over the list.
        t.Host.Input.Current.mouseWheel = -3;
        t.Step(0.02f);
        t.Host.Run(2f);
        Assert.True(scroll.isUserInteracting);
        Assert.False(scroll.isScrolling);
        // The glide pulls towards 0, so a position above the earlier one shows that the wheel won
        // and the glide did not resume.
        Assert.True(view.horizontalNormalizedPosition > before, $"{view.horizontalNormalizedPosition} after {before}");
    }

    [Fact]
    public void Holding_the_look_back_button_turns_the_chase_camera_round_until_released()
    {
        var canvas = UiBuilder.Canvas("Hud");
        var button = UiBuilder.Image(canvas.transform, RaceControlNames.LookBackButton, Color.white, new Vector2(120, 90));
        button.rectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(120, 90));
        button.gameObject.AddComponent<LookBackCamera>();
        t.Step();
        // The player's camera arrives after the button started, as when the race spawns the car.
        var camera = new GameObject("Chase").AddComponent<LapRacer.Vehicles.ChaseCamera>();
        var input = t.Host.Input;
        // The button's corner is at (100, 100) and its size is 120 by 90, so (160, 145) is its
        // centre.
        input.MoveMouse(new Vector2(160, 145));
        input.Press(MouseButton.Left);
        t.Step();
        Assert.True(camera.lookBack);
        t.Step();
        Assert.True(camera.lookBack);
        input.Release(MouseButton.Left);
        t.Step();
        Assert.False(camera.lookBack);
    }
}
