using System.Collections;
using System.Globalization;
using System.Numerics;
using Duskward.Game.Interaction;
using Duskward.Game.SceneData;
using Duskward.Platform;

namespace Duskward.Game.Autoplay;

/// <summary>Ends a scripted playthrough as failed, with a reason.</summary>
public sealed class AutoplayFailure(string reason) : Exception(reason);

/// <summary>
/// One run of an <see cref="AutoplayScenario"/>: advances its script between frames and gives it the player's
/// own means: keys, mouse movement and clicks fed to the input the way the window feeds a person's, and steps
/// built on them (turning to look at a point, walking a path, touching an object at the crosshair, clicking a
/// control). Nothing here moves the player or calls the game directly.
/// <code>
/// while (play.NextFrame()) engine.Tick(Playthrough.FrameSeconds);
/// Console.WriteLine(play.ResultLine);
/// </code>
/// </summary>
public sealed class Playthrough
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Fastest turn of the simulated hand, in degrees per frame (about a turn a second).</summary>
    public const float TurnPerFrame = 6f;

    private readonly AutoplayScenario _scenario;
    private readonly Action<string> _output;
    private readonly Stack<IEnumerator> _stack = new();
    private readonly NavMeshPath _path = new();
    private int _errorBase;
    private bool _begun;

    public Playthrough(AutoplayScenario scenario, int seed, Action<string> output)
    {
        _scenario = scenario;
        Seed = seed;
        _output = output;
    }

    public string Name => _scenario.Name;
    public int Seed { get; }
    /// <summary>Frames run so far.</summary>
    public int Frames { get; private set; }
    /// <summary>Seconds of play so far (frames of 1/60 s; the clock runs on through a pause).</summary>
    public double Seconds => Frames * (double)FrameSeconds;
    public bool Finished { get; private set; }
    public bool Passed { get; private set; }
    public string? Failure { get; private set; }
    /// <summary>Said after "passed" in the last line; a scenario sets it (what it showed, what it changed).</summary>
    public string? Summary { get; set; }

    /// <summary>The last line of the run: "autoplay NAME: passed ..." or "autoplay NAME: failed: reason".</summary>
    public string ResultLine => Passed
        ? $"autoplay {Name}: passed in {Seconds.ToString("0.0", CultureInfo.InvariantCulture)} s of play (seed {Seed})" + (Summary is null ? "" : "; " + Summary)
        : $"autoplay {Name}: failed: {Failure} (at {Seconds.ToString("0.0", CultureInfo.InvariantCulture)} s of play, seed {Seed})";

    // ---------------------------------------------------------------- running

    /// <summary>
    /// Called before each frame, the first time once the start scene is loaded: takes stock of the frame that
    /// ran, then advances the script to its next wait. False once the run is over (no more frames).
    /// </summary>
    public bool NextFrame()
    {
        if (Finished) return false;
        if (!_begun)
        {
            _begun = true;
            _errorBase = Log.ErrorCount;
            _stack.Push(_scenario.Play(this).GetEnumerator());
        }
        else
        {
            Frames++;
            int errors = Log.ErrorCount - _errorBase;
            if (errors > 0) return End($"the engine logged {errors} error(s) (run with --log to read them)");
            if (Seconds > _scenario.TimeLimit) return End($"not over after {_scenario.TimeLimit:0} s of play");
        }
        return Advance();
    }

    /// <summary>Runs the whole scenario on <paramref name="engine"/> with frames of 1/60 s, no window.</summary>
    public void RunHeadless(Engine engine)
    {
        engine.Start(_scenario.StartScene);
        while (NextFrame() && !engine.QuitRequested) engine.Tick(FrameSeconds);
        if (!Finished) End("the game quit before the scenario was over");
    }

    /// <summary>Ends a run that cannot go on (its window closed) as failed.</summary>
    public void Abandon(string reason)
    {
        if (!Finished) End(reason);
    }

    private bool Advance()
    {
        try
        {
            while (_stack.Count > 0)
            {
                var top = _stack.Peek();
                if (!top.MoveNext())
                {
                    _stack.Pop();
                    continue;
                }
                switch (top.Current)
                {
                    case null: return true;
                    case IEnumerable steps: _stack.Push(steps.GetEnumerator()); break;
                    case IEnumerator steps: _stack.Push(steps); break;
                    default: throw new InvalidOperationException($"a script yields null or steps, not {top.Current}");
                }
            }
        }
        catch (AutoplayFailure f) { return End(f.Message); }
        catch (Exception ex) { return End($"the script threw {ex.GetType().Name}: {ex.Message}"); }
        Finished = Passed = true;
        ReleaseAll();
        return false;
    }

    private bool End(string failure)
    {
        Finished = true;
        Passed = false;
        Failure = failure;
        _stack.Clear();
        ReleaseAll();
        return false;
    }

    private readonly HashSet<KeyCode> _held = new();

    private void ReleaseAll()
    {
        ReleaseKeys();
        Input.Feed.MouseButton(0, false);
        Input.Feed.PadStick(false, Vector2.Zero);
        Input.Feed.PadStick(true, Vector2.Zero);
    }

    /// <summary>Lets go of every key the script holds (a walk broken off halfway).</summary>
    public void ReleaseKeys()
    {
        foreach (var k in _held) Input.Feed.KeyUp(k);
        _held.Clear();
    }

    /// <summary>Whether the script holds <paramref name="key"/> down.</summary>
    public bool Holds(KeyCode key) => _held.Contains(key);

    // ---------------------------------------------------------------- the script's own means

    /// <summary>Writes "autoplay NAME: <paramref name="line"/>".</summary>
    public void Say(string line) => _output($"autoplay {Name}: {line}");

    /// <summary>Ends the run as failed.</summary>
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    public void Fail(string reason) => throw new AutoplayFailure(reason);

    /// <summary>The object of the active scene with this id (its path, as in the scene's table), or a failure.</summary>
    public GameObject Object(string id) => SceneObjects.Find(id) ?? throw new AutoplayFailure($"there is no \"{id}\" in the scene");

    /// <summary>Lets <paramref name="frames"/> frames run.</summary>
    public IEnumerable WaitFrames(int frames)
    {
        for (int i = 0; i < frames; i++) yield return null;
    }

    /// <summary>Lets <paramref name="seconds"/> of play run (frames of 1/60 s, paused or not).</summary>
    public IEnumerable Wait(double seconds)
    {
        double until = Seconds + seconds - 1e-6;
        while (Seconds < until) yield return null;
    }

    /// <summary>Waits until <paramref name="done"/> holds, checked before each frame; fails after
    /// <paramref name="timeout"/> seconds naming <paramref name="what"/>.</summary>
    public IEnumerable Until(Func<bool> done, double timeout, string what)
    {
        double until = Seconds + timeout;
        while (!done())
        {
            if (Seconds > until) Fail($"waited {timeout:0.#} s for {what}");
            yield return null;
        }
    }

    // ---------------------------------------------------------------- keys and mouse

    public void Hold(KeyCode key)
    {
        Input.Feed.KeyDown(key);
        _held.Add(key);
    }

    public void Release(KeyCode key)
    {
        Input.Feed.KeyUp(key);
        _held.Remove(key);
    }

    /// <summary>Presses a key for one frame.</summary>
    public IEnumerable Press(KeyCode key)
    {
        Hold(key);
        yield return null;
        Release(key);
    }

    // ---------------------------------------------------------------- the pad

    /// <summary>Plugs the virtual pad in (a pad the window's own player may hold is left alone: a driven run reads
    /// only the script's).</summary>
    public void PlugInPad(string name = "Virtual pad") => Input.Feed.PadConnected(name);

    /// <summary>Presses a pad button for one frame, then gives it a few frames to act.</summary>
    public IEnumerable PressPad(GamepadButton button, int frames = 6)
    {
        Input.Feed.PadButton(button, true);
        yield return null;
        Input.Feed.PadButton(button, false);
        for (int i = 0; i < frames; i++) yield return null;
    }

    /// <summary>Holds a stick at <paramref name="at"/> (x right, y up) for <paramref name="seconds"/>, then lets it go.</summary>
    public IEnumerable PushStick(bool right, Vector2 at, double seconds)
    {
        Input.Feed.PadStick(right, at);
        foreach (var f in Wait(seconds)) yield return f;
        Input.Feed.PadStick(right, Vector2.Zero);
        yield return null;
    }

    /// <summary>Moves the menu's selection with the d-pad until <paramref name="name"/> is selected, trying the
    /// ways in <paramref name="ways"/> in turn; fails when it does not get there.</summary>
    public IEnumerable SelectWithPad(string name, params GamepadButton[] ways)
    {
        foreach (var way in ways)
        {
            if (EventSystem.currentSelected?.name == name) yield break;
            foreach (var f in PressPad(way)) yield return f;
        }
        if (EventSystem.currentSelected?.name != name)
            Fail($"the pad's d-pad did not reach \"{name}\" (the selection is on \"{EventSystem.currentSelected?.name}\")");
    }

    /// <summary>Moves the mouse by <paramref name="pixels"/> (x right, y up) before the next frame.</summary>
    public void MoveMouse(Vector2 pixels) => Input.Feed.MouseMove(pixels);

    /// <summary>Clicks the left button where the pointer is (at the screen centre while the cursor is locked).</summary>
    public IEnumerable Click()
    {
        Input.Feed.MouseButton(0, true);
        Input.Feed.KeyDown(KeyCode.Mouse0);
        yield return null;
        Input.Feed.MouseButton(0, false);
        Input.Feed.KeyUp(KeyCode.Mouse0);
        yield return null;
    }

    /// <summary>Waits until the control is shown and can be pressed with a free pointer, puts the pointer on it
    /// and clicks it.</summary>
    public IEnumerable ClickOn(Selectable control, double timeout = 10)
    {
        yield return Until(() => control.IsAlive() && control.IsInteractable() && Cursor.lockState != CursorLockMode.Locked
                                 && Visible(control), timeout, $"\"{control.name}\" to be there to click");
        var at = EventSystem.PointerPositionOf(control);
        Input.Feed.MousePosition(at);
        yield return null;
        var under = EventSystem.Raycast(at);
        if (under is null || !Within(under.transform, control.transform))
            Fail($"\"{control.name}\" is covered by \"{under?.name ?? "nothing"}\"");
        yield return Click();
    }

    private static bool Visible(Component c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<CanvasGroup>() is { } g && g.alpha < 0.5f) return false;
        return true;
    }

    // ---------------------------------------------------------------- the player

    /// <summary>The active player's controller, or a failure.</summary>
    public FirstPersonController Player
        => GameObject.FindWithTag("Player")?.GetComponent<FirstPersonController>() ?? throw new AutoplayFailure("there is no active player");

    private Camera Eye => Player.head?.gameObject.GetComponent<Camera>() ?? throw new AutoplayFailure("the player has no camera");

    /// <summary>How far the player's touches reach.</summary>
    public float Reach => Player.head?.gameObject.GetComponent<TouchInteraction>()?.Range ?? 3f;

    private static float YawOf(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * Mathf.Rad2Deg;

    /// <summary>Feeds the mouse movement that turns the view by up to <see cref="TurnPerFrame"/> towards the
    /// given yaw and pitch; true once within <paramref name="tolerance"/> degrees of both.</summary>
    private bool TurnTowards(float yaw, float pitch, float tolerance)
    {
        var p = Player;
        float dyaw = Mathf.DeltaAngle(YawOf(p.transform.forward), yaw);
        float dpitch = pitch - p.pitch;
        if (MathF.Abs(dyaw) <= tolerance && MathF.Abs(dpitch) <= tolerance) return true;
        dyaw = Math.Clamp(dyaw, -TurnPerFrame, TurnPerFrame);
        dpitch = Math.Clamp(dpitch, -TurnPerFrame, TurnPerFrame);
        MoveMouse(new Vector2(dyaw / (p.xSensitivity * 0.1f), -dpitch / (p.ySensitivity * 0.1f)));
        return false;
    }

    /// <summary>One frame's turn of the view towards <paramref name="point"/> (for a script that does something
    /// else meanwhile); true once the screen centre is within <paramref name="tolerance"/> degrees of it.</summary>
    public bool Face(Vector3 point, float tolerance = 2f)
    {
        var d = point - Eye.transform.position;
        float pitch = -MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * Mathf.Rad2Deg;
        return TurnTowards(YawOf(d), pitch, tolerance);
    }

    /// <summary>Waits until the player may turn (the opening is over, nothing is paused).</summary>
    public IEnumerable InControl(double timeout = 15)
        => Until(() => Player.canRotate && Player.canWalk && Cursor.lockState == CursorLockMode.Locked, timeout, "the player to be in control");

    /// <summary>Turns the view with the mouse until the screen centre is on <paramref name="point"/>.</summary>
    public IEnumerable LookAt(Vector3 point, float tolerance = 0.8f, double timeout = 5)
    {
        yield return InControl();
        double until = Seconds + timeout;
        while (true)
        {
            if (Face(point, tolerance)) yield break;
            if (Seconds > until) Fail($"could not turn to look at {Show(point)}");
            yield return null;
        }
    }

    /// <summary>
    /// Walks to <paramref name="target"/> (a point on the floor) along the navigation's path, turning with the
    /// mouse and holding W, until within <paramref name="within"/> of it, or until <paramref name="stop"/> holds.
    /// A player that makes no headway takes a new path; after a few tries the run fails.
    /// </summary>
    public IEnumerable WalkTo(Vector3 target, float within = 0.4f, Func<bool>? stop = null, double timeout = 60)
    {
        yield return InControl();
        double until = Seconds + timeout;
        int tries = 0;
        while (true)
        {
            var corners = Plan(target);
            int i = 1;
            var lastPlace = Player.transform.position;
            double checkAt = Seconds + 1.5;
            while (i < corners.Length)
            {
                if (stop is not null && stop()) { Release(KeyCode.W); yield break; }
                var feet = Player.transform.position;
                var to = corners[i] - feet;
                float distance = new Vector2(to.X, to.Z).Length();
                bool last = i == corners.Length - 1;
                if (distance < (last ? within : 0.3f)) { i++; continue; }
                bool facing = TurnTowards(YawOf(to), 0f, last && distance < 1f ? 4f : 25f) || MathF.Abs(Mathf.DeltaAngle(YawOf(Player.transform.forward), YawOf(to))) < 35f;
                if (facing) Hold(KeyCode.W); else Release(KeyCode.W);
                if (Seconds > until) Fail($"did not reach {Show(target)} within {timeout:0} s (at {Show(feet)})");
                if (Seconds >= checkAt)
                {
                    if (Vector3.Distance(lastPlace, feet) < 0.15f) break;   // no headway: plan again from here
                    lastPlace = feet;
                    checkAt = Seconds + 1.5;
                }
                yield return null;
            }
            Release(KeyCode.W);
            if (i >= corners.Length) yield break;
            if (++tries > 4) Fail($"stuck at {Show(Player.transform.position)} on the way to {Show(target)}");
            // Back off a little before the new try.
            Hold(KeyCode.S);
            for (int f = 0; f < 20; f++) yield return null;
            Release(KeyCode.S);
        }
    }

    private Vector3[] Plan(Vector3 target)
    {
        var from = Player.transform.position;
        if (NavMesh.SamplePosition(target, out var hit, 2.5f)) target = hit.position;
        if (!NavMesh.CalculatePath(from, target, _path) || _path.status != NavMeshPathStatus.PathComplete)
            Fail($"there is no way from {Show(from)} to {Show(target)}");
        return _path.corners;
    }

    /// <summary>
    /// Touches <paramref name="target"/> as a desktop player does: walks until it is within reach and in view,
    /// turns the crosshair onto it, checks that the crosshair shows it can be used and that nothing is in the
    /// way, and presses F.
    /// </summary>
    public IEnumerable Touch(GameObject target, double timeout = 60)
    {
        var collider = target.GetComponentInChildren<Collider>() ?? throw new AutoplayFailure($"\"{target.name}\" has nothing to touch");
        var aim = collider.worldCenter;
        if (!CanTouch(target, aim))
        {
            var below = new Vector3(aim.X, Player.transform.position.Y, aim.Z);
            yield return WalkTo(below, within: 0.5f, stop: () => CanTouch(target, aim), timeout: timeout);
        }
        yield return LookAt(aim);
        for (int i = 0; i < 3; i++) yield return null;   // let the crosshair catch up
        if (!CrosshairOn(target))
        {
            // A thin target (a wire before a wall) can slip out from under a crosshair that is near enough for a
            // box: a hand settles it more carefully.
            yield return LookAt(aim, tolerance: 0.1f);
            for (int i = 0; i < 3; i++) yield return null;
        }
        if (!Physics.Raycast(Eye.ScreenPointToRay(new Vector2(Screen.width / 2f, Screen.height / 2f)), out var hit, Reach))
            Fail($"\"{target.name}\" is out of reach from {Show(Player.transform.position)}");
        if (!Within(hit.transform, target.transform))
            Fail($"\"{hit.collider.name}\" is in the way of \"{target.name}\"");
        yield return Press(KeyCode.F);
        yield return null;
    }

    /// <summary>Touches the object with this id (see <see cref="Object"/>).</summary>
    public IEnumerable Touch(string id, double timeout = 60) => Touch(Object(id), timeout);

    /// <summary>Whether the crosshair's ray meets <paramref name="target"/> first, within reach.</summary>
    private bool CrosshairOn(GameObject target)
        => Physics.Raycast(Eye.ScreenPointToRay(new Vector2(Screen.width / 2f, Screen.height / 2f)), out var hit, Reach)
           && Within(hit.transform, target.transform);

    /// <summary>Within reach with some room to spare, and the first thing on the line of sight.</summary>
    private bool CanTouch(GameObject target, Vector3 aim)
    {
        var eye = Eye.transform.position;
        var d = aim - eye;
        float reach = Reach - 0.5f;
        if (d.LengthSquared() > reach * reach) return false;
        if (!Physics.Raycast(eye, d, out var hit, Reach)) return false;
        return Within(hit.transform, target.transform);
    }

    /// <summary><paramref name="t"/> is <paramref name="root"/> or below it.</summary>
    private static bool Within(Transform t, Transform root)
    {
        for (var x = t; x is not null; x = x.parent)
            if (x == root) return true;
        return false;
    }

    private static string Show(Vector3 p)
        => string.Create(CultureInfo.InvariantCulture, $"({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0})");
}
