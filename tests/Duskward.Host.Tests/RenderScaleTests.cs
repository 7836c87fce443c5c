using System.Numerics;
using Duskward.Host;
using Duskward.Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Duskward.Host.Tests;

/// <summary>The world drawn at a fraction of the window's size and scaled up to it, the interface at full size.</summary>
[Collection(ProcessWide.Name)]
public sealed unsafe class RenderScaleTests : IDisposable
{
    private readonly string _shot = Path.Combine(Path.GetTempPath(), $"duskward-scale-{Guid.NewGuid():N}.png");

    public void Dispose()
    {
        File.Delete(_shot);
    }

    /// <summary>An interface picture in window pixels: a white line one pixel wide at x = 101.</summary>
    private sealed class Line : Component
    {
        private static readonly Texture2D White = MakeWhite();

        private static Texture2D MakeWhite()
        {
            var t = new Texture2D(1, 1, "White");
            t.SetPixel(0, 0, Color.white);
            return t;
        }

        protected override void OnGUI() => GUI.DrawTexture(new Rect(101, 0, 1, Screen.height), White);
    }

    /// <summary>A red glowing wall on the left, a green one on the right, and a white interface line one pixel
    /// wide at x = 101; the screenshot's pixels, rows from the top.</summary>
    private RL.Color[,] Shoot(float scale)
    {
        var e = TestEngine.Start(() =>
        {
            RenderSettings.Reset();
            RenderSettings.ambientLight = Color.black;
            RenderSettings.renderScale = scale;
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = Color.black;
            foreach (var (name, x, color) in new[] { ("Left", -5f, Color.red), ("Right", 5f, Color.green) })
            {
                var wall = Primitives.Create(PrimitiveType.Cube, name);
                wall.transform.position = new Vector3(x, 0, 4);
                wall.transform.localScale = new Vector3(10, 10, 0.2f);
                var m = wall.GetComponent<MeshRenderer>()!.sharedMaterial!;
                m.color = Color.black;
                m.SetColor(Material.EmissionColorProperty, color);
                m.EnableKeyword(Material.EmissionKeyword);
            }
            new GameObject("Line").AddComponent<Line>();
        });
        using (var host = WindowHost.Open(new WindowOptions { Width = 320, Height = 240, ScreenshotPath = _shot, Frames = 3 }))
            Assert.True(host.RunEngine(e));
        e.Dispose();
        var img = LoadImage(_shot);
        var colors = LoadImageColors(img);
        var px = new RL.Color[img.Height, img.Width];
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++) px[y, x] = colors[y * img.Width + x];
        UnloadImageColors(colors);
        UnloadImage(img);
        return px;
    }

    [WindowFact]
    public void At_half_scale_the_world_still_fills_the_window_and_the_interface_stays_sharp()
    {
        foreach (float scale in new[] { 1f, 0.5f })
        {
            var px = Shoot(scale);
            // The walls fill the window to its corners, each on its own side.
            foreach (var (y, x) in new[] { (2, 2), (237, 2), (120, 60) })
                Assert.True(px[y, x].R > 200 && px[y, x].G < 20, $"scale {scale}: ({x}, {y}) is {px[y, x].R},{px[y, x].G},{px[y, x].B}, not red");
            foreach (var (y, x) in new[] { (2, 317), (237, 317), (120, 260) })
                Assert.True(px[y, x].G > 200 && px[y, x].R < 20, $"scale {scale}: ({x}, {y}) is {px[y, x].R},{px[y, x].G},{px[y, x].B}, not green");
            // Where the walls meet, a picture of half the size scaled up blends them over a pixel or two; at full
            // size they meet without a pixel between.
            int blended = Enumerable.Range(150, 20).Count(x => px[120, x].R is > 40 and < 215 && px[120, x].G is > 40 and < 215);
            Assert.True(scale < 1 ? blended > 0 : blended == 0, $"scale {scale}: {blended} blended pixels where the walls meet");
            // The line is one white pixel wide, with the red wall right beside it.
            Assert.True(px[100, 101].R > 240 && px[100, 101].G > 240 && px[100, 101].B > 240, $"scale {scale}: the line is {px[100, 101].G}");
            Assert.True(px[100, 100].G < 20 && px[100, 102].G < 20, $"scale {scale}: the line is blurred");
        }
    }
}
