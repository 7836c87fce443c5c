using Duskward.Platform.Tests.UI;
using Xunit.Sdk;

namespace Duskward.Platform.Tests.Core;

/// <summary>The shared timeline harness: rows land on the right frames and input reaches the game the way a player's does.</summary>
public class TimelineTests : UiTest
{
    private sealed class KeyCounter : Component
    {
        public int Presses, HeldFrames;
        protected override void Update()
        {
            if (Input.GetKeyDown(KeyCode.E)) Presses++;
            if (Input.GetKey(KeyCode.W)) HeldFrames++;
        }
    }

    [Fact]
    public void Rows_are_checked_on_the_frame_that_reaches_them_and_planned_input_arrives_on_time()
    {
        Button button = null!;
        KeyCounter keys = null!;
        int clicks = 0;
        using var run = Timeline.Start(() =>
        {
            button = UiKit.Button(UiKit.Canvas(), "button", 100, 100, 200, 100);
            button.onClick.AddListener(() => clicks++);
            keys = new GameObject("Keys").AddComponent<KeyCounter>();
        });
        run.At(0.5, () => run.Click(button))
           .At(1.0, () => run.Press(KeyCode.E))
           .At(1.5, () => run.Hold(KeyCode.W))
           .At(2.0, () => run.Release(KeyCode.W));

        run.Check(() => (Time.frameCount, clicks, keys.Presses, keys.HeldFrames),
            (0.0, (0, 0, 0, 0)),
            (0.5, (30, 0, 0, 0)),     // planned for 0.5 s: the frames after it see the press, then the release
            (0.55, (33, 1, 0, 0)),
            (1.0, (60, 1, 0, 0)),
            (1.1, (66, 1, 1, 0)),     // one key press, however many frames follow
            (2.5, (150, 1, 1, 30)));  // held from 1.5 s to 2 s: 30 frames
    }

    [Fact]
    public void A_timeline_that_goes_differently_fails_with_the_whole_table()
    {
        using var run = Timeline.Start(() => { });
        var failure = Assert.Throws<FailException>(() =>
            run.Check(() => Time.frameCount / 60, (0.5, 0), (1.0, 2), (2.0, 2)));
        Assert.Contains("X     1.000 s (frame 60): expected 2, was 1", failure.Message);
        Assert.Contains("      2.000 s (frame 120): expected 2\n", failure.Message.Replace("\r", ""));

        Assert.Throws<ArgumentException>(() => run.Check(() => 0, (3.0, 0), (2.5, 0)));
        Assert.Throws<ArgumentOutOfRangeException>(() => run.At(1.0, () => { }));
    }
}
