/*
 * Checks how one scene replaces another, either through LoadScene or in the background through
 * LoadSceneAsync. A test starts an engine on a list of scene builders, asks for a load, ticks
 * frames by hand, then reads the active scene, the operation and what was recorded or logged. The
 * record is static, so the constructor empties it before each test. Scenes started through
 * TestEngine are named by position, Test0 being the first to run.
 */
using System.Collections;
using Duskward.Platform;

namespace Duskward.Platform.Tests.Core;

public class SceneTests
{
    public SceneTests() => Rec.Clear();

    private static string Active => SceneManager.GetActiveScene().name;

    [Fact]
    public void An_instant_load_switches_at_the_end_of_the_frame()
    {
        using var e = TestEngine.Start(() =>
        {
            var p = Build.Add<Probe>("Old");
            p.RecordGui = false;
            // The request falls in the second tick, after the first frame's start-up calls.
            // Reading the active scene straight afterwards shows that LoadScene only queues the
            // switch.
            p.OnUpdateDo = _ => { if (Time.frameCount == 2) { SceneManager.LoadScene(1); Rec.Add("asked in " + Active); } };
            p.OnLateUpdateDo = _ => Rec.Add("late in " + Active);
        }, () => Build.Add<Probe>("New").RecordGui = false);
        e.Tick();
        Rec.Add("frame2");
        e.Tick();
        // The old scene finishes its frame, LateUpdate included, and is torn down before the new
        // one is built. New gets no Update in this tick.
        Assert.Equal(new[] { "Old.Update", "asked in Test0", "Old.LateUpdate", "late in Test0", "Old.OnDisable", "Old.OnDestroy", "New.Awake", "New.OnEnable" },
            Rec.UpdatesAfter("frame2"));
        Assert.Equal("Test1", Active);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.Null(GameObject.Find("Old"));
    }

    /// <summary>
    /// The position in paths is the build index, and index 0 is started. Each scene holds one
    /// object named after it, so finding that object proves which scene was built. The caller
    /// disposes the engine.
    /// </summary>
    private static Engine StartNamed(params string[] paths)
    {
        var e = new Engine();
        foreach (var p in paths)
        {
            string path = p;
            e.BuildList.Add(new SceneDefinition(path, () => new GameObject("in " + SceneDefinition.NameOfPath(path))));
        }
        e.Start(0);
        return e;
    }

    [Fact]
    public void Loading_by_name_finds_names_with_dots_and_reports_unknown_names()
    {
        using var e = StartNamed("Scenes/Menu.scene", "Assets/Levels/House.v2.final.scene");
        SceneManager.LoadScene("House.v2.final");
        e.Tick();
        Assert.Equal("House.v2.final", Active);
        Assert.NotNull(GameObject.Find("in House.v2.final"));

        Log.Capture = new();
        // A match here would mean the name was cut at its first dot, and index 7 lies past the
        // two-entry list. Both requests must leave the current scene in place.
        SceneManager.LoadScene("House");
        SceneManager.LoadScene(7);
        e.Tick();
        Assert.Equal("House.v2.final", Active);
        Assert.Equal(2, Log.Capture.Count(l => l.level == LogLevel.Error)); // one line for each bad request

        Log.Capture.Clear();
        // A failed request still returns an operation, finished at once without a tick, so code
        // that waits on it can go on.
        var op = SceneManager.LoadSceneAsync("Nowhere");
        Assert.True(op.isDone);
        Assert.Single(Log.Capture);
        Assert.Contains("Nowhere", Log.Capture[0].text);
    }

    /// <summary>
    /// Only dots after the last slash count: a.b/c.d.e gives c.d.e and then c.d, while the dot in
    /// Scenes.v2 leaves Plain whole.
    /// </summary>
    [Theory]
    [InlineData("Scenes/Main.Menu.scene", "Main.Menu")]
    [InlineData("Assets/Scenes/Level 1.unity", "Level 1")]
    [InlineData("a.b/c.d.e", "c.d")]
    [InlineData("NoFolder.scene", "NoFolder")]
    [InlineData("Scenes/NoExtension", "NoExtension")]
    [InlineData("Scenes.v2/Plain", "Plain")]
    public void NameOfPath_keeps_the_file_name_before_its_last_dot(string path, string name)
        => Assert.Equal(name, SceneDefinition.NameOfPath(path));

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_held_back_background_load_stops_at_0_9_until_released_whatever_the_time_scale(float scale)
    {
        using var e = TestEngine.Start(() => new GameObject("old"), () => new GameObject("new"));
        // At scale 0 scaled time stands still, so progress can't be driven by it.
        Time.timeScale = scale;
        var op = SceneManager.LoadSceneAsync(1);
        op.allowSceneActivation = false;
        Assert.Equal(0f, op.progress);

        var seen = new List<float>();
        for (int i = 0; i < 20; i++) { e.Tick(); seen.Add(op.progress); }
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1]);
        Assert.True(seen[0] > 0f && seen[0] < 0.9f);
        Assert.All(seen.Skip(10), p => Assert.Equal(0.9f, p));
        Assert.False(op.isDone);
        Assert.Equal("Test0", Active);

        op.allowSceneActivation = true;
        // Releasing the load changes nothing by itself; the switch and the final progress of 1
        // come with the next tick.
        Assert.False(op.isDone);
        e.Tick();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("Test1", Active);
        Assert.NotNull(GameObject.Find("new"));
        Assert.Null(GameObject.Find("old"));
    }

    [Fact]
    public void A_background_load_with_activation_allowed_switches_by_itself()
    {
        using var e = TestEngine.Start(() => { }, () => new GameObject("new"));
        var op = SceneManager.LoadSceneAsync("Test1");
        int frames = 0;
        // The cap of 30 makes a load that never finishes fail the test instead of hanging it.
        while (!op.isDone && frames < 30) { e.Tick(); frames++; }
        Assert.True(op.isDone);
        Assert.InRange(frames, 1, 10);
        Assert.Equal("Test1", Active);
    }

    /// <summary>
    /// The active scene is read only when the operation lets the sequence resume, so the line shows
    /// that the switch came first.
    /// </summary>
    private static IEnumerator AwaitLoad(AsyncOperation op)
    {
        yield return op;
        Rec.Add("load done, active " + Active);
    }

    [Fact]
    public void A_persistent_sequence_that_yields_a_background_load_goes_on_after_the_switch()
    {
        Runner? r = null;
        using var e = TestEngine.Start(() => r = Build.Add<Runner>("Keeper"), () => { });
        // Without this the runner would be destroyed with Test0 and its coroutine could not
        // outlive the switch.
        EngineObject.DontDestroyOnLoad(r);
        var op = SceneManager.LoadSceneAsync(1);
        r!.StartCoroutine(AwaitLoad(op));
        e.RunFrames(10);
        Assert.Equal(new[] { "load done, active Test1" }, Rec.Lines);
    }

    [Fact]
    public void A_second_background_load_waits_behind_the_first_and_goes_with_the_scene_that_asked_for_it()
    {
        using var e = TestEngine.Start(() => { }, () => new GameObject("one"), () => new GameObject("two"));
        var first = SceneManager.LoadSceneAsync(1);
        first.allowSceneActivation = false;
        var second = SceneManager.LoadSceneAsync(2);
        e.RunFrames(10);
        Assert.Equal(0.9f, first.progress);
        Assert.Equal(0f, second.progress);
        Assert.Equal("Test0", Active);

        first.allowSceneActivation = true;
        e.Tick();
        Assert.Equal("Test1", Active);
        // Ten frames would be enough for the second load if it were still queued. It was dropped
        // when Test0 went, so its operation stays unfinished.
        e.RunFrames(10);
        Assert.Equal("Test1", Active);
        Assert.False(second.isDone);

        // The queue is free again: a new load goes through.
        var third = SceneManager.LoadSceneAsync(0);
        e.RunFrames(10);
        Assert.True(third.isDone);
        Assert.Equal("Test0", Active);
    }

    [Fact]
    public void A_background_load_of_a_scene_outside_the_build_list_is_reported_and_done()
    {
        using var e = TestEngine.Start(() => { });
        Log.Capture = new();
        var op = SceneManager.LoadSceneAsync(3);
        Assert.True(op.isDone);
        Assert.Single(Log.Capture, l => l.level == LogLevel.Error);
        e.RunFrames(3);
        Assert.Equal("Test0", Active);
    }
}
