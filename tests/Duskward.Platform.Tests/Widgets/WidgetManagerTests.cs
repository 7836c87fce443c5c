/*
 * Drives WidgetManager, which keeps a stack of screens, through pushing, popping, animating,
 * pooling, failed builds and a scene change. The constructor registers the templates under the
 * paths that Start puts into the manager's entries, and both have run before a test's first Push.
 * Tests push by WidgetId, let time pass with the engine's run methods, then compare the manager's
 * stack with each screen's state and often click the buttons through the input feed. Only template
 * C has a tween, so tests that depend on an animation use it.
 */
using System.Numerics;
using Duskward.Platform;
using Duskward.Platform.Tests.UI;

namespace Duskward.Platform.Tests.Widgets;

public class WidgetManagerTests : UiTest
{
    /// <summary>A screen with one button; the button's place differs per screen so screens never cover each other's.</summary>
    private sealed class TestScreen : WidgetBase
    {
        public Button button = null!;
        /// <summary>
        /// creations counts the Awake calls on this instance, so a reused screen stays at 1; a
        /// listener added twice would show as two clicks for one press.
        /// </summary>
        public int clicks, updates, creations;

        protected override void Awake()
        {
            base.Awake();
            creations++;
            button = GetComponentInChildren<Button>()!;
            button.onClick.AddListener(() => clicks++);
        }

        public override void UpdateWidget() => updates++;
    }

    private static readonly WidgetId A = new(0, "A"), B = new(1, "B"), C = new(2, "C"), Missing = new(9, "Missing");

    // The resources belong to the test's own engines, so each test registers the templates it uses.
    public WidgetManagerTests()
    {
        Resources.RegisterPrefab("Test/Widgets/A", Template("A", 100, animated: false));
        Resources.RegisterPrefab("Test/Widgets/B", Template("B", 500, animated: false));
        Resources.RegisterPrefab("Test/Widgets/C", Template("C", 900, animated: true));
        Resources.RegisterPrefab("Test/Widgets/Plain", new Prefab("Plain", () => new GameObject("Plain")));
    }

    /// <summary>
    /// The factory makes new objects each time it runs, so two builds share nothing. The buttons
    /// span x 100 to 300, 500 to 700 and 900 to 1100, so a click meant for one cannot land on
    /// another.
    /// </summary>
    private static Prefab Template(string name, float buttonX, bool animated) => new(name, () =>
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.Stretch();
        UiKit.Button(rt, "button", buttonX, 100, 200, 100);
        if (animated)
        {
            var t = go.AddComponent<WidgetTween>();
            t.TweenData.IsScale = true;
            t.TweenData.sScale = new Vector3(0.5f);
            t.TweenData.eScale = Vector3.One;
            t.TweenData.TweenType = Duskward.Platform.Tweening.Ease.Linear;
        }
        // Added last, so that the button exists by the time TestScreen.Awake looks for it.
        go.AddComponent<TestScreen>();
        return go;
    });

    private WidgetManager _manager = null!;

    /// <summary>
    /// Sets _manager, so a test has to call it before using the manager, and ticks once before the
    /// first push. pathOfB lets a test point B at a bad template. The second callback builds
    /// nothing and gives the scene-loading test an empty scene to switch to.
    /// </summary>
    private Engine Start(bool pool = false, string pathOfB = "Test/Widgets/B")
    {
        var e = TestEngine.Start(() =>
        {
            _manager = new GameObject("Widgets").AddComponent<WidgetManager>();
            _manager.widgets.Add(new WidgetData { Id = A, perfabPath = "Test/Widgets/A", PoolOnLoad = pool });
            _manager.widgets.Add(new WidgetData { Id = B, perfabPath = pathOfB, PoolOnLoad = pool });
            _manager.widgets.Add(new WidgetData { Id = C, perfabPath = "Test/Widgets/C", PoolOnLoad = pool });
        }, () => { });
        e.Tick();
        return e;
    }

    private static TestScreen Screen(WidgetBase? w) => Assert.IsType<TestScreen>(w);

    /// <summary>
    /// The four input flags go to Push in this order. In the second row the screen below counts as
    /// hidden at once, but its object stays active until the hide animation ends; without the
    /// animation it goes inactive at once.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool, bool, bool, bool, bool, bool> PushCases => new()
    {
        // name, hide tween, below shown, below interactive, first child
        //   → below shown, below active while the hide may play, below active later, below clickable, new screen drawn over
        { "opens over the screen below, which stays visible but inert", false, true, false, false, true, true, true, false, true },
        { "replaces the screen below after its hide animation",          true, false, false, false, false, true, false, false, true },
        { "replaces the screen below at once without the animation",    false, false, false, false, false, false, false, false, true },
        { "leaves the screen below working when asked",                  false, true, true, false, true, true, true, true, true },
        { "goes beneath the others as the first child",                 false, true, false, true, true, true, true, false, false },
    };

    [Theory]
    [MemberData(nameof(PushCases))]
    public void Push_flags_decide_what_the_screen_below_shows_and_does(string name, bool hideTween, bool keepShown, bool keepInteractive,
        bool firstChild, bool belowShown, bool belowActiveAtOnce, bool belowActiveLater, bool belowClickable, bool newDrawnOver)
    {
        _ = name;
        using var e = Start();
        // C lies below because a hide animation needs a tween; half a second outlasts its 0.25 s
        // show animation.
        var below = Screen(_manager.Push(C, true, false, false, false));
        e.RunSeconds(0.5f);
        var top = Screen(_manager.Push(A, hideTween, keepShown, keepInteractive, firstChild));

        Assert.Equal(belowShown, below.IsShown);
        Assert.Equal(belowActiveAtOnce, below.gameObject.activeSelf);
        e.RunSeconds(0.5f);
        Assert.Equal(belowActiveLater, below.gameObject.activeSelf);
        Assert.Same(top, _manager.Top);
        Assert.True(top.IsShown && top.IsInteractive);
        Assert.Equal(newDrawnOver, top.transform.GetSiblingIndex() > below.transform.GetSiblingIndex());

        // Aims at where the button lies even when its screen is inactive. The top screen's button
        // is elsewhere, so this click must not raise its count.
        UiKit.Click(e, below.button);
        Assert.Equal(belowClickable ? 1 : 0, below.clicks);
        UiKit.Click(e, top.button);
        Assert.Equal(1, top.clicks);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Popping_the_top_brings_back_the_screen_below_with_or_without_its_show_animation(bool showTween)
    {
        using var e = Start();
        var below = Screen(_manager.Push(C, true, false, false, false));
        e.RunSeconds(0.5f);
        var top = Screen(_manager.Push(A, true, false, false, false));
        e.RunSeconds(0.5f);
        Assert.False(below.gameObject.activeSelf);

        // The flag only chooses whether the animation plays; shown, interactive and active are
        // back as soon as Pop returns.
        _manager.Pop(showTween);
        Assert.True(below.IsShown && below.IsInteractive && below.gameObject.activeSelf);
        Assert.Equal(showTween, below.IsAnimating);
        Assert.False(top.IsShown || top.IsInteractive);
        e.Tick();
        // One frame of 1/60 s is 1/15 of the 0.25 s animation, which puts the scale at about 0.53.
        if (showTween) Assert.InRange(below.transform.localScale.X, 0.5f, 0.99f);
        else Assert.Equal(1f, below.transform.localScale.X);
        e.RunSeconds(0.5f);
        Assert.Equal(Vector3.One, below.transform.localScale);
        Assert.Equal(below, Assert.Single(_manager.Stack));
        Assert.False(top.IsAlive());
        UiKit.Click(e, below.button);
        Assert.Equal(1, below.clicks);
    }

    [Fact]
    public void Show_animation_runs_from_the_start_pose_to_the_end_pose_on_the_real_clock()
    {
        using var e = Start();
        // With game time stopped, the animation can only advance if it uses the unscaled clock.
        // The value is static and is set back to 1 at the end.
        Time.timeScale = 0f;
        var w = _manager.Push(C, true, false, false, false)!;
        var group = w.GetComponent<CanvasGroup>()!;
        e.RunFrames(6);                               // 0.1 s of the 0.25 s animation, linear
        // 0.1 of 0.25 s is 0.4 of the way: the scale is 0.5 + 0.4 × 0.5 = 0.7, while alpha fades
        // in from 0 and stands at 0.4.
        Assert.Equal(0.7f, w.transform.localScale.X, 3);
        Assert.Equal(0.4f, group.alpha, 3);
        e.RunSeconds(0.2f);
        Assert.Equal(Vector3.One, w.transform.localScale);
        Assert.Equal(1f, group.alpha);
        Time.timeScale = 1f;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_closed_screen_is_kept_for_the_next_push_only_when_pooled(bool pool)
    {
        using var e = Start(pool);
        var first = Screen(_manager.Push(A, false, false, false, false));
        e.Tick();
        _manager.Pop(false);
        e.RunSeconds(0.5f);
        Assert.Equal(pool, first.IsAlive());
        if (pool) Assert.False(first.gameObject.activeSelf);

        var second = Screen(_manager.Push(A, false, false, false, false));
        Assert.Equal(pool, ReferenceEquals(first, second));
        // Holds in both cases: a pooled screen is not woken a second time, and an unpooled one is
        // a new instance with its own count.
        Assert.Equal(1, second.creations);
        e.Tick();
        UiKit.Click(e, second.button);
        Assert.Equal(1, second.clicks);               // wired once, however often it was reused
    }

    [Fact]
    public void A_pooled_screen_pushed_again_during_its_hide_animation_stays_open()
    {
        using var e = Start(pool: true);
        var w = _manager.Push(C, false, false, false, false)!;
        e.RunSeconds(0.5f);
        _manager.Pop(false);
        e.RunSeconds(0.1f);
        // The push arrives 0.1 s into the hide animation. The wait after it runs past the point
        // where the hide would have ended, which must not deactivate the screen.
        Assert.Same(w, _manager.Push(C, false, false, false, false));
        e.RunSeconds(0.5f);
        Assert.True(w.gameObject.activeSelf && w.IsShown);
        Assert.Equal(1f, w.GetComponent<CanvasGroup>()!.alpha);
    }

    [Fact]
    public void Popping_by_id_closes_that_screen_wherever_it_is()
    {
        using var e = Start();
        var a = _manager.Push(A, false, true, false, false)!;
        var b = _manager.Push(B, false, true, false, false)!;
        var c = _manager.Push(C, false, true, false, false)!;

        _manager.Pop(B, false);
        // The stack reads from bottom to top. Taking out the middle screen changes neither
        // neighbour: C stays interactive, and A stays inert until C closes.
        Assert.Equal(new[] { a, c }, _manager.Stack);
        Assert.True(c.IsInteractive);
        Assert.False(a.IsInteractive);
        _manager.Pop(C, false);
        Assert.Same(a, _manager.Top);
        Assert.True(a.IsInteractive);
        _manager.Pop(C, false);                      // not open: a warning, nothing else
        Assert.Single(_manager.Stack);
        Assert.Equal(0, e.ErrorCount);
        e.RunSeconds(0.5f);
        Assert.False(b.IsAlive());
    }

    [Fact]
    public void Get_and_update_find_open_screens_even_when_hidden()
    {
        using var e = Start();
        var a = Screen(_manager.Push(A, false, false, false, false));
        _manager.Push(B, true, false, false, false);
        Assert.Same(a, _manager.GetWidget(A));
        Assert.Same(a, _manager.GetWidget<TestScreen>(A));
        Assert.Null(_manager.GetWidget(C));
        _manager.UpdateWidget(A);
        _manager.UpdateWidget(C);
        Assert.Equal(1, a.updates);
        // C# evaluates Top before the Push, so this compares the earlier top screen with the
        // returned one.
        Assert.Same(_manager.Top, _manager.Push(B, false, false, false, false));   // open already: stays where it is
        Assert.Equal(2, _manager.Stack.Count);
    }

    [Theory]
    [InlineData("an id missing from the database", 9, "Test/Widgets/B")]
    [InlineData("a template missing from the resources", 1, "Test/Widgets/Nothing")]
    [InlineData("a template without a screen", 1, "Test/Widgets/Plain")]
    public void A_screen_that_cannot_be_built_is_reported_and_leaves_the_stack_alone(string name, int id, string pathOfB)
    {
        _ = name;
        using var e = Start(pathOfB: pathOfB);
        var a = _manager.Push(A, false, false, false, false)!;
        // These flags would hide A on success, so A still being shown means that a failed build
        // leaves the screen below untouched.
        Assert.Null(_manager.Push(id == 9 ? Missing : B, false, false, false, false));
        Assert.Equal(1, e.ErrorCount);
        Assert.Same(a, Assert.Single(_manager.Stack));
        Assert.True(a.IsShown && a.IsInteractive);
        e.Tick();
        Assert.DoesNotContain(_manager.GetComponentsInChildren<RectTransform>(true), t => t.name == "Plain" && t.IsAlive());
    }

    [Fact]
    public void Loading_another_scene_closes_every_screen_and_empties_the_pool()
    {
        using var e = Start(pool: true);
        var a = _manager.Push(A, false, false, false, false)!;
        var c = _manager.Push(C, false, true, false, false)!;
        // Puts C in the pool while A stays open, so the scene change has one screen of each kind
        // to clear.
        _manager.Pop(false);
        e.RunSeconds(0.5f);
        SceneManager.LoadScene(1);
        e.Tick();
        e.Tick();
        Assert.Empty(_manager.Stack);
        Assert.True(_manager.IsAlive());
        Assert.False(a.IsAlive());
        Assert.False(c.IsAlive());
        // Pooling is on, so a leftover pool entry would give back the old A here.
        Assert.NotSame(a, _manager.Push(A, false, false, false, false));
    }
}
