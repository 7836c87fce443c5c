/*
 * Drives SceneLoader through a small engine with two scenes, whose marker objects show which one
 * is loaded. Background loads are followed frame by frame until the scene index changes, and
 * instant loads are checked just before and after a single tick. The tests also cover the progress
 * slider, the action that runs before the switch, the runner object that carries the loads and the
 * lookup of scenes by name.
 */
using Duskward.Game.Core;
using Duskward.Platform;

namespace Duskward.Game.Tests.Core;

public class SceneLoaderTests
{
    private readonly List<(LogLevel level, string text)> _log = new();

    private Engine Start()
    {
        var e = TestEngine.Start(() => new GameObject("Menu thing"), () => new GameObject("Level thing"));
        // Scene 0 keeps its builder and only gets a new path. Its name holds a dot, so the lookup
        // must drop the folder and the final .scene but keep "Main.Menu" whole.
        e.BuildList[0] = new SceneDefinition("Scenes/Main.Menu.scene", e.BuildList[0].Build);
        Log.Capture = _log;
        return e;
    }

    /// <summary>
    /// Returns the number of ticks needed, counted from 1, or -1 when the limit runs out, so a
    /// result above zero means that the scene was reached.
    /// </summary>
    private static int FramesUntilScene(Engine e, int index, int limit = 100)
    {
        for (int i = 1; i <= limit; i++)
        {
            e.Tick();
            if (SceneLoader.currentSceneIndex == index) return i;
        }
        return -1;
    }

    [Fact]
    public void A_background_load_without_slider_or_action_loads_and_activates()
    {
        using var e = Start();
        SceneLoader.LoadAsyncLevel(1);
        Assert.True(FramesUntilScene(e, 1) > 0);
        Assert.NotNull(GameObject.Find("Level thing"));
        Assert.Null(GameObject.Find("Menu thing"));
    }

    [Fact]
    public void The_slider_ends_at_one_and_is_already_there_when_the_action_runs()
    {
        using var e = Start();
        var canvas = new GameObject("Canvas");
        var slider = canvas.AddComponent<Slider>();
        var seen = new List<float>();
        float atAction = -1;
        int sceneAtAction = -1;
        // Both values are noted inside the action, because the slider belongs to the old scene and
        // may be gone once the load is over.
        SceneLoader.LoadAsyncLevel(1, slider, () => { atAction = slider.value; sceneAtAction = SceneLoader.currentSceneIndex; });
        for (int i = 0; i < 20 && SceneLoader.currentSceneIndex == 0; i++)
        {
            e.Tick();
            if (slider.IsAlive()) seen.Add(slider.value);
        }
        Assert.Equal(1f, atAction);
        Assert.Equal(0, sceneAtAction);           // the old scene is still active when the action runs
        Assert.Equal(1, SceneLoader.currentSceneIndex);
        // Sorting must change nothing; equal neighbours are allowed, so the bar may pause but not
        // fall back.
        Assert.Equal(seen.Order(), seen);         // progress only grows
    }

    [Fact]
    public void A_background_load_started_while_paused_completes()
    {
        using var e = Start();
        // With the time scale at zero, scaled time stands still, so a load that waited on it would
        // run into the frame limit.
        Time.timeScale = 0f;
        SceneLoader.LoadAsyncLevel(1);
        Assert.True(FramesUntilScene(e, 1) > 0);
    }

    [Fact]
    public void Two_loads_in_one_scene_share_one_runner_which_goes_with_the_scene()
    {
        using var e = Start();
        SceneLoader.LoadAsyncLevel(1);
        // The second request comes before any frame has run, while the first is still pending.
        SceneLoader.LoadAsyncLevel(1);
        e.Tick();
        var runner = Assert.Single(EngineObject.FindObjectsOfType<SceneLoaderMono>());
        Assert.Equal("~ SceneLoader", runner.gameObject.name);
        FramesUntilScene(e, 1);
        Assert.Null(GameObject.Find("~ SceneLoader"));
        // the next load in the new scene makes a new runner and still works
        SceneLoader.LoadAsyncLevel(0);
        Assert.True(FramesUntilScene(e, 0) > 0);
    }

    [Fact]
    public void An_instant_load_switches_at_the_end_of_the_frame()
    {
        using var e = Start();
        SceneLoader.LoadInstantLevel(1);
        Assert.Equal(0, SceneLoader.currentSceneIndex);
        e.Tick();
        Assert.Equal(1, SceneLoader.currentSceneIndex);
        SceneLoader.LoadInstantLevel("Main.Menu");
        e.Tick();
        Assert.Equal(0, SceneLoader.currentSceneIndex);
        Assert.Equal("Main.Menu", SceneLoader.currentSceneName);
    }

    /// <summary>
    /// After the name come the expected index and the number of warnings. A failed lookup gives -1
    /// and one warning that quotes the name; "Main" shows that a matching beginning is not enough.
    /// </summary>
    [Theory]
    [InlineData("Main.Menu", 0, 0)]
    [InlineData("Test1", 1, 0)]
    [InlineData("main.menu", -1, 1)]   // case matters
    [InlineData("Main", -1, 1)]
    public void Scene_names_map_to_indices(string name, int index, int warnings)
    {
        using var e = Start();
        Assert.Equal(index, SceneLoader.IndexFromName(name));
        Assert.Equal(warnings, _log.Count(l => l.level == LogLevel.Warning && l.text == $"Incorrect Scene : \"{name}\""));
    }
}
