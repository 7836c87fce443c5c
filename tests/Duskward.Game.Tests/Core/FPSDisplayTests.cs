/*
 * Checks the frame-time overlay: its toggle key, smoothed average, label layout and survival
 * across scene loads. Tests feed a key press, tick the engine with a chosen frame length, and read
 * the component's fields and the GUI commands of that last frame. Because frame lengths are given,
 * the averages can be worked out exactly.
 */
using Duskward.Game.Core;
using Duskward.Platform;

namespace Duskward.Game.Tests.Core;

public class FPSDisplayTests
{
    private static Engine Start(out FPSDisplay overlay)
    {
        // A lambda cannot capture an out parameter, so the component goes through a local first.
        FPSDisplay? made = null;
        var e = TestEngine.Start(() => made = new GameObject("FPSDisplay").AddComponent<FPSDisplay>());
        overlay = made!;
        return e;
    }

    /// <summary>
    /// The press is only queued until the tick, so that one frame both switches the overlay and
    /// runs with length dt.
    /// </summary>
    private static void PressZ(Engine e, float dt)
    {
        Input.Feed.TapKey(KeyCode.Z);
        e.Tick(dt);
    }

    [Fact]
    public void Z_switches_the_overlay_and_nothing_is_drawn_while_off()
    {
        using var e = Start(out var fps);
        e.RunFrames(3);
        Assert.False(fps.showFPS);
        Assert.Empty(GUI.Commands);

        PressZ(e, 1f / 60);
        Assert.True(fps.showFPS);
        Assert.Single(GUI.Commands);

        PressZ(e, 1f / 60);
        Assert.False(fps.showFPS);
        Assert.Empty(GUI.Commands);
    }

    [Fact]
    public void The_average_starts_from_zero_and_moves_a_tenth_of_the_way_per_measurement()
    {
        using var e = Start(out var fps);
        e.Tick(0.125f);
        PressZ(e, 0.125f);   // first measurement in the frame the overlay comes on
        // A tenth of the way from 0 to 0.125 is 0.0125 s, shown as 12.5 ms and 1 / 0.0125 = 80
        // fps.
        Assert.Equal(0.0125f, fps.deltaTime, 1e-7f);
        Assert.Equal("12.5 ms (80 fps)", GUI.Commands.Single().Text);

        // One measurement per 0.25 s of game time at most: at 0.625 and 1.0, not in the frames between.
        e.RunFrames(6, 0.125f);
        // Three measurements by now, at 0.25, 0.625 and 1.0 s: 0.125 * (1 - 0.729) = 0.033875. At
        // 0.5 s exactly 0.25 s has passed, which is not yet enough.
        float expected = 0.125f * (1f - 0.9f * 0.9f * 0.9f);
        Assert.Equal(expected, fps.deltaTime, 1e-7f);

        // No measurement while the time scale is 0, and none while the overlay is off; the average is kept.
        Time.timeScale = 0f;
        e.RunFrames(20, 0.125f);
        Assert.Equal(expected, fps.deltaTime, 1e-7f);
        Time.timeScale = 1f;
        // Switches the overlay off; the same call after the eight frames switches it on again and
        // measures in that frame.
        PressZ(e, 0.125f);
        e.RunFrames(8, 0.125f);
        Assert.Equal(expected, fps.deltaTime, 1e-7f);
        PressZ(e, 0.125f);
        Assert.Equal(expected + (0.125f - expected) * 0.1f, fps.deltaTime, 1e-7f);
    }

    /// <summary>
    /// The size is cut to a whole number, not rounded: 1080 gives 21.6 and so 21, 149 gives 2.98
    /// and so 2. Below a height of 50 it is 0, and the label is still issued.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 14)]
    [InlineData(1920, 1080, 21)]
    [InlineData(800, 149, 2)]
    [InlineData(640, 49, 0)]
    public void The_label_is_two_percent_of_the_screen_height_in_green_at_the_top_left(int width, int height, int size)
    {
        Screen.width = width;
        Screen.height = height;
        using var e = Start(out var fps);
        PressZ(e, 1f / 60);
        var label = GUI.Commands.Single();
        Assert.Equal(size, label.FontSize);
        Assert.Equal(new Rect(0, 0, width, size), label.Rect);
        Assert.Equal(TextAnchor.UpperLeft, label.Alignment);
        Assert.Equal(new Color(0.03626f, 1f, 0f, 1f), label.Color);
    }

    [Fact]
    public void The_overlay_is_a_service_that_outlives_scene_changes()
    {
        FPSDisplay? first = null;
        using var e = TestEngine.Start(
            () => first = new GameObject("FPSDisplay").AddComponent<FPSDisplay>(),
            () => new GameObject("FPSDisplay").AddComponent<FPSDisplay>());
        PressZ(e, 1f / 60);
        SceneManager.LoadScene(1);
        e.RunFrames(3);
        Assert.Same(first, FPSDisplay.Instance);
        Assert.True(first!.showFPS);
        Assert.Single(GUI.Commands);
    }
}
