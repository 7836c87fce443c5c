/*
 * Feeds keys, mouse and touches into Input.Feed between frames and checks what the polled Input
 * state shows after each Tick. The table-driven tests turn a script of steps into one word per
 * frame and compare the joined words with the expected line, so a failure shows the whole
 * sequence. Input must be fed before the Tick that should see it and read after that Tick, before
 * the next one replaces it. Each test starts an engine of its own and disposes it at the end.
 */
using System.Numerics;
using Duskward.Platform;

namespace Duskward.Platform.Tests.Devices;


public class InputTests
{
    // Steps fed before each frame, and the touch phases that frame must show (finger 0; "-" for no touch).
    public static TheoryData<string, string[], string> Scripts => new()
    {
        { "click inside one frame", ["press release", ""], "Began Ended" },
        { "click over two frames", ["press", "release", ""], "Began Ended -" },
        { "held click", ["press", "", "move", "release"], "Began Stationary Moved Ended" },
        { "tap inside one frame", ["begin end", ""], "Began Ended" },
        { "cancelled tap inside one frame", ["begin cancel", "", ""], "Began Canceled -" },
        { "touch, move, lift", ["begin", "move", "", "end", ""], "Began Moved Stationary Ended -" },
    };

    /// <summary>
    /// A press and release fed before one Tick still take two frames to show, Began and then Ended,
    /// so a quick click is not lost. The empty second step in such a script supplies the frame in
    /// which Ended appears.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scripts))]
    public void Touch_phases_follow_what_happened_between_frames(string _, string[] steps, string expected)
    {
        using var e = TestEngine.Start(() => { });
        var feed = Input.Feed;
        var seen = new List<string>();
        var pos = new Vector2(100, 100);
        feed.MousePosition(pos);   // hosts report the pointer every frame
        foreach (string step in steps)
        {
            // An empty step yields no acts but still gets its Tick, which is how a script lets a
            // frame pass; "press release" yields two acts before a single Tick.
            foreach (string act in step.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                switch (act)
                {
                    case "press": feed.MouseButton(0, true); break;
                    case "release": feed.MouseButton(0, false); break;
                    // Moves both the pointer and finger 0, so the same word serves the mouse
                    // scripts and the touch scripts. The position must really change, or the frame
                    // would show Stationary.
                    case "move": pos += new Vector2(5, 0); feed.MousePosition(pos); feed.MoveTouch(0, pos); break;
                    case "begin": feed.TouchScreen = true; feed.BeginTouch(0, pos); break;
                    case "end": feed.EndTouch(0); break;
                    case "cancel": feed.EndTouch(0, cancelled: true); break;
                }
            }
            e.Tick();
            // A finished touch is still counted in the frame that shows Ended or Canceled; the
            // count falls to 0 one frame later, which gives the closing "-".
            seen.Add(Input.touchCount == 0 ? "-" : Input.GetTouch(0).phase.ToString());
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    /// <summary>
    /// Unlike a quick click, a quick key tap is not spread over two frames: the first frame reports
    /// the key as gone down although it is already up again, and the second reports nothing.
    /// </summary>
    [Fact]
    public void A_key_tapped_between_frames_goes_down_once()
    {
        using var e = TestEngine.Start(() => { });
        Input.Feed.TapKey(KeyCode.Escape);
        e.Tick();
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        Assert.False(Input.GetKey(KeyCode.Escape));
        e.Tick();
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
    }

    // What the host reports before each frame ("down", "up", both in either order, or nothing), and what each frame
    // shows for the key: D for GetKeyDown, U for GetKeyUp, H for GetKey, "-" for none of them.
    public static TheoryData<string, string[], string> KeyScripts => new()
    {
        { "held over frames", ["down", "", "", "up", ""], "DH H H U -" },
        { "tapped between frames", ["down up", ""], "DU -" },
        { "let go and pressed again between frames while held", ["down", "up down", "", "up"], "DH DUH H U" },
        { "pressed and let go again between frames while free", ["down up", "down up", ""], "DU DU -" },
        { "a second down while held changes nothing", ["down", "down", "up"], "DH H U" },
    };

    [Theory]
    [MemberData(nameof(KeyScripts))]
    public void Keys_go_down_stay_held_and_come_up_as_reported_between_frames(string _, string[] steps, string expected)
    {
        using var e = TestEngine.Start(() => { });
        // Keys at both ends of the key table and beside the edges of the blocks it is handled in; the others stay still.
        KeyCode[] keys = { (KeyCode)0, (KeyCode)15, (KeyCode)16, (KeyCode)31, (KeyCode)32, KeyCode.W, (KeyCode)511 };
        var seen = new List<string>[keys.Length];
        for (int k = 0; k < keys.Length; k++) seen[k] = new List<string>();
        foreach (string step in steps)
        {
            // Each act reaches all the keys before the next act starts, so "down up" presses the
            // whole set and then releases it. Every key has to end with the same sequence.
            foreach (string act in step.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                foreach (var key in keys)
                {
                    // Any word other than "down" counts as a release, so a new act in the scripts
                    // needs a branch here.
                    if (act == "down") Input.Feed.KeyDown(key);
                    else Input.Feed.KeyUp(key);
                }
            e.Tick();
            for (int k = 0; k < keys.Length; k++)
            {
                var key = keys[k];
                // The letters are always joined in the order D, U, H, whatever order the events
                // came in. A held key fed "up down" has gone up, gone down and is held again,
                // which reads "DUH".
                string state = (Input.GetKeyDown(key) ? "D" : "") + (Input.GetKeyUp(key) ? "U" : "") + (Input.GetKey(key) ? "H" : "");
                seen[k].Add(state.Length == 0 ? "-" : state);
            }
            // Keys 1, 30 and 510 sit next to the fed keys 0, 31 and 511, so a change that spills
            // over to a neighbour is caught here.
            Assert.False(Input.GetKey((KeyCode)1) || Input.GetKeyDown((KeyCode)30) || Input.GetKeyUp((KeyCode)510), "an untouched key moved");
        }
        // The key number is put into both strings only so that a failure tells which key went
        // wrong.
        for (int k = 0; k < keys.Length; k++) Assert.Equal($"{(int)keys[k]}: {expected}", $"{(int)keys[k]}: {string.Join(' ', seen[k])}");
    }

    // Where the mouse and the centre-touch key (F here) touch: the cursor state, what is done before the frame,
    // and finger 0 of that frame and of the next one ("-" for no touch).
    public static TheoryData<string, bool, string, string> DesktopTouches => new()
    {
        { "free cursor: a click touches at the pointer", false, "click", "Began@(200, 100) Ended@(200, 100)" },
        { "locked cursor: a click touches at the centre", true, "click", "Began@(640, 360) Ended@(640, 360)" },
        { "locked cursor: the key touches at the centre", true, "key", "Began@(640, 360) Ended@(640, 360)" },
        { "free cursor: the key is only a key", false, "key", "- -" },
    };

    [Theory]
    [MemberData(nameof(DesktopTouches))]
    public void The_mouse_is_a_finger_at_the_pointer_or_with_a_locked_cursor_at_the_centre(string _, bool locked, string act, string expected)
    {
        using var e = TestEngine.Start(() => { });
        // Sets the centre to (640, 360), well away from the pointer at (200, 100), so the reported
        // position alone tells which of the two was used.
        Screen.width = 1280;
        Screen.height = 720;
        Input.centreTouchKey = KeyCode.F;
        Cursor.lockState = locked ? CursorLockMode.Locked : CursorLockMode.None;
        Input.Feed.MousePosition(new Vector2(200, 100));
        // Both ways put down and up before the first Tick, so a resulting touch fills exactly the
        // two frames read below: Began, then Ended at the same place.
        if (act == "click") { Input.Feed.MouseButton(0, true); Input.Feed.MouseButton(0, false); }
        else Input.Feed.TapKey(KeyCode.F);
        var seen = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            e.Tick();
            seen.Add(Input.touchCount == 0 ? "-" : $"{Input.GetTouch(0).phase}@({Input.GetTouch(0).position.X}, {Input.GetTouch(0).position.Y})");
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }
}
