/*
 * Checks that anchors, pivot, offsets and scale turn into the right window rectangles. Tests build
 * their elements inside the callback given to TestEngine.Start, mostly through Place, and then
 * read the result back with GetScreenRect. Two y directions meet here: anchors and positions count
 * upward from the parent's bottom edge, while screen rectangles count downward from the window's
 * top. Expected values therefore often start from 1080 minus something.
 */
using System.Numerics;
using Duskward.Platform;

namespace Duskward.Platform.Tests.UI;

public class CanvasLayoutTests : UiTest
{
    /// <summary>
    /// Compares the four numbers separately, so an error in one cannot be offset by another. The
    /// default tolerance absorbs the float rounding that scales such as 2/3 bring in.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.x - actual.x) < tolerance &&
                    MathF.Abs(expected.y - actual.y) < tolerance &&
                    MathF.Abs(expected.width - actual.width) < tolerance &&
                    MathF.Abs(expected.height - actual.height) < tolerance,
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Anchors are fractions of the parent, size is added to the span between them, and pos moves
    /// the pivot away from the anchors. With equal anchors the span is zero and size is the
    /// element's real size; with stretched anchors a negative size is an inset.
    /// </summary>
    private static RectTransform Place(Component parent, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var go = new GameObject("element");
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = aMin; rt.anchorMax = aMax; rt.pivot = pivot;
        rt.anchoredPosition = pos; rt.sizeDelta = size;
        return rt;
    }

    /// <summary>
    /// The fifth row, traced: the anchors span the full width and no height, so the size is 1920 -
    /// 100 by 0 + 60. The bottom edge sits 30 above the window's bottom, which puts the top at 1080
    /// - 30 - 60 = 990, and centring leaves 50 on the left.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Anchorings => new()
    {
        // anchors min, max, pivot, anchored position, size delta → window rect (top-left origin) at 1920×1080
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100), new Rect(910, 490, 100, 100) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(200, 50), new Rect(10, 1010, 200, 50) },
        { Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(100, 40), new Rect(1810, 10, 100, 40) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -20), new Rect(20, 10, 1880, 1060) },
        { Vector2.Zero, new(1, 0), new(0.5f, 0), new(0, 30), new(-100, 60), new Rect(50, 990, 1820, 60) },
        { new(0, 1), new(0, 1), new(0, 1), new(25, -5), new(300, 80), new Rect(25, 5, 300, 80) },
    };

    [Theory]
    [MemberData(nameof(Anchorings))]
    public void Anchors_pivot_and_offsets_place_the_rectangle(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        // Assigned inside the Start callback, so it may only be read once Start has returned.
        RectTransform rt = null!;
        using var e = TestEngine.Start(() => rt = Place(UiKit.Canvas(), aMin, aMax, pivot, pos, size));
        AssertRect(expected, rt.GetScreenRect());
    }

    /// <summary>
    /// The scale is the window height over 1080, so 720 gives 2/3. All three windows are 16:9,
    /// which is why the canvas size stays 1920 by 1080 in each case.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(2560, 1440, 4f / 3f)]
    public void Canvas_scales_with_the_window_height(int width, int height, float scale)
    {
        SetScreen(width, height);
        Canvas canvas = null!;
        RectTransform corner = null!, stretch = null!;
        using var e = TestEngine.Start(() =>
        {
            canvas = UiKit.Canvas();
            corner = Place(canvas, Vector2.One, Vector2.One, Vector2.One, new(-20, -20), new(300, 100));
            stretch = Place(canvas, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-100, -100));
        });
        Assert.Equal(scale, canvas.scaleFactor, 5);
        Assert.Equal(new Vector2(1920, 1080), canvas.size);
        // In canvas units the right edge is 1920 - 20 = 1900 and the left edge 1900 - 300 = 1600.
        // At scale 2/3 the rectangle becomes about 1066.7, 13.3, 200, 66.7.
        AssertRect(new Rect(1600 * scale, 20 * scale, 300 * scale, 100 * scale), corner.GetScreenRect());
        AssertRect(new Rect(50 * scale, 50 * scale, width - 100 * scale, height - 100 * scale), stretch.GetScreenRect());
    }

    [Fact]
    public void A_window_of_another_shape_keeps_the_height_and_widens_or_narrows_the_canvas()
    {
        SetScreen(1440, 1080);
        Canvas canvas = null!;
        RectTransform corner = null!;
        using var e = TestEngine.Start(() =>
        {
            canvas = UiKit.Canvas();
            corner = Place(canvas, Vector2.One, Vector2.One, Vector2.One, new(-20, -20), new(300, 100));
        });
        Assert.Equal(new Vector2(1440, 1080), canvas.size);
        // The height still matches 1080, so the scale is 1 and only the width differs: 1440 - 20 -
        // 300 = 1120. After the resize below, the same sum starts from 2160 and gives 1840.
        AssertRect(new Rect(1120, 20, 300, 100), corner.GetScreenRect());

        SetScreen(2160, 1080); // the same canvas follows a resize without anything being touched
        AssertRect(new Rect(1840, 20, 300, 100), corner.GetScreenRect());
    }

    [Fact]
    public void Children_lay_out_inside_their_parent_and_scale_about_its_pivot()
    {
        RectTransform panel = null!, half = null!, plain = null!;
        using var e = TestEngine.Start(() =>
        {
            var canvas = UiKit.Canvas();
            panel = Place(canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100), new(400, 300));
            // Takes the right half of the panel, 200 by 300, and shrinks it by 20 each way around
            // its centre. That leaves 180 by 280 starting 10 in from the half's edges, at x 100 +
            // 200 + 10 = 310.
            half = Place(panel, new(0.5f, 0), Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -20));
            // An object without a RectTransform fills its parent.
            var holder = new GameObject("holder");
            holder.transform.SetParent(panel.transform, false);
            plain = Place(holder.AddComponent<Image>(), Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(50, 50));
        });
        // panel: x 100..500, y (canvas, up) 100..400 → top 680
        AssertRect(new Rect(100, 680, 400, 300), panel.GetScreenRect());
        AssertRect(new Rect(310, 690, 180, 280), half.GetScreenRect());
        AssertRect(new Rect(100, 930, 50, 50), plain.GetScreenRect());

        // Doubling the panel about its lower-left pivot doubles every child's place and size from that corner.
        panel.transform.localScale = new Vector3(2, 2, 1);
        AssertRect(new Rect(100, 380, 800, 600), panel.GetScreenRect());
        // Offsets from the panel's corner double along with the size: x is 100 + 2 * 210 = 520.
        // The bottom edge is 100 + 2 * 10 = 120 up, so the top is 1080 - 120 - 560 = 400.
        AssertRect(new Rect(520, 400, 360, 560), half.GetScreenRect());
    }

    [Fact]
    public void Offsets_move_the_corners_and_keep_the_other_corner()
    {
        RectTransform rt = null!;
        // The off-centre pivot matters: setting an offset changes the size, so the position has to
        // shift by a pivot-weighted share for the opposite corner to stay put.
        using var e = TestEngine.Start(() => rt = Place(UiKit.Canvas(), Vector2.Zero, Vector2.One, new(0.25f, 0.75f), Vector2.Zero, Vector2.Zero));
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);
        AssertRect(new Rect(10, 40, 1880, 1020), rt.GetScreenRect());
        // The local rectangle is measured from the pivot with y up, so its origin is -470, -765
        // whatever the element's place in the window.
        AssertRect(new Rect(-0.25f * 1880, -0.75f * 1020, 1880, 1020), rt.rect);
    }

    [Fact]
    public void Rect_transform_added_on_demand_fills_the_parent_so_reading_it_changes_nothing()
    {
        Image img = null!;
        using var e = TestEngine.Start(() =>
        {
            var canvas = UiKit.Canvas();
            var go = new GameObject("img");
            go.transform.SetParent(canvas.transform, false);
            img = go.AddComponent<Image>();
        });
        e.Tick();
        var before = UiDrawList.Commands[0].rect;
        AssertRect(new Rect(0, 0, 1920, 1080), before);
        // Reading rectTransform is what adds the component here. The tick after it rebuilds the
        // draw list, to show that the image is still drawn in the same place.
        AssertRect(before, img.rectTransform.GetScreenRect());
        e.Tick();
        AssertRect(before, UiDrawList.Commands[0].rect);
        Assert.Single(img.gameObject.GetComponents<RectTransform>());
    }

    [Fact]
    public void Objects_outside_any_canvas_have_no_screen_rectangle()
    {
        RectTransform rt = null!;
        using var e = TestEngine.Start(() => rt = new GameObject("loose").AddComponent<RectTransform>());
        // Without a canvas there is no scale or window to map to, so the result is the default
        // rectangle and not an exception.
        Assert.Equal(default, rt.GetScreenRect());
    }
}
