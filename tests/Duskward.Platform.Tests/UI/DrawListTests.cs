/*
 * Checks the draw commands that the UI produces for a frame: their order, colour, text placement,
 * wrapping and fitting, and when text is laid out again or memory is allocated. Each test builds a
 * small tree inside the callback given to TestEngine.Start, ticks the engine, then reads the
 * static UiDrawList.Commands. The UiTest constructor runs before each test and sets a 1920×1080
 * screen and an estimating text measurer, so expected positions can be worked out by hand. Trees
 * are placed from the lower left, while commands measure y from the top.
 */
using System.Numerics;
using Duskward.Platform;

namespace Duskward.Platform.Tests.UI;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which matters because
/// the screen size, the measurer and the command list are static.
/// </summary>
[Collection(ProcessWide.Name)]
public class DrawListTests : UiTest
{
    private static Color Tag(float r) => new(r, 0, 0, 1);

    [Fact]
    public void Draw_order_follows_canvas_order_then_the_hierarchy()
    {
        Image hiddenChild = null!, disabled = null!;
        using var e = TestEngine.Start(() =>
        {
            var high = UiKit.Canvas("high", sortingOrder: 5);
            UiKit.Image(high, "on top", 0, 0, 10, 10, Tag(0.9f));
            var low = UiKit.Canvas("low");
            var parent = UiKit.Image(low, "parent", 0, 0, 100, 100, Tag(0.1f));
            UiKit.Image(parent, "child 1", 0, 0, 10, 10, Tag(0.2f));
            var second = UiKit.Image(parent, "child 2", 0, 0, 10, 10, Tag(0.3f));
            UiKit.Image(second, "grandchild", 0, 0, 10, 10, Tag(0.35f));
            hiddenChild = UiKit.Image(parent, "hidden", 0, 0, 10, 10, Tag(0.5f));
            disabled = UiKit.Image(parent, "disabled", 0, 0, 10, 10, Tag(0.6f));
            UiKit.Image(parent, "clear", 0, 0, 10, 10, new Color(1, 1, 1, 0));
            // Shares sorting order 0 with the first low canvas, so the tie is settled by creation
            // order: 0.4 comes after that canvas's whole tree.
            var same = UiKit.Canvas("low, later");
            UiKit.Image(same, "later canvas", 0, 0, 10, 10, Tag(0.4f));
            new GameObject("not under a canvas").AddComponent<Image>().color = Tag(0.7f);
        });
        hiddenChild.gameObject.SetActive(false);
        disabled.enabled = false;
        e.Tick();
        // Depth first, a parent before its children: 0.3 is followed by its own child 0.35 before
        // the next canvas starts.
        var order = UiDrawList.Commands.Select(c => c.color.r).ToArray();
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f, 0.35f, 0.4f, 0.9f }, order);
        Assert.All(UiDrawList.Commands, c => Assert.Equal(UiDrawKind.Rect, c.kind));
    }

    /// <summary>
    /// Alphas multiply from the outermost group down to the image, as in 0.5 × 0.5 × 0.8 = 0.2. A
    /// group that ignores its parents starts afresh, so the third row gives 0.25 and not 0.125.
    /// </summary>
    public static TheoryData<float, float, bool, float, float> Groups => new()
    {
        // outer group alpha, inner group alpha, inner ignores parents, image alpha → drawn alpha
        { 1f, 1f, false, 1f, 1f },
        { 0.5f, 0.5f, false, 0.8f, 0.2f },
        { 0.5f, 0.25f, true, 1f, 0.25f },
        { 0f, 1f, false, 1f, -1f },    // nothing drawn
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void Canvas_group_alpha_multiplies_down_the_tree(float outer, float inner, bool ignoreParents, float imageAlpha, float expected)
    {
        using var e = TestEngine.Start(() =>
        {
            var canvas = UiKit.Canvas();
            var panel = UiKit.Box(canvas, "panel", 0, 0, 500, 500);
            panel.AddComponent<CanvasGroup>().alpha = outer;
            var sub = UiKit.Box(RectTransform.Of(panel), "sub", 0, 0, 100, 100);
            var g = sub.AddComponent<CanvasGroup>();
            g.alpha = inner;
            g.ignoreParentGroups = ignoreParents;
            UiKit.Image(RectTransform.Of(sub), "img", 0, 0, 10, 10, new Color(0.3f, 0.6f, 0.9f, imageAlpha));
        });
        e.Tick();
        // A negative expectation stands for no command at all, not for one with alpha 0.
        if (expected < 0) { Assert.Empty(UiDrawList.Commands); return; }
        var c = Assert.Single(UiDrawList.Commands);
        Assert.Equal(expected, c.color.a, 5);
        Assert.Equal((0.3f, 0.6f, 0.9f), (c.color.r, c.color.g, c.color.b));
    }

    [Fact]
    public void Sprites_are_drawn_with_their_texture_and_tint()
    {
        var tex = new Texture2D(4, 4, "icon");
        using var e = TestEngine.Start(() =>
        {
            var img = UiKit.Image(UiKit.Canvas(), "icon", 10, 20, 64, 32, new Color(1, 1, 1, 0.5f));
            img.sprite = new Sprite(tex);
        });
        e.Tick();
        var c = Assert.Single(UiDrawList.Commands);
        Assert.Equal(UiDrawKind.Sprite, c.kind);
        Assert.Same(tex, c.texture);
        // The image spans 20 to 52 units above the bottom edge, and a command's y is the distance
        // from the window's top to the rectangle's top, hence 1080 - 52 = 1028.
        Assert.Equal(new Rect(10, 1080 - 52, 64, 32), c.rect);
        Assert.Equal(0.5f, c.color.a);
    }

    /// <summary>A label in the window's top-left corner; the estimated measurer gives every character half the
    /// font size in width (bold 0.55) and lines 1.2 × the font size.</summary>
    private static TextGraphic Label<T>(float width, float height, string text, int fontSize = 20) where T : TextGraphic, new()
    {
        var canvas = UiKit.Canvas();
        // Box measures y from the bottom, so 1080 - height puts the label's top edge on the
        // window's top edge, and a command's y then equals the offset inside the label.
        var label = UiKit.Box(canvas, "label", 0, 1080 - height, width, height).AddComponent<T>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = Color.white;
        return label;
    }

    private static (string text, float x, float y)[] Runs()
        => UiDrawList.Commands.Where(c => c.kind == UiDrawKind.Text).Select(c => (c.text!, c.rect.x, c.rect.y)).ToArray();

    public static TheoryData<TextAnchor, float, float> Alignments => new()
    {
        // "Hello" at 20 px is 50 × 24 inside 200 × 100
        { TextAnchor.UpperLeft, 0, 0 },
        { TextAnchor.UpperRight, 150, 0 },
        { TextAnchor.MiddleCenter, 75, 38 },
        { TextAnchor.LowerLeft, 0, 76 },
        { TextAnchor.LowerRight, 150, 76 },
    };

    [Theory]
    [MemberData(nameof(Alignments))]
    public void Text_is_placed_by_its_alignment(TextAnchor anchor, float x, float y)
    {
        using var e = TestEngine.Start(() => Label<Text>(200, 100, "Hello").alignment = anchor);
        e.Tick();
        var c = Assert.Single(UiDrawList.Commands);
        Assert.Equal(("Hello", x, y), (c.text, c.rect.x, c.rect.y));
        Assert.Equal((50f, 24f, 20f), (c.rect.width, c.rect.height, c.fontSize));
    }

    /// <summary>
    /// Spaces at the wrap point belong to neither line, while leading and inner ones stay: "  ab
    /// cd" is 9 characters or 90 px, and the next word would pass 100 px. A word longer than the
    /// line is cut after 10 characters, and \r\n counts as one break.
    /// </summary>
    public static TheoryData<string, HorizontalWrapMode, string[]> Wrapping => new()
    {
        // 10 px per character, 100 px wide
        { "aaaa bbbb cccc", HorizontalWrapMode.Wrap, new[] { "aaaa bbbb", "cccc" } },
        { "aaaa bbbb cccc", HorizontalWrapMode.Overflow, new[] { "aaaa bbbb cccc" } },
        { "abcdefghijklmno", HorizontalWrapMode.Wrap, new[] { "abcdefghij", "klmno" } },
        { "ab\ncd", HorizontalWrapMode.Overflow, new[] { "ab", "cd" } },
        { "ab\n\ncd", HorizontalWrapMode.Wrap, new[] { "ab", "cd" } },        // the empty line keeps its height
        { "  ab   cd   wrapped", HorizontalWrapMode.Wrap, new[] { "  ab   cd", "wrapped" } },
        { "x\r\ny", HorizontalWrapMode.Wrap, new[] { "x", "y" } },
    };

    [Theory]
    [MemberData(nameof(Wrapping))]
    public void Text_breaks_at_line_breaks_and_wraps_between_words(string text, HorizontalWrapMode mode, string[] lines)
    {
        using var e = TestEngine.Start(() => Label<Text>(100, 200, text).horizontalOverflow = mode);
        e.Tick();
        var runs = Runs();
        Assert.Equal(lines, runs.Select(r => r.text));
        Assert.All(runs, r => Assert.Equal(0f, r.x));
        var ys = runs.Select(r => r.y).ToArray();
        // An empty line yields no run of its own, so the two runs around it lie two line heights
        // apart, 2 × 24 = 48.
        float step = text.Contains("\n\n") ? 48f : 24f;
        for (int i = 1; i < ys.Length; i++) Assert.Equal(step, ys[i] - ys[i - 1], 3);
    }

    /// <summary>
    /// Best fit ends at the largest whole size that works: at 14 the 15-letter word needs 15 × 7 =
    /// 105 px, so it drops to 13 and 97.5 px. The 14-character phrase at 15 would need 105 px on
    /// one line, or 36 px of height on two, so it is drawn at 14.
    /// </summary>
    public static TheoryData<string, float, float, bool, bool, float> Fitting => new()
    {
        // text, box width × height (10 px per character at size 20, lines 24 px), best fit → fits, size drawn
        { "aaaa bbbb", 100, 30, false, true, 20 },
        { "aaaa bbbb cccc", 100, 30, false, false, 20 },    // a second line is taller than the box
        { "aaaa bbbb cccc", 100, 60, false, true, 20 },     // two lines fit
        { "abcdefghijklmno", 100, 60, false, false, 20 },   // the word breaks between letters
        { "abcdefghijklmno", 100, 60, true, true, 13 },     // shrunk until the word is whole: 15 × 6.5 ≤ 100
        { "aaaa bbbb cccc", 100, 30, true, true, 14 },      // shrunk onto one line: 14 × 7 ≤ 100
        { "abcdefghijklmnopqrstuvwxyz", 100, 60, true, false, 12 },   // the smallest size allowed still breaks it
    };

    [Theory]
    [MemberData(nameof(Fitting))]
    public void A_label_says_whether_its_text_fits_and_best_fit_shrinks_it_until_it_does(
        string text, float width, float height, bool bestFit, bool fits, float size)
    {
        TextGraphic label = null!;
        using var e = TestEngine.Start(() =>
        {
            label = Label<Text>(width, height, text);
            label.resizeTextForBestFit = bestFit;
            label.resizeTextMinSize = 12;
        });
        e.Tick();
        Assert.Equal(fits, label.fitsItsBox);
        Assert.All(UiDrawList.Commands, c => Assert.Equal(size, c.fontSize, 3));
        Assert.True(label.drawnLastFrame);
        var drawn = label.DrawnText();
        Assert.True(drawn.width > 0 && drawn.x >= 0 && drawn.y >= 0, drawn.ToString());
    }

    [Fact]
    public void Rich_text_draws_one_run_per_style_on_a_shared_line()
    {
        using var e = TestEngine.Start(() =>
        {
            var label = Label<RichText>(1000, 100, "Hi <b>there</b> <color=#FF000080>red</color><size=40>!</size>");
            label.color = new Color(1, 1, 1, 0.5f);
            label.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        });
        e.Tick();
        var c = UiDrawList.Commands;
        Assert.Equal(new[] { "Hi ", "there", "red", "!" }, c.Select(x => x.text));
        // Widths add up run by run: 3 × 10 = 30, then five bold letters at 11 px reach 85, and the
        // blank between the tags moves the next run to 95 without a command of its own.
        Assert.Equal(new[] { 0f, 30f, 95f, 125f }, c.Select(x => x.rect.x));
        Assert.Equal(new[] { false, true, false, false }, c.Select(x => x.bold));
        // The 40-unit run sets the line height; smaller runs sit on the same bottom line.
        Assert.Equal(new[] { 24f, 24f, 24f, 0f }, c.Select(x => x.rect.y));
        Assert.Equal(40f, c[3].fontSize);
        // Tagged colour keeps its own alpha and still fades with the label and the group.
        Assert.Equal(new Color(1, 1, 1, 0.25f), c[0].color);
        Assert.Equal(new Color(1, 0, 0, (128 / 255f) * 0.25f), c[2].color);
    }

    [Fact]
    public void A_plain_label_shows_tags_unless_told_to_read_them()
    {
        Text label = null!;
        using var e = TestEngine.Start(() => label = (Text)Label<Text>(1000, 100, "<b>x</b>"));
        e.Tick();
        Assert.Equal("<b>x</b>", Assert.Single(UiDrawList.Commands).text);
        label.supportRichText = true;
        label.fontStyle = FontStyle.Italic;
        e.Tick();
        var c = Assert.Single(UiDrawList.Commands);
        Assert.Equal(("x", true, true), (c.text, c.bold, c.italic));
    }

    [Fact]
    public void Font_sizes_scale_with_the_canvas()
    {
        // 1280×720 is two thirds of 1920×1080, so size 30 becomes 20 px and the 300 × 150 box 200
        // × 100 px. Centring leaves (200 - 30) / 2 = 85 and (100 - 24) / 2 = 38.
        SetScreen(1280, 720);
        using var e = TestEngine.Start(() => Label<Text>(300, 150, "abc", fontSize: 30).alignment = TextAnchor.MiddleCenter);
        e.Tick();
        var c = Assert.Single(UiDrawList.Commands);
        Assert.Equal(20f, c.fontSize, 4);
        // label 200 × 100 px; "abc" 30 × 24 px centred
        Assert.Equal(85f, c.rect.x, 3);
        Assert.Equal(38f, c.rect.y, 3);
    }

    [Fact]
    public void A_label_typed_a_letter_at_a_time_lays_out_without_garbage_once_its_texts_exist()
    {
        // A typewriter's texts, made beforehand: each frame lays out a changed text of one line ("You " draws "You").
        const string message = "You died";
        // Nine strings, from empty to the whole message. Slicing allocates, so it is done before
        // the byte count begins.
        var typed = Enumerable.Range(1, message.Length).Select(n => message[..n]).Prepend("").ToArray();
        TextGraphic label = null!;
        using var e = TestEngine.Start(() => label = Label<Text>(400, 100, ""));
        void Round()
        {
            foreach (var t in typed)
            {
                label.text = t;
                e.Tick();
            }
        }
        // Two unmeasured rounds let first-time allocations happen before the count starts.
        Round();
        Round();
        label.text = "You ";
        e.Tick();
        Assert.Equal(new[] { "You" }, Runs().Select(r => r.text));
        int rebuilds = label.layout.Rebuilds;
        // Counts only what this thread allocates. The total is taken before the asserts, whose
        // message strings allocate too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Round();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // At least 20 × 8 = 160 new layouts; the lower bound leaves open whether the empty text
        // costs one. Without this check, zero bytes could just mean that nothing was laid out.
        Assert.True(label.layout.Rebuilds >= rebuilds + 20 * message.Length, "every typed letter is a new layout");
        Assert.True(allocated == 0, $"{allocated} bytes allocated in 20 rounds of typing");
    }

    [Fact]
    public void Text_layout_is_kept_until_the_text_style_or_size_changes()
    {
        TextGraphic label = null!;
        using var e = TestEngine.Start(() => label = Label<Text>(100, 100, "some words here"));
        // The expected counts below are running totals, so a needless layout in one step breaks
        // the next check. Five frames with nothing changed cost just the first layout.
        e.RunFrames(5);
        Assert.Equal(1, label.layout.Rebuilds);
        label.color = Color.red;                 // colour and fades need no new layout
        label.text = "some words " + "here";    // an equal string is no change
        e.RunFrames(2);
        Assert.Equal(1, label.layout.Rebuilds);
        label.text = "other";
        e.Tick();
        Assert.Equal(2, label.layout.Rebuilds);
        label.rectTransform.sizeDelta = new Vector2(50, 100);
        e.Tick();
        Assert.Equal(3, label.layout.Rebuilds);
        label.rectTransform.anchoredPosition += new Vector2(10, 0);   // moving does not need one either
        e.Tick();
        Assert.Equal(3, label.layout.Rebuilds);
        SetScreen(1280, 720);
        e.Tick();
        Assert.Equal(4, label.layout.Rebuilds);
        // A measurer of the same type gives the same widths, yet a new instance still counts as a
        // change.
        UiDrawList.Measurer = new EstimatedTextMeasurer();
        e.Tick();
        Assert.Equal(5, label.layout.Rebuilds);
    }

    [Fact]
    public void A_steady_ui_frame_allocates_nothing()
    {
        using var e = TestEngine.Start(() =>
        {
            var canvas = UiKit.Canvas();
            // Button i starts at 10 + 90i and is 80 wide, so the last one ends at 1800, inside the
            // 1920-unit screen. The groups start at y 200, clear of the buttons.
            for (int i = 0; i < 20; i++)
            {
                var b = UiKit.Button(canvas, $"button {i}", 10 + i * 90, 100, 80, 40);
                var label = UiKit.Box(b, "label", 0, 0, 80, 40).AddComponent<RichText>();
                label.text = $"<b>Item</b> {i} of <color=red>twenty</color>";
                label.fontSize = 14;
                var group = UiKit.Box(canvas, $"group {i}", 0, 200 + i * 30, 400, 30);
                group.AddComponent<CanvasGroup>().alpha = 0.5f;
                UiKit.Image(RectTransform.Of(group), "bar", 0, 0, 300, 20);
                var t = UiKit.Box(RectTransform.Of(group), "text", 0, 0, 300, 30).AddComponent<Text>();
                t.text = "A plain line of text that wraps inside its box";
            }
        });
        // Button 0 covers x 10 to 90 and y 100 to 140, so (50, 120) lies inside it. The mouse
        // button is not released again, so the measured loop runs with a control held down.
        Input.Feed.MousePosition(new Vector2(50, 120));   // hovering over a button
        e.RunFrames(3);
        Input.Feed.MouseButton(0, true);                    // and holding it down
        e.RunFrames(3);
        Assert.True(UiDrawList.Commands.Count > 100);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            // Calls the two UI steps directly instead of Tick, so that the rest of a frame's work
            // does not enter the count.
            e.Ui.ProcessInput();
            e.Ui.BuildDrawList();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
