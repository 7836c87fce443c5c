/*
 * Checks how input reported between frames appears to code that polls Input once per frame. Steps
 * go into Input.Feed, a Tick turns them into that frame's state, and the phase of finger 0 or the
 * key state is read before the next Tick. Each test disposes its own engine when its method ends,
 * and Dispose then runs as a last cleanup.
 */
using System.Numerics;
using Duskward.Platform;

namespace Duskward.Platform.Tests.Devices;


public class InputTests : IDisposable
{
    /// <summary>
    /// xUnit calls this after each test, also after a failed one; with no current engine it does
    /// nothing.
    /// </summary>
    public void Dispose() => Engine.Current?.Dispose();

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
            // Acts within one step share a Tick, while an empty step runs a frame without new
            // input.
            foreach (string act in step.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                switch (act)
                {
                    case "press": feed.MouseButton(0, true); break;
                    case "release": feed.MouseButton(0, false); break;
                    // Feeds mouse and finger alike, so "held click" and "touch, move, lift" can
                    // share the word.
                    case "move": pos += new Vector2(5, 0); feed.MousePosition(pos); feed.MoveTouch(0, pos); break;
                    case "begin": feed.TouchScreen = true; feed.BeginTouch(0, pos); break;
                    case "end": feed.EndTouch(0); break;
                    case "cancel": feed.EndTouch(0, cancelled: true); break;
                }
            }
            e.Tick();
            seen.Add(Input.touchCount == 0 ? "-" : Input.GetTouch(0).phase.ToString());
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void A_key_tapped_between_frames_goes_down_once()
    {
        using var e = TestEngine.Start(() => { });
        Input.Feed.TapKey(KeyCode.Escape);
        e.Tick();
        // The tap is over before the frame starts, so only GetKeyDown can still reveal it; GetKey
        // is already false.
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        Assert.False(Input.GetKey(KeyCode.Escape));
        e.Tick();
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
    }
}
