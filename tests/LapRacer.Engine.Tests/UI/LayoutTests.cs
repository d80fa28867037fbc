/*
 * Checks where UI elements end up, with expected positions worked out by hand. The tests set a
 * window size or build a small tree on the canvas from UiFixture, then compare rectangles in
 * window pixels (screenRect) or in canvas units (canvasRect). The canvas is laid out for 1280×720
 * and scaled to the window.
 */
using System.Numerics;

namespace LapRacer.Engine.Tests.UI;

public class LayoutTests : UiFixture
{
    [Theory]
    [InlineData(1280, 720, 1.0f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(640, 360, 0.5f)]
    public void Canvas_scales_the_reference_layout_to_the_window(int w, int h, float scale)
    {
        Screen(w, h);
        var corner = Box(canvas.transform, "corner", 0, 0, 200, 100);
        corner.rectTransform.Place(new(1, 1), new(-20, -10), new(200, 100)); // bottom-right, inset

        Assert.Equal(scale, canvas.scaleFactor, 3);
        Assert.Equal(new Vector2(1280, 720), canvas.size);
        var r = corner.rectTransform.screenRect;
        // The inset scales with the canvas. At 1920×1080 the scale is 1.5, so the right edge lies
        // at 1920 - 30 = 1890 and the box is 300 px wide.
        Assert.Equal(w - 20 * scale, r.xMax, 2);
        Assert.Equal(h - 10 * scale, r.yMax, 2);
        Assert.Equal(200 * scale, r.width, 2);
    }

    // The whole 1280×720 layout stays on screen whatever the window's shape; the spare room goes to one axis.
    [Theory]
    [InlineData(2560, 1080, 1.5f, 1706.7f, 720f)]
    [InlineData(800, 600, 0.625f, 1280f, 960f)]
    [InlineData(1280, 1024, 1f, 1280f, 1024f)]
    [InlineData(1024, 768, 0.8f, 1280f, 960f)]
    public void A_window_of_another_shape_gets_a_canvas_that_holds_the_reference_layout(int w, int h, float scale, float width, float height)
    {
        // The scale is the smaller of w / 1280 and h / 720. For 800×600 that is 0.625 rather than
        // 0.833, and the canvas becomes 800 / 0.625 = 1280 by 600 / 0.625 = 960.
        Screen(w, h);
        Assert.Equal(scale, canvas.scaleFactor, 3);
        Assert.Equal(width, canvas.size.X, 1);
        Assert.Equal(height, canvas.size.Y, 1);
    }

    [Fact]
    public void Children_lay_out_inside_their_parent_with_y_downward()
    {
        var panel = Box(canvas.transform, "panel", 100, 50, 400, 300);
        var stretched = UiBuilder.Image(panel.transform, "fill", Color.white);
        stretched.rectTransform.Stretch(10);
        var centred = UiBuilder.Image(panel.transform, "centred", Color.white, new(40, 20));
        centred.rectTransform.anchoredPosition = new(0, 30); // 30 below the centre

        Assert.Equal(new Rect(110, 60, 380, 280), stretched.rectTransform.canvasRect);
        // The panel's centre is (300, 200). Moved 30 down it is (300, 230), and half the 40×20
        // size less gives the corner (280, 220).
        Assert.Equal(new Rect(280, 220, 40, 20), centred.rectTransform.canvasRect);
    }

    [Fact]
    public void Vertical_layout_stacks_active_children_and_fits_its_content()
    {
        var list = UiBuilder.Node(canvas.transform, "list", new(300, 10));
        list.Place(Vector2.Zero, Vector2.Zero, new(300, 10));
        var group = list.gameObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = 5; group.padding = 10; group.fitContent = true;
        var a = UiBuilder.Node(list.transform, "a", new(50, 40));
        var hidden = UiBuilder.Node(list.transform, "hidden", new(50, 1000));
        hidden.gameObject.SetActive(false);
        var b = UiBuilder.Node(list.transform, "b", new(50, 60));
        host.Ui.UpdateLayout();

        Assert.Equal(new Rect(10, 10, 280, 40), a.canvasRect);
        // b starts at 10 + 40 + 5 = 55, so the hidden child takes neither height nor spacing. The
        // width is the list's 300 less 10 of padding on each side.
        Assert.Equal(new Rect(10, 55, 280, 60), b.canvasRect);
        Assert.Equal(10 + 40 + 5 + 60 + 10, list.canvasRect.height, 3);
    }
}
