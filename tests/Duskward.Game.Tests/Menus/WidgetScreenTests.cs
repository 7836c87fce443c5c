/*
 * Clicks through the stacked menu screens and checks which are shown, which take input and what
 * becomes of a closed one. Tests of the options run the full menu scene, while those of the mini
 * game and of button wiring use StackOnly, a scene with just the services and the widget stack.
 * ButtonOf finds the button to click and Describe turns the stack into text to compare. All of
 * them go through WidgetManager.Instance, so a Timeline has to be started, and a frame run, before
 * any screen is looked up.
 */
using System.Text.RegularExpressions;
using Duskward.Game.Menus;
using Duskward.Game.SceneData;
using Duskward.Game.Scenes;
using Duskward.Game.UI;
using Duskward.Game.Core;
using Duskward.Platform;

namespace Duskward.Game.Tests.Menus;

public class WidgetScreenTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the preference and the resources are in
    /// place before every Timeline starts.
    /// </summary>
    public WidgetScreenTests()
    {
        // A player who chose their difficulty before: Play goes straight to the night.
        PlayerPrefs.SetString(Settings.Difficulty.Key, nameof(Difficulty.Normal));
        GameSetup.RegisterResources();
    }

    /// <summary>
    /// Reads the static field of that name by reflection, which lets theory data name screens as
    /// plain text. A name without a field fails here with a null reference.
    /// </summary>
    private static WidgetId IdOf(string name) => (WidgetId)typeof(WidgetName).GetField(name)!.GetValue(null)!;

    /// <summary>
    /// Single makes the lookup strict: it throws when the screen has no button of that name, and
    /// also when it has two.
    /// </summary>
    private static Button ButtonOf(string screen, string button)
        => WidgetManager.Instance.GetWidget(IdOf(screen))!.GetComponentsInChildren<Button>().Single(b => b.name == button);

    /// <summary>The stack, bottom first, as "Id shown|hidden working|inert".</summary>
    private static string[] Describe() => WidgetManager.Instance.Stack
        .Select(w => $"{w.Id} {(w.IsShown && w.gameObject.activeInHierarchy ? "shown" : "hidden")} {(w.IsInteractive ? "working" : "inert")}")
        .ToArray();

    /// <summary>Opens the options from the main menu's tray, as a player does.</summary>
    private static void OpenOptions(Timeline run)
    {
        // This is a toggle, so the tray must be closed when the method is called; a click on an
        // open tray would shut it. The waits let the tray, then the screen, finish opening.
        run.Click(SceneObjects.Find("Menu Canvas/Settings/Settings Toggle")!.GetComponent<Toggle>()!);
        run.Run(0.4);
        run.Click(SceneObjects.Find("Menu Canvas/Settings/Tray/Options")!.GetComponent<Button>()!);
        run.Run(0.5);
    }

    /// <summary>
    /// Each case holds a label, the clicks as "screen/button" and the expected stack, bottom first.
    /// The clicks start from the open options, so MainMenu/Settings followed by Setting/Audio
    /// leaves three screens, of which only the last works. A replaced screen stays on the stack as
    /// hidden, ready to come back.
    /// </summary>
    public static TheoryData<string, string[], string[]> Paths => new()
    {
        // Pushes: the settings screens open over the one below, which stays on view but inert; the mini game replaces the options.
        { "settings over the options", ["MainMenu/Settings"], ["MainMenu shown inert", "Setting shown working"] },
        { "the mini game instead of the options", ["MainMenu/Mini Game"], ["MainMenu hidden inert", "MiniGame shown working"] },
        { "audio over the settings", ["MainMenu/Settings", "Setting/Audio"], ["MainMenu shown inert", "Setting shown inert", "AudioSetting shown working"] },
        { "game over the settings", ["MainMenu/Settings", "Setting/Game"], ["MainMenu shown inert", "Setting shown inert", "GameSetting shown working"] },
        { "the save prompt over the settings", ["MainMenu/Settings", "Setting/Save"], ["MainMenu shown inert", "Setting shown inert", "SaveSetting shown working"] },
        // Closings: the screen revealed below works again.
        { "settings closed", ["MainMenu/Settings", "Setting/Close"], ["MainMenu shown working"] },
        { "audio closed", ["MainMenu/Settings", "Setting/Audio", "AudioSetting/Close"], ["MainMenu shown inert", "Setting shown working"] },
        { "game closed", ["MainMenu/Settings", "Setting/Game", "GameSetting/Close"], ["MainMenu shown inert", "Setting shown working"] },
        { "save prompt: yes just closes", ["MainMenu/Settings", "Setting/Save", "SaveSetting/Yes"], ["MainMenu shown inert", "Setting shown working"] },
        { "save prompt: no closes too", ["MainMenu/Settings", "Setting/Save", "SaveSetting/No"], ["MainMenu shown inert", "Setting shown working"] },
        { "mini game closed", ["MainMenu/Mini Game", "MiniGame/Close"], ["MainMenu shown working"] },
        { "back to the main menu", ["MainMenu/Back"], [] },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void The_screens_buttons_push_and_pop_with_their_flags(string name, string[] clicks, string[] stack)
    {
        // The label only tells the cases apart in the test results.
        _ = name;
        using var run = Timeline.Start(GameSetup.RegisterScenes, scene: 0);
        run.RunTo(0.5);
        OpenOptions(run);
        // Fixes the common starting point that the expected stacks of Paths are built on.
        Assert.Equal(["MainMenu shown working"], Describe());
        foreach (var click in clicks)
        {
            // "Setting/Audio" gives the screen Setting and its button Audio. The button is looked
            // up only now because its screen may have been opened by the click before.
            var parts = click.Split('/');
            run.Click(ButtonOf(parts[0], parts[1]));
            run.Run(0.5);
        }
        Assert.Equal(stack, Describe());
        Assert.Equal(0, run.Engine.ErrorCount);
    }

    [Fact]
    public void The_options_cover_the_main_menu_until_closed_and_open_again_from_the_tray()
    {
        using var run = Timeline.Start(GameSetup.RegisterScenes, scene: 0);
        var fade = SceneObjects.Find("Fade Canvas/Black Image")!;
        var play = SceneObjects.Find("Menu Canvas/Next Arrow")!.GetComponent<Button>()!;
        run.RunTo(0.5);
        OpenOptions(run);
        var toggle = SceneObjects.Find("Menu Canvas/Settings/Settings Toggle")!.GetComponent<Toggle>()!;
        run.Click(toggle);                                       // under the options' backdrop: nothing happens
        run.Run(0.3);
        Assert.False(toggle.isOn);

        // Held so that the second opening can be compared with the first by identity.
        var options = WidgetManager.Instance.Top!;
        run.Click(ButtonOf("MainMenu", "Back"));
        run.Run(0.5);
        Assert.Empty(WidgetManager.Instance.Stack);
        Assert.False(options.gameObject.activeSelf);             // kept for the next time, switched off

        OpenOptions(run);
        // Opening again brings back the same instance instead of making a new one, so anything a
        // screen keeps in its fields outlives a close.
        Assert.Same(options, WidgetManager.Instance.Top);
        Assert.Equal(["MainMenu shown working"], Describe());
        run.Click(ButtonOf("MainMenu", "Back"));
        run.Run(0.5);
        run.Click(play);
        run.Run(0.3);
        Assert.True(fade.activeSelf);                            // the menu works again
    }

    /// <summary>A scene with only the services and the widget stack: nothing switches the log off.</summary>
    private static Timeline StackOnly() => Timeline.Start(() => SceneBuild.Run(new SceneDescription("Widgets", default, null,
        [.. Services.Entries(), new WidgetStack("Widget Stack", 5)])));

    /// <summary>
    /// With true the mini game is opened from the main screen, which stays on the stack, hidden,
    /// and supplies the number. With false the mini game stands alone and draws none.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Space_in_the_mini_game_draws_a_lucky_number_from_the_main_screen_and_asks_for_an_update(bool mainScreenOpen)
    {
        using var run = StackOnly();
        run.Frame();
        if (mainScreenOpen)
        {
            WidgetManager.Instance.Push(WidgetName.MainMenu, true, false, false, false);
            run.Run(0.3);
            run.Click(ButtonOf("MainMenu", "Mini Game"));
        }
        else WidgetManager.Instance.Push(WidgetName.MiniGame, true, false, false, false);
        run.Run(0.5);
        var game = WidgetManager.Instance.GetWidget<wMiniGame>(WidgetName.MiniGame)!;
        // Started after the screens are open, so the count below covers the three presses and
        // nothing from the opening.
        Log.Capture = new();

        var texts = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // The press takes effect in the next frame, so the text is read after it. The 0.2
            // seconds at the end of the loop keep the presses apart.
            run.Press(KeyCode.Space);
            run.Frame();
            texts.Add(game.m_text!.text);
            run.Run(0.2);
        }

        if (mainScreenOpen)
            Assert.All(texts, t =>
            {
                var m = Regex.Match(t, @"^Your Lucky # (\d+)$");
                Assert.True(m.Success, t);
                // Both ends are included.
                Assert.InRange(int.Parse(m.Groups[1].Value), 1, 98);
            });
        else Assert.All(texts, t => Assert.Equal("", t));
        // Expected in both cases: the update request goes out once per press, whether or not there
        // is a main screen to draw from.
        Assert.Equal(3, Log.Capture.Count(l => l.text == "Mini Game UpdateWidget Get Called From Widget Manager"));
        Assert.Equal(0, run.Engine.ErrorCount);
    }

    [Fact]
    public void Lucky_numbers_run_from_1_to_98()
    {
        using var run = StackOnly();
        run.Frame();
        var main = (wMainMenu)WidgetManager.Instance.Push(WidgetName.MainMenu, true, false, false, false)!;
        // The fixed seed makes the draws repeatable. With 5000 draws over 98 values each comes up
        // about 51 times on average, so a missing one points to the range and not to chance.
        Rand.InitState(13);
        var seen = Enumerable.Range(0, 5000).Select(_ => main.GetRandomGeneratedNumber()).ToHashSet();
        // The second argument of Range is a count, so this is 1 to 98. Comparing the sorted
        // distinct values catches a number outside the range as well as one that never comes.
        Assert.Equal(Enumerable.Range(1, 98), seen.Order());
    }

    /// <summary>
    /// The screen name is also the prefab's name under MenuWidgets.Folder, and the list holds
    /// buttons that must exist on it.
    /// </summary>
    public static TheoryData<string, string[]> Wiring => new()
    {
        { "MainMenu", ["Settings", "Mini Game", "Back"] },
        { "Setting", ["Audio", "Game", "Save", "Close"] },
        { "AudioSetting", ["Close"] },
        { "GameSetting", ["Close"] },
        { "SaveSetting", ["Yes", "No"] },
        { "MiniGame", ["Close"] },
        { "PopUp", ["Close"] },
    };

    [Theory]
    [MemberData(nameof(Wiring))]
    public void Each_screen_wires_its_buttons_at_creation_and_unwires_them_when_destroyed(string screen, string[] buttons)
    {
        using var run = StackOnly();
        run.Frame();
        // Instantiated directly and never pushed, which shows that the wiring belongs to creation
        // and not to opening on the stack.
        var go = EngineObject.Instantiate(Resources.Load<Prefab>(MenuWidgets.Folder + screen)!);
        var controls = go.GetComponentsInChildren<Button>();
        // Subset takes the larger set first, so extra buttons are allowed here, but the next check
        // still wants exactly one listener on them too.
        Assert.Subset(controls.Select(b => b.name).ToHashSet(), buttons.ToHashSet());
        Assert.All(controls, b => Assert.Equal(1, b.onClick.ListenerCount));
        EngineObject.Destroy(go);
        // The frame lets the destruction run its course. The array was filled beforehand, so the
        // listener counts can still be read from the destroyed buttons.
        run.Frame();
        Assert.All(controls, b => Assert.Equal(0, b.onClick.ListenerCount));
        Assert.Equal(0, run.Engine.ErrorCount);
    }

    /// <summary>
    /// The Game button is the one left unassigned. Audio is wired before it and keeps its listener,
    /// while Save and Close come after the failure and get none, so the order of wiring matters to
    /// this test.
    /// </summary>
    [Fact]
    public void A_screen_missing_a_button_fails_at_creation_and_leaves_the_later_ones_unwired()
    {
        using var run = StackOnly();
        run.Frame();
        // Declared outside the template so that the buttons it creates can be inspected
        // afterwards.
        Button audio = null!, save = null!, close = null!;
        var template = new Prefab("Broken Settings", () =>
        {
            var go = new GameObject("Broken Settings");
            Button Make(string n) => Ui.Button(go.AddComponent<RectTransform>(), n, n, default, default, default, null);
            audio = Make("Audio");
            save = Make("Save");
            close = Make("Close");
            // The fields are filled after AddComponent, so the listener found on Audio can only
            // have been added later than that.
            var w = go.AddComponent<wSetting>();
            w.m_audioButton = audio;
            w.m_saveButton = save;
            w.m_closeButton = close;
            return go;
        });
        EngineObject.Instantiate(template);
        // The engine counts the failure instead of letting it escape from Instantiate, and no
        // frame has run yet, so the wiring happens within that call.
        Assert.Equal(1, run.Engine.ErrorCount);
        Assert.Equal(1, audio.onClick.ListenerCount);
        Assert.Equal(0, save.onClick.ListenerCount);
        Assert.Equal(0, close.onClick.ListenerCount);
    }
}
