using System.Numerics;
using Duskward.Game.Flow;
using Duskward.Game.Menus;
using Duskward.Game.Core;
using Duskward.Game.Menus.Options;
using Duskward.Game.Monsters;
using Duskward.Game.SceneData;
using Duskward.Game.Scenes;
using Duskward.Game.Translation;
using Duskward.Platform;
using Languages = Duskward.Game.Translation.Localization.Languages;

namespace Duskward.Host.Tests;

/// <summary>
/// Every screen a player can reach, in every language, measured with the window's own font: nothing untranslated,
/// nothing cut or spilling, nothing running into anything else. With DUSKWARD_SCREEN_SHOTS set to a folder, the
/// walk is drawn in the window and a picture of each stop is saved there ("german-game-settings.png").
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class ScreenWalkTests
{
    private static readonly string? ShotFolder = Environment.GetEnvironmentVariable("DUSKWARD_SCREEN_SHOTS");

    public ScreenWalkTests() => GameSetup.RegisterResources();

    /// <summary>One language's walk: the window's font measures, and the window draws when pictures are asked for.</summary>
    private sealed class Walk(Languages language, WindowHost host, List<string> problems)
    {
        public Timeline Run = null!;

        public void Start(int scene, int width = 1280, int height = 720)
        {
            Engine.Current?.Dispose();
            PlayerPrefs.Store = PreferenceStore.InMemory();
            PlayerPrefs.SetString(Localization.LanguageKey, language.ToString());
            Settings.Captions.Value = true;
            Run = new Timeline(TestEngine.Start(GameSetup.RegisterScenes, scene));
            Size(width, height);
            Run.Frame();
        }

        public void Size(int width, int height)
        {
            Screen.width = width;
            Screen.height = height;
        }

        /// <summary>Checks what the last frame drew (after a frame or two for layouts to settle).</summary>
        public void Stop(string screen)
        {
            Run.Frame();
            // Only the stops are drawn in the window, at its own size.
            if (ShotFolder is not null && Screen.width == 1280 && Screen.height == 720)
            {
                Run.Engine.Host = host;
                Run.Frame();
                host.ScreenshotNextFrame(System.IO.Path.Combine(ShotFolder, $"{language}-{screen}.png"));
                Run.Frame();
                Run.Engine.Host = null;
            }
            problems.AddRange(ScreenCheck.Problems($"{language} {screen} {Screen.width}×{Screen.height}"));
        }

        public T Control<T>(string path) where T : Component
            => SceneObjects.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");

        public void Click(string path, double wait = 0.5)
        {
            Run.Click(Control<Selectable>(path));
            Run.Run(wait);
        }

        public void Click(Component control, double wait = 0.5)
        {
            Run.Click(control);
            Run.Run(wait);
        }

        public void Key(KeyCode key, double wait = 0.5)
        {
            Run.Press(key);
            Run.Run(wait);
        }

        public Selectable Top(string name) => WidgetManager.Instance.Top!.GetComponentsInChildren<Selectable>().First(s => s.name == name);
    }

    [WindowFact]
    public void Every_screen_in_every_language_is_in_that_language_fits_its_boxes_and_keeps_clear_of_the_rest()
    {
        // Driven: the walk is the hand on the keys, and the window does not read its own input.
        using var host = WindowHost.Open(new WindowOptions { Width = 1280, Height = 720, Drive = () => true });
        var problems = new List<string>();
        foreach (var language in Enum.GetValues<Languages>())
        {
            var walk = new Walk(language, host, problems);
            MenuScreens(walk);
            MenuScreensAt(walk, 800, 600);
            LevelScreens(walk);
        }
        Assert.True(problems.Count == 0, $"{problems.Count} problems:\n" + string.Join("\n", problems.Distinct()));
    }

    /// <summary>The menu and every settings screen in a 4:3 window, the narrowest shape a desktop has.</summary>
    private static void MenuScreensAt(Walk w, int width, int height)
    {
        w.Start(scene: 0, width, height);
        w.Run.Run(0.5);
        w.Stop($"main-menu-{width}x{height}");
        w.Click("Menu Canvas/Settings/Settings Toggle");
        w.Click("Menu Canvas/Settings/Tray/Options");
        w.Click(w.Top("Settings"));
        w.Stop($"settings-{width}x{height}");
        foreach (var button in new[] { "Audio", "Game", "Display", "Controls", "Save" })
        {
            w.Click(w.Top(button));
            w.Stop($"{button.ToLowerInvariant()}-{width}x{height}");
            w.Key(KeyCode.Escape);
        }
    }

    private static void MenuScreens(Walk w)
    {
        w.Start(scene: 0);
        w.Run.Run(0.5);
        w.Stop("main-menu");
        w.Click("Menu Canvas/Settings/Settings Toggle");
        w.Stop("tray");

        w.Click("Menu Canvas/Settings/Tray/Options");
        w.Stop("options");
        w.Click(w.Top("Settings"));
        w.Stop("settings");
        foreach (var (button, name) in new[] { ("Audio", "audio-settings"), ("Game", "game-settings"), ("Display", "display-settings"), ("Controls", "controls-settings") })
        {
            w.Click(w.Top(button));
            w.Stop(name);
            w.Key(KeyCode.Escape);
        }
        w.Click(w.Top("Save"));
        w.Stop("save-changes");
        w.Click(w.Top("No"));
        w.Key(KeyCode.Escape);

        w.Click(w.Top("Mini Game"));
        w.Key(KeyCode.Space);
        w.Stop("mini-game");
        Input.Feed.PadConnected();
        Input.Feed.TapPad(GamepadButton.North);   // the pad in use: its hint, and a number drawn with it
        w.Run.Run(0.3);
        w.Stop("mini-game-pad");
        Input.Feed.PadDisconnected();
        w.Key(KeyCode.Escape);
        w.Key(KeyCode.Escape);

        w.Click("Menu Canvas/Settings/Settings Toggle");
        w.Click("Menu Canvas/Settings/Tray/Rate");
        w.Stop("rating");
        w.Click("Rate Canvas/Rate Panel/Panel/Star 3", 0.6);
        w.Stop("rating-thanks");
        w.Run.Run(2.5);

        w.Click("Menu Canvas/Settings/Settings Toggle");
        w.Click("Menu Canvas/Settings/Tray/Share");
        w.Stop("share-notice");
        w.Key(KeyCode.Escape);
        w.Click("Menu Canvas/Settings/Settings Toggle");
        w.Click("Menu Canvas/Settings/Tray/More Games");
        w.Stop("store-notice");
        w.Key(KeyCode.Escape);

        w.Click("Menu Canvas/Next Arrow", 5.5);
        w.Stop("loading");
    }

    private static void LevelScreens(Walk w)
    {
        // The window size of the pictures last, for the pause menu's stops that follow.
        foreach (var (width, height) in new[] { (800, 600), (800, 1000), (1024, 768), (1920, 1080), (2560, 1080), (3840, 2160), (1280, 720) })
        {
            w.Start(scene: 1, width, height);
            w.Run.Run(6.5);
            // The longest message there is, under the captions' full three lines.
            string longest = Localization.Fields.Where(f => f.Key.EndsWith("FoundID", StringComparison.Ordinal) || f.Key is TextKeys.Code or TextKeys.Key
                                                                 or TextKeys.PowerCut or TextKeys.WakeUp)
                                             .MaxBy(f => f.Value.Length).Value;
            var popup = TextPopup.Instance;
            Assert.NotNull(popup);
            popup.ShowText(longest, 3, 2);
            foreach (var key in Captions.KeyOfClip.Values.Distinct().OrderByDescending(k => Localization.GetTranslatedText(k)!.Length).Take(Captions.MaxLines))
                Captions.Instance.Show(key, Captions.Direction.Left);
            w.Stop($"hud-{width}x{height}");
        }
        // The pad in use: the HUD's buttons name its buttons.
        Input.Feed.PadConnected();
        Input.Feed.PadStick(right: false, new Vector2(0, 0.9f));
        w.Run.Frame();
        Input.Feed.PadStick(right: false, Vector2.Zero);
        w.Stop("hud-pad");
        Input.Feed.PadDisconnected();

        w.Key(KeyCode.Escape);
        w.Stop("pause");
        foreach (var (button, name) in new[] { ("Settings", "pause-settings"), ("Controls", "pause-controls"), ("Quit", "pause-quit") })
        {
            w.Click("UI/Pause Menu/Panel/Box/" + button);
            w.Stop(name);
            w.Key(KeyCode.Escape);
        }
        w.Key(KeyCode.Escape);

        w.Start(scene: 1);
        w.Run.Run(6.5);
        SceneObjects.Find("Monster")!.GetComponent<Enemy>()!.PlayDeathAnim();
        w.Run.Run(12);
        w.Stop("game-over");

        w.Start(scene: 1);
        w.Run.Run(6.5);
        GameController.Instance!.GameCompleted();
        w.Run.Run(50);
        w.Stop("the-end");
    }
}
