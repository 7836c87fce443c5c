/*
 * Runs two scripted playthroughs headless from start to finish and checks the verdict each one
 * reaches. A test puts an in-memory preference store in place, registers resources, creates an
 * engine with the game's scenes, and hands both to a Playthrough with a fixed seed. The lines the
 * run reports are collected and shown if it fails.
 */
using Duskward.Game.Autoplay;
using Duskward.Game.Menus;
using Duskward.Game.Scenes;
using Duskward.Platform;

namespace Duskward.Game.Tests.Autoplay;

public class MenusPlaythroughTests
{
    private readonly List<string> _lines = new();

    [Fact]
    public void The_menus_playthrough_goes_through_the_front_end_and_finds_its_settings_again()
    {
        PlayerPrefs.Store = PreferenceStore.InMemory();
        GameSetup.RegisterResources();
        var scenario = new MenusScenario();
        scenario.Prepare();
        // Read after Prepare and before the run, since the last assertion needs the path of the
        // store the scenario plays with.
        string file = PlayerPrefs.Store.FilePath!;
        using var engine = new Engine();
        GameSetup.RegisterScenes(engine);
        var play = new Playthrough(scenario, seed: 7, _lines.Add);
        play.RunHeadless(engine);

        Assert.True(play.Passed, play.ResultLine + "\n" + string.Join("\n", _lines));
        Assert.True(engine.QuitRequested);
        Assert.Equal([StoreLink.PageUrl], Application.OpenedUrls);
        Assert.False(File.Exists(file));               // its own preference file is gone again
    }

    /// <summary>The menus and the start of the level on the virtual pad alone.</summary>
    [Fact]
    public void The_gamepad_playthrough_plays_the_menus_and_the_start_of_the_level_on_the_pad()
    {
        PlayerPrefs.Store = PreferenceStore.InMemory();
        GameSetup.RegisterResources();
        using var engine = new Engine();
        GameSetup.RegisterScenes(engine);
        var play = new Playthrough(new GamepadScenario(), seed: 7, _lines.Add);
        play.RunHeadless(engine);
        // Comes before the assertion, so a failed run does not leave the pad connected in the
        // static input.
        Input.Feed.PadDisconnected();
        Assert.True(play.Passed, play.ResultLine + "\n" + string.Join("\n", _lines));
    }
}
