/*
 * Plays key, button and pointer events into the window and checks what the engine makes of them,
 * and that cursor and full-screen state set on the engine's side reaches the window. Each window
 * test starts an engine, opens a host and assigns it to the engine before ticking, since input
 * arrives only during a tick. Events therefore have to be played before the tick meant to see
 * them.
 */
using System.Numerics;
using Duskward.Host;
using Duskward.Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;
using static Duskward.Host.Tests.Automation;

namespace Duskward.Host.Tests;

[Collection(ProcessWide.Name)]
public sealed unsafe class InputBridgeTests : IDisposable
{
    public void Dispose()
    {
        // The window stays open for the next test: let go of every key and button these tests pressed.
        foreach (var key in new[] { RL.KeyboardKey.E, RL.KeyboardKey.Escape, RL.KeyboardKey.F11 })
            Play(KeyUp, (int)key);
        Play(MouseUp, 0);
        // Raylib's poll copies the current key states to the previous ones, so the next test does
        // not see these releases as new.
        PollInputEvents();
    }

    /// <summary>
    /// The two numberings differ: raylib's E is 69, the capital's code, while the engine's is 101,
    /// the small letter's.
    /// </summary>
    [Theory]
    [InlineData(RL.KeyboardKey.E, 101)]
    [InlineData(RL.KeyboardKey.F, 102)]
    [InlineData(RL.KeyboardKey.Q, 113)]
    [InlineData(RL.KeyboardKey.Z, 122)]
    [InlineData(RL.KeyboardKey.Escape, 27)]
    [InlineData(RL.KeyboardKey.Space, 32)]
    [InlineData(RL.KeyboardKey.Up, (int)KeyCode.UpArrow)]
    [InlineData(RL.KeyboardKey.F11, (int)KeyCode.F11)]
    [InlineData(RL.KeyboardKey.Seven, (int)KeyCode.Alpha7)]
    public void Window_keys_arrive_as_the_engine_key_codes(RL.KeyboardKey key, int code)
        => Assert.Equal((KeyCode)code, InputBridge.Map(key));


    /// <summary>
    /// Entries of one frame follow the order of the checks below, not the order in which events
    /// were played.
    /// </summary>
    private sealed class Probe : Component
    {
        public static readonly List<string> Seen = new();

        protected override void Update()
        {
            if (Input.GetKeyDown(KeyCode.E)) Seen.Add("E down");
            if (Input.GetKeyUp(KeyCode.E)) Seen.Add("E up");
            if (Input.GetKeyDown(KeyCode.Escape)) Seen.Add("Escape down");
            for (int i = 0; i < Input.touchCount; i++)
            {
                var t = Input.GetTouch(i);
                Seen.Add($"touch {t.phase} {t.position.X},{t.position.Y}");
            }
        }
    }

    [WindowFact]
    public void Keys_buttons_and_the_pointer_reach_the_game_with_the_origin_at_the_bottom_left()
    {
        Probe.Seen.Clear();
        var e = TestEngine.Start(() => new GameObject("Probe").AddComponent<Probe>());
        using var host = WindowHost.Open(new WindowOptions { Width = 800, Height = 600 });
        e.Host = host;
        void Frame() => e.Tick();   // the host feeds the window's input at the start of the frame

        // Nothing has been played yet, so this tick must record nothing: the list is compared
        // whole at the end.
        Frame();
        // The window counts y from the top and the engine from the bottom: 50 in a window 600 high
        // becomes 600 - 50 = 550.
        Play(MousePosition, 100, 50);
        Play(KeyDown, (int)RL.KeyboardKey.E);
        Play(MouseDown, 0);
        // Ticking between press and release puts them in separate frames, so the touch gives one
        // Began and one Ended.
        Frame();
        Play(KeyUp, (int)RL.KeyboardKey.E);
        Play(MouseUp, 0);
        Play(KeyDown, (int)RL.KeyboardKey.Escape);
        Frame();

        Assert.Equal(new[] { "E down", "touch Began 100,550", "E up", "Escape down", "touch Ended 100,550" }, Probe.Seen);
        Assert.Equal(new Vector2(100, 550), Input.mousePosition);
        Assert.False(e.QuitRequested);   // Escape is the game's key, not the window's
        Assert.False(WindowShouldClose());
    }

    [WindowFact]
    public void Cursor_lock_and_F11_are_applied_to_the_window()
    {
        // The scene is empty, so no game component can be what answers F11.
        var e = TestEngine.Start(() => { });
        using var host = WindowHost.Open(new WindowOptions());
        e.Host = host;
        void Frame() => e.Tick();   // the host feeds the window's input at the start of the frame

        Cursor.lockState = CursorLockMode.Locked;
        Frame();
        Assert.True(IsCursorHidden());
        Cursor.lockState = CursorLockMode.None;
        Frame();
        Assert.False(IsCursorHidden());

        Assert.False(Screen.fullScreen);
        Play(KeyDown, (int)RL.KeyboardKey.F11);
        Frame();
        Assert.True(Screen.fullScreen);
        Assert.True(IsWindowState(RL.ConfigFlags.UndecoratedWindow));
        Assert.Equal((GetMonitorWidth(GetCurrentMonitor()), GetMonitorHeight(GetCurrentMonitor())), (GetScreenWidth(), GetScreenHeight()));
    }
}
