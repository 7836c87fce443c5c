/*
 * Checks which values the static faces (PlayerPrefs, AudioOutput, UiDrawList, Screen, Application
 * and Resources) show as engines are made, nested and disposed. A new engine becomes the current
 * one, and disposing it makes the one around it current again with its own values. What is set
 * while no engine runs passes to the engines made next, while an engine made inside another starts
 * from defaults. The last two tests cover EngineScope, which records the engines made within it
 * and ends them when it is disposed.
 */
using Duskward.Platform.Audio;

namespace Duskward.Platform.Tests.Core;

/// <summary>What an engine is given, and what it takes from the static faces where it is made.</summary>
public class EngineOptionsTests
{
    /// <summary>
    /// Counts one unit per character and ignores size and weight. The tests look only at which
    /// measurer is in place, by instance or by type.
    /// </summary>
    private sealed class Ruler : ITextMeasurer
    {
        public float Width(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length;
    }

    [Fact]
    public void An_engine_given_its_options_keeps_them_to_itself()
    {
        var (store, device, ruler) = (PreferenceStore.InMemory(), new AudioVoiceMonitor(), new Ruler());
        using var given = new Engine(new EngineOptions { Prefs = store, Audio = device, TextMeasurer = ruler });
        Assert.Equal((store, device, ruler), (PlayerPrefs.Store, AudioOutput.Current, UiDrawList.Measurer));

        // The inner engine gets no options, and it must not pick up those of the engine around it:
        // it has a different store, no sound device and the estimating measurer.
        using (new Engine())
        {
            Assert.NotSame(store, PlayerPrefs.Store);
            Assert.Null(AudioOutput.Current);
            Assert.IsType<EstimatedTextMeasurer>(UiDrawList.Measurer);
        }
        // The first engine is current again, with what it was given.
        Assert.Same(given, Engine.Current);
        Assert.Equal((store, device, ruler), (PlayerPrefs.Store, AudioOutput.Current, UiDrawList.Measurer));
    }

    /// <summary>
    /// The names are the keys that Set and Holds both switch on. "resources" has no arm of its own
    /// but falls to the default one, so a new or misspelt name would quietly test resources again.
    /// </summary>
    public static TheoryData<string> Faces => new() { "preferences", "sound device", "text measurer", "screen", "frame rate", "resources" };

    /// <summary>
    /// Held in a static field so that Holds compares against the very prefab that Set registered.
    /// </summary>
    private static readonly Prefab Template = new("Thing", () => new GameObject("Thing"));

    /// <summary>Sets a face to something no engine starts with.</summary>
    private static Action Set(string face) => face switch
    {
        "preferences" => () => PlayerPrefs.SetString("left", "here"),
        "sound device" => () => AudioOutput.Current = new AudioVoiceMonitor(),
        "text measurer" => () => UiDrawList.Measurer = new Ruler(),
        "screen" => () => (Screen.width, Screen.height, Screen.fullScreen) = (800, 600, true),
        "frame rate" => () => Application.targetFrameRate = 30,
        _ => () => Resources.RegisterPrefab("Test/Thing", Template),
    };

    /// <summary>
    /// Reads through the static faces, so the answer depends on where it is called: inside an
    /// engine it is that engine's value, outside it is what the next engine would start with. Each
    /// value must match the one in Set and differ from the default, or the test that expects false
    /// fails.
    /// </summary>
    private static bool Holds(string face) => face switch
    {
        "preferences" => PlayerPrefs.GetString("left") == "here",
        "sound device" => AudioOutput.Current is AudioVoiceMonitor,
        "text measurer" => UiDrawList.Measurer is Ruler,
        "screen" => (Screen.width, Screen.height, Screen.fullScreen) == (800, 600, true),
        "frame rate" => Application.targetFrameRate == 30,
        _ => Resources.Load<Prefab>("Test/Thing") == Template,
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void What_a_face_holds_where_no_engine_runs_is_what_the_next_engine_starts_with(string face)
    {
        // Set only returns the action; the second pair of brackets runs it, here with no engine
        // current.
        Set(face)();
        using (new Engine()) Assert.True(Holds(face));
        using (new Engine()) Assert.True(Holds(face));   // and the one after it, as in one process
    }

    /// <summary>
    /// The counterpart of the test before it: this one sets nothing and must find none of those
    /// same values, in whatever order the two run.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faces))]
    public void A_test_starts_from_the_faces_defaults_whatever_another_set(string face)
    {
        // The faces hold what this test's own work set: a test running beside this one sets them all.
        Assert.False(Holds(face));
        using (new Engine()) Assert.False(Holds(face));
    }

    [Fact]
    public void An_engine_made_inside_another_changes_its_own_screen_not_the_outer_ones()
    {
        using var outer = new Engine();
        using (new Engine()) Screen.width = 640;
        Assert.Equal(ScreenState.DefaultWidth, Screen.width);
    }

    [Fact]
    public async Task A_scope_ends_the_engines_made_inside_it_and_leaves_the_rest()
    {
        using var outside = new Engine();
        var kept = new GameObject("outside");
        GameObject first, second, inChild, endedByOwner;
        // Declared outside the using statement so that Made can still be read after the scope has
        // ended.
        var scope = EngineScope.Begin();
        using (scope)
        {
            new Engine(); first = new GameObject("first");
            new Engine(); second = new GameObject("second");
            // An engine made in work that flows from the scope's, after an await, is the scope's too.
            inChild = await Task.Run(async () => { await Task.Yield(); new Engine(); return new GameObject("in child"); });
            // This engine is disposed by hand before the scope ends. It still counts in Made,
            // which gives four with first, second and the one from the task, so ending the scope
            // has to cope with an engine that is already gone.
            var owned = new Engine(); endedByOwner = new GameObject("ended by its owner");
            owned.Dispose();
            Assert.Equal(4, scope.Made.Count);
            Assert.False(first.IsDestroyed || second.IsDestroyed || inChild.IsDestroyed);
        }
        Assert.All(new[] { first, second, inChild, endedByOwner }, go => Assert.True(go.IsDestroyed, go.name));
        Assert.False(kept.IsDestroyed);
        // The scope's engines were stacked on top of this one, two of them never disposed by hand,
        // yet ending the scope makes this one current again.
        Assert.Same(outside, Engine.Current);
        // The scope has ended: an engine made now is not its.
        using var after = new Engine();
        Assert.Equal(4, scope.Made.Count);
    }

    [Fact]
    public void A_scope_inside_another_ends_only_its_own_engines()
    {
        using var outer = EngineScope.Begin();
        var before = new Engine();
        var beforeObject = new GameObject("before");
        // The inner scope ends its engine at once, so before becomes current again and the outer
        // list never includes that engine: it holds before and next, in the order they were made.
        using (EngineScope.Begin()) new Engine();
        Assert.Same(before, Engine.Current);
        Assert.False(beforeObject.IsDestroyed);
        var next = new Engine();
        Assert.Equal([before, next], outer.Made);
    }
}
