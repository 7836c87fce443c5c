/*
 * Runs the engine in a window and watches which glyph atlases the host's text renderer makes and
 * keeps. Each test hands the window a local Drive function, a small state machine whose return
 * value decides whether the run goes on and whose captured locals carry the results out. Drive
 * reads the host variable, so that is assigned before RunEngine starts. The assertions follow once
 * the run has ended.
 */
using Duskward.Game.Core;
using Duskward.Game.Flow;
using Duskward.Game.Scenes;
using Duskward.Game.Translation;
using Duskward.Platform;

namespace Duskward.Host.Tests;

/// <summary>Glyph atlases of the level are made while it opens, not when a screen first shows in play.</summary>
[Collection(ProcessWide.Name)]
public sealed class TextAtlasWindowTests
{
    public TextAtlasWindowTests()
    {
        GameSetup.RegisterResources();
    }

    /// <summary>
    /// Climbs to the root, because an inactive parent or a CanvasGroup at alpha 0 higher up would
    /// keep the object hidden even when it is active itself.
    /// </summary>
    private static void Reveal(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            t.gameObject.SetActive(true);
            foreach (var g in t.gameObject.GetComponents<CanvasGroup>()) g.alpha = 1f;
        }
    }

    // Atlases made for the game's texts, as the game's window makes them: a screen with a letter they lack would
    // make one again.
    [WindowFact]
    public void Screens_shown_in_play_make_no_new_atlas()
    {
        // Each action looks up its objects when called, so the array can be built before the level
        // is loaded.
        var screens = new (string name, Action show)[]
        {
            ("the wake-up line", () => TextPopup.Instance!.ShowText(Localization.GetTranslatedText(TextKeys.WakeUp) ?? "", 3f, 6f)),
            ("the game-over screen", () => Reveal(GameController.Instance!.gameOverCanvas!.gameObject)),
            ("the closing text", () =>
            {
                var end = GameController.Instance!.theEndCanvas!;
                end.GetComponentInChildren<TextGraphic>(true)!.text = Localization.GetTranslatedText(TextKeys.Escape) ?? "";
                Reveal(end.gameObject);
            }),
            ("the pause panel", () => EngineObject.FindObjectsOfType<GamePlayUI>()[0].Resume()),
            ("every label of the level", () =>
            {
                foreach (var label in EngineObject.FindObjectsOfType<TextGraphic>(includeInactive: true))
                {
                    Reveal(label.gameObject);
                    label.enabled = true;
                    // An empty label has no glyphs to draw, so it could not reveal a missing
                    // atlas.
                    if (label.text.Length == 0) label.text = "Text";
                }
            }),
        };

        using var engine = TestEngine.Start(GameSetup.RegisterScenes, 1);
        WindowHost host = null!;
        int frame = 0, readyAt = -1, screen = -1, shownAt = 0, before = 0;
        var made = new Dictionary<string, int>();
        bool Drive()
        {
            frame++;
            if (screen >= screens.Length) return false;   // called once more after the end
            if (readyAt < 0)
            {
                // Gives up at frame 1000 if the text is never ready; readyAt is then still -1 and
                // the range check after the run fails.
                if (frame < 3 || host.PreparingText) return frame < 1000;
                readyAt = frame;
                before = host.Text.AtlasesMade;
            }
            // A screen shown at frame 100 is measured at frame 120, and the next one is shown in
            // that same call, with the count so far as its new baseline.
            if (screen >= 0 && frame - shownAt < 20) return true;
            if (screen >= 0)
            {
                made[screens[screen].name] = host.Text.AtlasesMade - before;
                before = host.Text.AtlasesMade;
            }
            if (++screen == screens.Length) return false;
            screens[screen].show();
            shownAt = frame;
            return true;
        }
        host = WindowHost.Open(new WindowOptions { FixedDeltaTime = 1f / 60, FrameRate = 0, Drive = Drive, Texts = WindowRunner.ShownTexts });
        using (host) host.RunEngine(engine);

        Assert.Equal(0, engine.ErrorCount);
        // At a fixed step of 1/60 s, seconds times 60 gives frames: preparation has to end within
        // the level's opening.
        Assert.InRange(readyAt, 3, (int)(GameController.OpeningSeconds * 60));
        Assert.Equal(screens.ToDictionary(s => s.name, _ => 0), made);
    }

    [WindowFact]
    public void A_scene_takes_its_atlases_with_it()
    {
        // The menu's big title and the level's closing text are drawn in faces the other scene never shows; each
        // scene keeps only the atlases its own labels (shown or hidden) can use.
        using var engine = TestEngine.Start(GameSetup.RegisterScenes, 0);
        WindowHost host = null!;
        int frame = 0, switchedAt = -1;
        HashSet<int> menu = [];
        bool Drive()
        {
            frame++;
            // Serves both scenes: after the switch the run also waits here for the level's text,
            // then ends once five frames have passed.
            if (frame < 3 || host.PreparingText) return frame < 2000;
            if (switchedAt < 0)
            {
                menu = [.. host.Text.AtlasKeys];
                SceneLoader.LoadInstantLevel(1);
                switchedAt = frame;
                return true;
            }
            return frame - switchedAt < 5;
        }
        host = WindowHost.Open(new WindowOptions { FixedDeltaTime = 1f / 60, FrameRate = 0, Drive = Drive });
        using (host) host.RunEngine(engine);

        var faces = new HashSet<TextFace>();
        TextFaces.Collect(faces);
        var level = TextRenderer.KeysOf(faces);
        // Without a key only the menu uses, the last assertion would pass whatever the host kept.
        Assert.NotEmpty(menu.Except(level));
        Assert.Subset(level, host.Text.AtlasKeys.ToHashSet());
        Assert.Empty(menu.Except(level).Intersect(host.Text.AtlasKeys));
    }
}
