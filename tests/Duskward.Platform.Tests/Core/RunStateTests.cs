using System.Numerics;
using Duskward.Platform.Tests.Physics;
using Duskward.Platform.Tests.UI;
using Duskward.Platform.Tweening;
using P = Duskward.Platform.Physics;

namespace Duskward.Platform.Tests.Core;

/// <summary>Each engine owns the run state of its subsystems: a new one starts clean whatever the last one left.
/// (The clock, audio, trigger queries and navigation have tests of their own.)</summary>
public class RunStateTests : UiTest
{
    private sealed class Labeller : Component
    {
        protected override void OnGUI() => GUI.Label(new Rect(0, 0, 100, 20), "left behind");
    }

    private static readonly Vector2 Middle = new(960, 540);

    // What a run leaves behind, and what a new engine must show instead.
    private static readonly Dictionary<string, (Action leave, Func<bool> clean)> Rows = new()
    {
        ["held keys and buttons"] = (() => { Input.Feed.KeyDown(KeyCode.W); Input.Feed.MouseButton(0, true); },
            () => !Input.GetKey(KeyCode.W) && !Input.GetMouseButton(0) && Input.touchCount == 0 && !Input.Feed.IsKeyHeld(KeyCode.W)),
        ["locked, hidden cursor"] = (() => { Cursor.lockState = CursorLockMode.Locked; Cursor.visible = false; },
            () => Cursor.lockState == CursorLockMode.None && Cursor.visible),
        ["gravity"] = (() => P.gravity = new Vector3(0, -1, 0),
            () => P.gravity == new Vector3(0, -9.81f, 0)),
        ["colliders"] = (() => Level.Box("Wall", new Vector3(0, 0, 3), Vector3.One),
            () => !P.Raycast(Vector3.Zero, Vector3.UnitZ) && PhysicsWorld.Current is null),
        ["running tweens"] = (() => new GameObject("Pulse").transform.DOScale(2f, 1f).SetLoops(-1, LoopType.Yoyo),
            () => Tweens.Count == 0),
        ["a canvas over the screen"] = (() => UiKit.Image(UiKit.Canvas(), "Cover", 0, 0, 1920, 1080, Color.black),
            () => UiDrawList.Commands.Count == 0 && !EventSystem.IsPointOverUI(Middle)),
        ["labels"] = (() => new GameObject("Labeller").AddComponent<Labeller>(),
            () => GUI.Commands.Count == 0),
        ["fog and ambient light"] = (() => { RenderSettings.fog = true; RenderSettings.ambientLight = Color.red; },
            () => !RenderSettings.fog && RenderSettings.ambientLight != Color.red),
        ["a camera"] = (() => new GameObject("Camera").AddComponent<Camera>(),
            () => Camera.main is null && Camera.allCamerasCount == 0),
        ["the log switched off"] = (() => Log.Enabled = false,
            () => Log.Enabled),
    };

    public static TheoryData<string> Leftovers => new(Rows.Keys);

    [Theory]
    [MemberData(nameof(Leftovers))]
    public void A_new_engine_starts_clean_whatever_the_last_run_left(string leftover)
    {
        var (leave, clean) = Rows[leftover];
        var first = TestEngine.Start(() => { });
        leave();
        first.RunFrames(3);
        Assert.False(clean(), "the first run did not change anything");

        using var second = TestEngine.Start(() => { });
        second.RunFrames(2);
        Assert.True(clean(), leftover);
    }

    [Fact]
    public void Bodies_of_an_ended_engine_keep_their_last_velocity_and_leave_no_trace_in_the_next()
    {
        Rigidbody crate = null!;
        var first = TestEngine.Start(() =>
        {
            Level.Floor();
            crate = Level.Crate("Crate", new Vector3(0, 5, 0));
        });
        first.RunSeconds(0.5f);
        var falling = crate.velocity;
        Assert.True(falling.Y < -2f);
        first.Dispose();

        using var second = TestEngine.Start(() => Level.Floor());
        second.RunSeconds(0.5f);
        Assert.Equal(falling, crate.velocity);
        Assert.Equal(1, PhysicsWorld.Current!.BodyCount);
    }

    private sealed class FeedingHost : IFrameHost
    {
        public readonly List<string> Calls = new();
        public void FeedInput()
        {
            Calls.Add("feed");
            if (Time.frameCount == 1) Input.Feed.TapKey(KeyCode.E);   // the clock has not moved on yet
        }
        public void DrawScene() => Calls.Add("draw");
        public void DrawGui(IReadOnlyList<GuiCommand> commands) => Calls.Add("labels");
        public void Present() => Calls.Add("present");
    }

    private sealed class KeyWatcher : Component
    {
        public List<string>? Calls;
        protected override void Update() => Calls!.Add(Input.GetKeyDown(KeyCode.E) ? $"E down in frame {Time.frameCount}" : "update");
    }

    [Fact]
    public void The_host_feeds_its_input_at_the_start_of_the_frame_that_reads_it()
    {
        var host = new FeedingHost();
        using var e = TestEngine.Start(() => new GameObject("Watcher").AddComponent<KeyWatcher>().Calls = host.Calls);
        e.Host = host;
        e.RunFrames(2);
        Assert.Equal(new[]
        {
            "feed", "update", "draw", "labels", "present",
            "feed", "E down in frame 2", "draw", "labels", "present",
        }, host.Calls);
    }
}
