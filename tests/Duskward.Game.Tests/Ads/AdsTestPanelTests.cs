/*
 * Drives the ads test panel in the real menu scene through simulated keyboard and mouse input. The
 * helpers feed input and tick the engine, since input takes effect only when a frame runs. The
 * tests cover the key combination that opens and closes the panel, the log switch that goes with
 * it, and the buttons, which are found by object names of the form "owner: label". One test uses
 * reflection to compare those names with the public methods of both ad classes, so a new operation
 * without a button fails it.
 */
using System.Reflection;
using Duskward.Game.Ads;
using Duskward.Game.Scenes;
using Duskward.Platform;
using Duskward.Platform.Ads;
using Duskward.Platform.AdMob;

namespace Duskward.Game.Tests.Ads;

public class AdsTestPanelTests
{
    /// <summary>
    /// xUnit makes a new instance for every test case, so the resources are registered before any
    /// menu is started.
    /// </summary>
    public AdsTestPanelTests()
    {
        GameSetup.RegisterResources();
    }

    private static Engine StartMenu() => TestEngine.Start(GameSetup.RegisterScenes, 0);

    private static AdsTestPanel Panel() => EngineObject.FindObjectOfType<AdsTestPanel>()!;

    private static void Frame(Engine e) => e.Tick();

    /// <summary>
    /// All keys go down before the first frame, so they are held together in it. The release gets a
    /// frame of its own, so that pressing the same keys again counts as a new press.
    /// </summary>
    private static void Press(Engine e, params KeyCode[] keys)
    {
        foreach (var k in keys) Input.Feed.KeyDown(k);
        Frame(e);
        foreach (var k in keys) Input.Feed.KeyUp(k);
        Frame(e);
    }

    /// <summary>The panel's button for <paramref name="label"/> in the columns of "service" or "controller".</summary>
    private static Button ButtonLabelled(string label, string owner) =>
        EngineObject.FindObjectsOfType<Button>(includeInactive: true).Single(b => b.gameObject.name == $"{owner}: {label}");

    /// <summary>
    /// Moving, pressing and releasing each get their own frame, so the pointer is already over the
    /// element when the button goes down.
    /// </summary>
    private static void Click(Engine e, Component element)
    {
        Input.Feed.MousePosition(EventSystem.PointerPositionOf(element));
        Frame(e);
        Input.Feed.MouseButton(0, true);
        Frame(e);
        Input.Feed.MouseButton(0, false);
        Frame(e);
    }

    // Only the three keys together open the panel; a player's stray key does nothing.
    [Theory]
    [InlineData(new[] { KeyCode.A }, false)]
    [InlineData(new[] { KeyCode.LeftControl, KeyCode.A }, false)]
    [InlineData(new[] { KeyCode.LeftShift, KeyCode.A }, false)]
    [InlineData(new[] { KeyCode.LeftControl, KeyCode.LeftShift }, false)]
    [InlineData(new[] { KeyCode.LeftControl, KeyCode.LeftShift, KeyCode.A }, true)]
    [InlineData(new[] { KeyCode.RightControl, KeyCode.RightShift, KeyCode.A }, true)]
    public void Only_ctrl_shift_a_opens_the_panel(KeyCode[] keys, bool opens)
    {
        using var e = StartMenu();
        Frame(e);
        Press(e, keys);
        Assert.Equal(opens, Panel().IsOpen);
    }

    [Fact]
    public void Open_the_log_is_on_and_closing_puts_it_back_as_the_menu_left_it()
    {
        using var e = StartMenu();
        // The menu needs this frame before the log is found off, which is the state that closing
        // the panel has to restore.
        Frame(e);
        Assert.False(Log.Enabled);           // the menu switched it off
        Press(e, KeyCode.LeftControl, KeyCode.LeftShift, KeyCode.A);
        Assert.True(Log.Enabled);
        Press(e, KeyCode.LeftControl, KeyCode.LeftShift, KeyCode.A);
        Assert.False(Panel().IsOpen);
        Assert.False(Log.Enabled);
    }

    [Fact]
    public void Every_public_operation_of_the_service_and_the_controller_has_a_button()
    {
        using var e = StartMenu();
        // The panel is still closed here, so inactive buttons must be included in the search.
        var names = EngineObject.FindObjectsOfType<Button>(includeInactive: true).Select(b => b.gameObject.name).ToList();
        var missing = new List<string>();
        // DeclaredOnly leaves out inherited methods, and IsSpecialName drops property and event
        // accessors. Grouping by name gives the number of overloads of each operation.
        foreach (var (type, owner) in new[] { (typeof(AdsManager), "service"), (typeof(GoogleAdMobController), "controller") })
            foreach (var op in type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                                   .Where(m => !m.IsSpecialName).GroupBy(m => m.Name))
            {
                // The opening bracket ends the name, so an operation is not credited with the
                // button of a longer name that starts the same way. An operation with two
                // overloads needs two buttons; extra ones are accepted.
                int buttons = names.Count(n => n.StartsWith($"{owner}: {op.Key}(", StringComparison.Ordinal));
                if (buttons < op.Count()) missing.Add($"{type.Name}.{op.Key}: {buttons} button(s) for {op.Count()} overload(s)");
            }
        // Gaps are gathered first, so that one failure lists them all.
        Assert.Empty(missing);
    }

    [Fact]
    public void Buttons_call_their_operations_and_the_pane_shows_the_calls_events_and_log_lines()
    {
        using var e = StartMenu();
        Frame(e);
        Press(e, KeyCode.LeftControl, KeyCode.LeftShift, KeyCode.A);
        Click(e, ButtonLabelled("RequestBannerAd()", "service"));
        Click(e, ButtonLabelled("LoadAdVireoRewarded()", "service"));
        Click(e, ButtonLabelled("RequestAndLoadAppOpenAd()", "controller"));
        // Ninety frames, 1.5 seconds at 60 a second, let the three requested loads finish.
        for (int i = 0; i < 90; i++) Frame(e);

        var lines = Panel().Lines;
        Assert.Contains("> RequestBannerAd()", lines);
        Assert.Contains("service: OnAdLoadedEvent", lines);
        Assert.Contains("Loading Ad: Rewarded_Android", lines);
        Assert.Contains("Ad Loaded: Rewarded_Android", lines);
        Assert.NotNull(AdsManager.Instance.bannerView);
        Assert.NotNull(Panel().admob!.appOpenAd);
        // Of the three operations clicked, only RequestBannerAd puts a banner on screen.
        Assert.Single(AdNetworks.Banners);
        Assert.Contains("Banners on screen: 1", Panel().status!.text);
        Assert.Equal(0, e.ErrorCount);
    }
}
