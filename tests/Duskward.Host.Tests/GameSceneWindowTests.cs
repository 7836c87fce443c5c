/*
 * Runs scenes of the game in a real window and judges them by the colours of one screenshot. Both
 * tests go through Shoot, which runs the engine at a fixed 1/60 s step, requires a run without
 * logged errors and reads the picture back from the test's own folder. The tests choose the scene,
 * the colour test and the thresholds.
 */
using Duskward.Game.Scenes;
using Duskward.Platform;
using static Raylib_cs.Raylib;

namespace Duskward.Host.Tests;

/// <summary>The game's own scenes, drawn in a real window.</summary>
[Collection(ProcessWide.Name)]
public sealed unsafe class GameSceneWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "duskward-scenes-" + Guid.NewGuid().ToString("N"));

    public GameSceneWindowTests()
    {
        Directory.CreateDirectory(_dir);
        GameSetup.RegisterResources();
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>Runs a scene of the game for some frames and counts the screenshot's colours: all, and those passing a test.</summary>
    private (int colours, int matching) Shoot(int scene, Func<Raylib_cs.Color, bool> test, int frames = 120)
    {
        string shot = Path.Combine(_dir, $"scene{scene}.png");
        using var engine = TestEngine.Start(GameSetup.RegisterScenes, scene);
        Assert.True(WindowHost.Run(engine, new WindowOptions { ScreenshotPath = shot, Frames = frames, FixedDeltaTime = 1f / 60 }));
        Assert.Equal(0, engine.ErrorCount);

        var img = LoadImage(shot);
        Assert.True(img.Width > 0, "no screenshot");
        var px = LoadImageColors(img);
        var distinct = new HashSet<int>();
        int matching = 0;
        // Only one pixel in three is sampled, so both figures count samples: 2000 matches stand
        // for about 6000 pixels of the picture.
        for (int i = 0; i < img.Width * img.Height; i += 3)
        {
            var c = px[i];
            distinct.Add(c.R << 16 | c.G << 8 | c.B);
            if (test(c)) matching++;
        }
        UnloadImageColors(px);
        UnloadImage(img);
        return (distinct.Count, matching);
    }

    [WindowFact]
    public void The_main_menu_shows_its_red_title_over_a_dark_picture()
    {
        var (colours, red) = Shoot(0, c => c.R > 110 && c.G < 40 && c.B < 40);
        Assert.True(colours > 50, $"only {colours} colours");
        Assert.True(red > 2000, $"title barely drawn ({red} red pixels sampled)");
    }

    /// <summary>
    /// The default 120 frames are only 2 s of game time; 400 make about 6.7 s. Brightness is the
    /// largest channel, so a strongly tinted surface counts too: (100, 20, 20) passes, (90, 90, 90)
    /// does not.
    /// </summary>
    [WindowFact]
    public void The_level_is_dark_but_the_flashlight_shows_the_room()
    {
        // After the opening's 6 s fade from black.
        var (colours, lit) = Shoot(1, c => Math.Max(c.R, Math.Max(c.G, c.B)) > 90, frames: 400);
        Assert.True(colours > 200, $"only {colours} colours");
        Assert.True(lit > 1000, $"the flashlight lights too little ({lit} pixels sampled)");
    }
}
