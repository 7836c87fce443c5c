using Duskward.Game.Menus;
using Duskward.Game.SceneData;
using Duskward.Game.Scenes;
using Duskward.Game.Translation;

using Duskward.Platform;

namespace Duskward.Game.Tests.Menus;

public class RatingTests
{
    public RatingTests()
    {
        GameSetup.RegisterResources();
    }

    private static Component Control(string path) => SceneObjects.Find(path)!.GetComponent<Selectable>()!;

    public static TheoryData<string, int[], float, int, int, int, int, bool> StarCases => new()
    {
        // name, stars pressed (from 1 s, half a second apart), time scale
        //   → stars lit after the first press, lit at the end, addresses opened after the first press, at the end, closes
        { "three stars: no address", [3], 1f, 3, 3, 0, 0, true },
        { "five stars: the store page at once", [5], 1f, 5, 5, 1, 1, true },
        { "two after four: the four stay lit", [4, 2], 1f, 4, 4, 1, 1, true },
        { "paused: the panel stays open", [3], 0f, 3, 3, 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(StarCases))]
    public void A_rating_lights_its_stars_shows_the_thanks_and_closes_the_panel_two_seconds_later(string name, int[] presses,
        float timeScale, int litFirst, int litEnd, int urlsFirst, int urlsEnd, bool closes)
    {
        _ = name;
        using var run = Timeline.Start(GameSetup.RegisterScenes, scene: 0);
        var panel = SceneObjects.Find("Rate Canvas/Rate Panel")!;
        var rate = panel.GetComponent<RateUS>()!;
        run.At(0.5, () => run.Click(Control("Menu Canvas/Settings/Settings Toggle")));
        run.At(0.8, () => run.Click(Control("Menu Canvas/Settings/Tray/Rate")));
        run.At(0.9, () => Time.timeScale = timeScale);
        for (int i = 0; i < presses.Length; i++)
        {
            int stars = presses[i];
            run.At(1.0 + 0.5 * i, () => run.Click(Control($"Rate Canvas/Rate Panel/Panel/Star {stars}")));
        }

        // Stars lit, the thank-you, addresses opened, the panel open.
        run.Check(() => (rate.YellowStars.Count(s => s.activeSelf), rate.ThankYou!.activeSelf, Application.OpenedUrls.Count, panel.activeSelf),
            (0.95, (0, false, 0, true)),
            (1.1, (litFirst, true, urlsFirst, true)),
            (2.9, (litEnd, true, urlsEnd, true)),
            (3.1, (litEnd, true, urlsEnd, !closes)));
        Assert.All(Application.OpenedUrls, url => Assert.Equal(StoreLink.PageUrl, url));
        Assert.Equal(0, run.Engine.ErrorCount);
    }

    public static TheoryData<string, double, bool> LateClicks => new()
    {
        // name, when the click aimed at "Later" comes after the panel closed itself → reaches the language button under it
        { "pressed in the frame that closes the panel", -1.0, false },
        { "pressed in the next frame", 0.0, false },
        { "a moment later", 0.25, false },
        { "half a second later, as a hand already on its way", 0.5, false },
        { "once the panel is long gone", 1.0, true },
    };

    /// <summary>The player aims at "Later" as the panel closes itself: the click must not change the language under it.</summary>
    [Theory]
    [MemberData(nameof(LateClicks))]
    public void A_click_meant_for_the_closing_panel_never_lands_on_the_menu_under_it(string name, double after, bool reaches)
    {
        _ = name;
        using var run = Timeline.Start(GameSetup.RegisterScenes, scene: 0);
        var panel = SceneObjects.Find("Rate Canvas/Rate Panel")!;
        var later = Control("Rate Canvas/Rate Panel/Panel/Later");
        run.Run(0.3);
        panel.SetActive(true);
        run.Frame();
        var aim = EventSystem.PointerPositionOf(later);
        Assert.Same(later, EventSystem.Raycast(aim)!.GetComponentInParent<Button>());
        panel.SetActive(false);
        var below = EventSystem.Raycast(aim)!.GetComponentInParent<ChangeLanguage>();
        Assert.Equal(Localization.Languages.indonesian, below!.newLanguage);   // what the fault switched to
        panel.SetActive(true);
        run.Run(panel.GetComponent<ClickShield>()!.seconds + 0.1);   // past the moment a closed panel keeps its area to itself

        run.Click(Control("Rate Canvas/Rate Panel/Panel/Star 3"));
        run.Frame();
        run.Frame();   // a click is a press and, a frame later, the release
        Assert.True(SceneObjects.Find("Rate Canvas/Rate Panel/Panel/Thank You")!.activeSelf);
        double rated = Time.timeAsDouble;
        while (Time.timeAsDouble + run.FrameDuration < rated + 2.0 - 1e-4) run.Frame();
        if (after < 0)
        {
            // The press comes in the very frame whose update closes the panel.
            Assert.True(panel.activeSelf);
            run.Click(aim);
            run.Frame();
            Assert.False(panel.activeSelf);
        }
        else
        {
            while (panel.activeSelf) run.Frame();
            run.Run(after);
            run.Click(aim);
        }
        run.Run(0.1);
        Assert.Equal(reaches, PlayerPrefs.HasKey(Localization.LanguageKey));
        Assert.Equal(0, run.Engine.ErrorCount);
    }

    [Fact]
    public void A_panel_with_fewer_stars_than_the_rating_fails_after_the_thanks_and_stays_open()
    {
        RateUS rate = null!;
        using var e = TestEngine.Start(() =>
        {
            rate = new GameObject("Rate Panel").AddComponent<RateUS>();
            rate.ThankYou = new GameObject("Thanks");
            rate.ThankYou.SetActive(false);
            rate.YellowStars = [new GameObject("Star 1"), new GameObject("Star 2")];
            foreach (var s in rate.YellowStars) s.SetActive(false);
        });
        e.Tick();
        Engine.Guard(rate.Rate3);
        e.RunSeconds(3f);
        Assert.Equal(1, e.ErrorCount);
        Assert.True(rate.ThankYou!.activeSelf);
        Assert.All(rate.YellowStars, s => Assert.True(s.activeSelf));
        Assert.True(rate.gameObject.activeSelf);
    }
}
