using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Duskward.Platform;

namespace Duskward.Testing;

/// <summary>
/// A scene running headless on the virtual clock, driven the way a player drives it and checked against a
/// timeline of (virtual seconds → expected state) rows.
/// <code>
/// using var run = Timeline.Start(GameSetup.RegisterScenes, scene: 0);
/// var play = GameObject.Find("Next Arrow")!.GetComponent&lt;Button&gt;()!;
/// run.At(1.0, () => run.Click(play));
/// run.Check(() => SceneLoader.currentSceneIndex,
///     (5.5, 0),
///     (7.0, 1));
/// </code>
/// Times are seconds of unscaled time since the scene started; frames last 1/60 s. A row is checked after the
/// first frame that reaches its time; input given at a time (planned with <see cref="At"/> or given directly)
/// is seen by the next frame. Put rows a frame or more either side of an event rather than on it.
/// </summary>
internal sealed class Timeline : IDisposable
{
    private const double Tolerance = 1e-6;

    private readonly List<(double at, Action act)> _plan = new();
    private readonly List<KeyCode> _release = new();
    private bool _releaseMouse;

    public Engine Engine { get; }
    public float FrameDuration { get; }

    public Timeline(Engine engine, float frameDuration = Engine.DefaultFrameDuration)
    {
        Engine = engine;
        FrameDuration = frameDuration;
    }

    /// <summary>A timeline over test scenes (see <see cref="TestEngine.Start(Action, Action[])"/>).</summary>
    public static Timeline Start(Action build, params Action[] more) => new(TestEngine.Start(build, more));

    /// <summary>A timeline over a build list such as the game's, started on <paramref name="scene"/>.</summary>
    public static Timeline Start(Action<Engine> registerScenes, int scene) => new(TestEngine.Start(registerScenes, scene));

    /// <summary>Virtual seconds since the scene started (unscaled: a paused game's clock runs on).</summary>
    public double Now => Time.realtimeAsDouble;

    /// <summary>Plans <paramref name="action"/> for <paramref name="seconds"/>: it runs before the first frame that
    /// starts at or after that time. Actions planned for the same time run in the order they were planned.</summary>
    public Timeline At(double seconds, Action action)
    {
        if (seconds < Now - Tolerance)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"the timeline is already at {Now:0.###} s");
        int i = _plan.Count;
        while (i > 0 && _plan[i - 1].at > seconds) i--;
        _plan.Insert(i, (seconds, action));
        return this;
    }

    /// <summary>Runs frames until the clock reaches <paramref name="seconds"/>, running planned actions on the way.</summary>
    public void RunTo(double seconds)
    {
        while (true)
        {
            while (_plan.Count > 0 && _plan[0].at <= Now + Tolerance)
            {
                var act = _plan[0].act;
                _plan.RemoveAt(0);
                act();
            }
            if (Now + Tolerance >= seconds) return;
            Frame();
        }
    }

    /// <summary>Runs frames for <paramref name="seconds"/> more.</summary>
    public void Run(double seconds) => RunTo(Now + seconds);

    /// <summary>Runs one frame; what was pressed for a single frame is let go after it.</summary>
    public void Frame()
    {
        Engine.Tick(FrameDuration);
        if (_releaseMouse)
        {
            _releaseMouse = false;
            Input.Feed.MouseButton(0, false);
            Input.Feed.KeyUp(KeyCode.Mouse0);
        }
        foreach (var key in _release) Input.Feed.KeyUp(key);
        _release.Clear();
    }

    // ---------------------------------------------------------------- input, as the window reports it

    /// <summary>Presses the left mouse button on the centre of a UI element and lets go a frame later.</summary>
    public void Click(Component uiElement) => Click(EventSystem.PointerPositionOf(uiElement));

    /// <summary>Presses the left mouse button at an input position (pixels, origin bottom left) and lets go a frame later.</summary>
    public void Click(Vector2 inputPosition)
    {
        Input.Feed.MousePosition(inputPosition);
        Input.Feed.MouseButton(0, true);
        Input.Feed.KeyDown(KeyCode.Mouse0);
        _releaseMouse = true;
    }

    /// <summary>Presses a key and lets go of it a frame later.</summary>
    public void Press(KeyCode key)
    {
        Input.Feed.KeyDown(key);
        _release.Add(key);
    }

    /// <summary>Holds a key down until <see cref="Release"/>.</summary>
    public void Hold(KeyCode key) => Input.Feed.KeyDown(key);

    public void Release(KeyCode key) => Input.Feed.KeyUp(key);

    // ---------------------------------------------------------------- checking

    /// <summary>
    /// Runs the clock through <paramref name="rows"/> (in time order) and compares <paramref name="state"/> with each
    /// row's expected value when the clock reaches the row. Every row is checked; a failure shows the whole table.
    /// Make the state discrete (a tuple of ints, bools, names, rounded numbers) so rows compare exactly.
    /// </summary>
    public void Check<T>(Func<T> state, params (double at, T expected)[] rows)
    {
        var report = new StringBuilder();
        bool failed = false;
        double last = double.NegativeInfinity;
        foreach (var (at, expected) in rows)
        {
            if (at < last) throw new ArgumentException($"rows must be in time order ({at} s comes after {last} s)", nameof(rows));
            last = at;
            RunTo(at);
            var actual = state();
            bool same = EqualityComparer<T>.Default.Equals(actual, expected);
            failed |= !same;
            report.Append(same ? "   " : " X ")
                  .Append(at.ToString("0.000", CultureInfo.InvariantCulture).PadLeft(9)).Append(" s (frame ")
                  .Append(Time.frameCount).Append("): expected ").Append(Describe(expected));
            if (!same) report.Append(", was ").Append(Describe(actual));
            report.AppendLine();
        }
        if (failed) Assert.Fail("The timeline went differently:\n" + report);
    }

    private static string Describe(object? value) => value switch
    {
        null => "null",
        ITuple t => "(" + string.Join(", ", Enumerable.Range(0, t.Length).Select(i => Describe(t[i]))) + ")",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "null",
    };

    public void Dispose() => Engine.Dispose();
}
