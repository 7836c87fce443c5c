/*
 * Follows a share or store button from the click to what the player is left with: calls recorded
 * on the Android bridge, clipboard text, the last desktop share, recorded addresses and the pop-up
 * notice. The tests of the bridge drive a lone RateAndShare component from Fixture, frame by
 * frame; the others play the menu scene through a Timeline or call StoreNotice directly. The
 * bridge runtime, the clipboard, the log capture and the opened addresses are static state, so the
 * constructor installs a recording runtime and Dispose puts the earlier one back.
 */
using Duskward.Game.Menus;
using Duskward.Game.SceneData;
using Duskward.Game.Scenes;
using Duskward.Game.Translation;

using Duskward.Platform;

namespace Duskward.Game.Tests.Menus;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which the static state
/// used here depends on.
/// </summary>
[Collection(ProcessWide.Name)]
public class SharingTests : IDisposable
{
    private const string Subject = "Hey, I am playing this new scary game called \"Duskward\", do give it a try and enjoy.";
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the runtime that was set
    /// before the constructor replaces it.
    /// </summary>
    private readonly IAndroidRuntime? _saved = AndroidBridge.Runtime;
    private readonly DesktopAndroidRuntime _runtime = new();

    public SharingTests()
    {
        GameSetup.RegisterResources();
        AndroidBridge.Runtime = _runtime;
    }

    public void Dispose()
    {
        AndroidBridge.Runtime = _saved;
    }

    /// <summary>
    /// Builds the component inside the start callback and runs one frame before handing it over.
    /// The caller owns the engine and has to dispose it.
    /// </summary>
    private static (Engine, RateAndShare) Fixture()
    {
        RateAndShare share = null!;
        var e = TestEngine.Start(() => share = new GameObject("Share").AddComponent<RateAndShare>());
        e.Tick();
        return (e, share);
    }

    [Fact]
    public void The_share_takes_its_steps_in_order_at_the_end_of_the_frame_and_becomes_a_desktop_share()
    {
        var (e, share) = Fixture();
        using var _ = e;
        Log.Capture = new();
        share.ShareButton();
        // The click by itself only schedules the share; the bridge is first touched during the
        // next tick.
        Assert.Empty(_runtime.Calls);
        e.Tick();

        string link = StoreLink.PageUrl;
        // The comparison is exact, in order and in number. Both class lookups come before any
        // object is made, which gives the counts of the missing-class test below.
        Assert.Equal(new[]
        {
            "class android.content.Intent",
            "class " + AndroidBridge.PlayerClass,
            "new android.content.Intent()",
            "get android.content.Intent.ACTION_SEND",
            "android.content.Intent.setAction(\"android.intent.action.SEND\")",
            "get android.content.Intent.EXTRA_SUBJECT",
            $"android.content.Intent.putExtra(\"android.intent.extra.SUBJECT\", \"{Subject}\")",
            "get android.content.Intent.EXTRA_TEXT",
            $"android.content.Intent.putExtra(\"android.intent.extra.TEXT\", \"{link}\")",
            "android.content.Intent.setType(\"text/plain\")",
            $"get {AndroidBridge.PlayerClass}.currentActivity",
            "android.content.Intent.createChooser(android.content.Intent, \"Share Via\")",
            "android.app.Activity.startActivity(android.content.Intent)",
        }, _runtime.Calls);
        Assert.Contains((LogLevel.Warning, "Share Working!"), Log.Capture);
        Assert.Equal(new ShareContent("Share Via", Subject, link), DesktopShare.Last);
        Assert.Equal(Subject + "\n" + link, Clipboard.text);
        Assert.Empty(Application.OpenedUrls);
        Assert.Equal(0, e.ErrorCount);
    }

    /// <summary>
    /// The failed lookup is itself recorded: without the Intent class the share stops after 1 call,
    /// and without the player class, looked up second, after 2.
    /// </summary>
    [Theory]
    [InlineData("android.content.Intent", 1)]
    [InlineData(AndroidBridge.PlayerClass, 2)]
    public void A_missing_class_stops_the_share_at_that_step_with_an_engine_error(string missing, int callsMade)
    {
        var (e, share) = Fixture();
        using var _ = e;
        _runtime.RemoveClass(missing);
        share.ShareButton();
        // One frame is enough for a share, so the further frames show that the error is not
        // repeated and the share does not resume.
        e.RunFrames(3);
        Assert.Equal(1, e.ErrorCount);
        Assert.Equal(callsMade, _runtime.Calls.Count);
        Assert.Null(DesktopShare.Last);
        Assert.Equal("", Clipboard.text);
    }

    [Fact]
    public void Without_any_Android_runtime_the_share_fails_the_same_way()
    {
        var (e, share) = Fixture();
        using var _ = e;
        // Cleared only after Fixture has replaced nothing but the engine; Dispose restores the
        // saved runtime whatever this test leaves here.
        AndroidBridge.Runtime = null;
        share.ShareButton();
        e.RunFrames(2);
        Assert.Equal(1, e.ErrorCount);
        Assert.Null(DesktopShare.Last);
    }

    [Fact]
    public void Sharing_from_the_menu_shows_a_notice_with_the_link_that_closes_with_its_button()
    {
        using var run = Timeline.Start(GameSetup.RegisterScenes, scene: 0);
        // The lookup sits inside the lambda, so the object is searched for when the moment comes.
        // The toggle has 0.3 seconds to open the tray before Share is clicked.
        run.At(0.5, () => run.Click(SceneObjects.Find("Menu Canvas/Settings/Settings Toggle")!.GetComponent<Toggle>()!));
        run.At(0.8, () => run.Click(SceneObjects.Find("Menu Canvas/Settings/Tray/Share")!.GetComponent<Button>()!));
        run.RunTo(1.5);

        var notice = WidgetManager.Instance.GetWidget<wPopUp>(WidgetName.PopUp)!;
        Assert.Same(notice, WidgetManager.Instance.Top);
        Assert.Contains(StoreLink.PageUrl, notice.m_message!.text);
        Assert.Contains(Localization.GetTranslatedText(TextKeys.ShareCopied)!, notice.m_message.text);
        Assert.Equal(Subject + "\n" + StoreLink.PageUrl, Clipboard.text);

        run.Click(notice.m_closeButton!);
        run.Run(0.5);
        Assert.Empty(WidgetManager.Instance.Stack);
        // Closing takes the notice off the stack and also destroys it, so a held reference is no
        // longer alive.
        Assert.False(notice.IsAlive());
        Assert.Equal(0, run.Engine.ErrorCount);
    }

    /// <summary>
    /// Each case lists the buttons to click after the settings toggle and the one address they must
    /// record. Rating takes two clicks, as the first only brings up the panel holding Review.
    /// </summary>
    public static TheoryData<string[], string> AddressCases => new()
    {
        { ["Menu Canvas/Settings/Tray/More Games"], "https://play.google.com/store/apps/details?id=com.duskward.game" },
        { ["Menu Canvas/Settings/Tray/Rate", "Rate Canvas/Rate Panel/Panel/Review"], "market://details?id=com.duskward.game" },
    };

    [Theory]
    [MemberData(nameof(AddressCases))]
    public void The_store_page_and_the_review_page_are_recorded_not_opened_in_a_run_without_a_window_and_a_notice_gives_the_web_page(
        string[] clicks, string address)
    {
        using var run = Timeline.Start(GameSetup.RegisterScenes, scene: 0);
        run.At(0.5, () => run.Click(SceneObjects.Find("Menu Canvas/Settings/Settings Toggle")!.GetComponent<Toggle>()!));
        for (int i = 0; i < clicks.Length; i++)
        {
            // The lambda runs after the loop has ended, when the shared i equals clicks.Length, so
            // the path is read now. The time argument is computed at once and needs no copy.
            string path = clicks[i];
            run.At(0.8 + 0.3 * i, () => run.Click(SceneObjects.Find(path)!.GetComponent<Button>()!));
        }
        // Ends 0.4 seconds after the last click: one click at 0.8 gives 1.2, two at 0.8 and 1.1
        // give 1.5.
        run.RunTo(0.9 + 0.3 * clicks.Length);
        Assert.Equal(address, Assert.Single(Application.OpenedUrls));
        Assert.False(Application.UseSystemOpener);
        // On the desktop both are the store's web page, and the player is told it is opening in the browser.
        var notice = WidgetManager.Instance.GetWidget<wPopUp>(WidgetName.PopUp)!;
        Assert.Equal(Localization.GetTranslatedText(TextKeys.StoreOpening) + "\nhttps://play.google.com/store/apps/details?id=com.duskward.game",
                     notice.m_message!.text);
    }

    /// <summary>Without any program to open web pages the notice says so and gives the address to type.</summary>
    [Fact]
    public void When_no_browser_can_be_started_the_notice_gives_the_address_instead()
    {
        using var run = Timeline.Start(GameSetup.RegisterScenes, scene: 0);
        run.Frame();
        Application.UseSystemOpener = true;
        // May be null when the variable is unset; passing null back later removes it again.
        string? path = Environment.GetEnvironmentVariable("PATH");
        // The fresh GUID names a folder that does not exist, so no program can be found by name
        // through PATH. The variable belongs to the whole process, hence the finally that restores
        // it.
        Environment.SetEnvironmentVariable("PATH", Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid().ToString("N")));
        try { StoreNotice.Open(StoreLink.PageUrl); }
        finally { Environment.SetEnvironmentVariable("PATH", path); }
        run.Frame();
        var notice = WidgetManager.Instance.GetWidget<wPopUp>(WidgetName.PopUp)!;
        Assert.Equal(Localization.GetTranslatedText(TextKeys.StoreFailed) + "\n" + StoreLink.PageUrl, notice.m_message!.text);
    }
}
