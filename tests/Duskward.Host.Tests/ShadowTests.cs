using System.Numerics;
using Duskward.Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Duskward.Host.Tests;

/// <summary>
/// The spot light's shadows, read back from the screen: a grey wall 4 m ahead of the camera lit by a torch held a
/// metre to the camera's left, and sometimes a box between the torch and the wall, so its shadow falls to the
/// right of it, where the camera sees it.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class ShadowTests : IDisposable
{
    private readonly string _shot = Path.Combine(Path.GetTempPath(), $"duskward-shadow-{Guid.NewGuid():N}.png");

    public void Dispose()
    {
        File.Delete(_shot);
    }

    private const int W = 320, H = 240;

    /// <summary>The picture's brightness in a grid of cells (8 across, 6 down), each the mean of its pixels' green.</summary>
    private float[,] Render(ShadowQuality shadows, bool box, bool still = false)
    {
        var e = TestEngine.Start(() =>
        {
            RenderSettings.ambientLight = Color.black;
            RenderSettings.shadows = shadows;
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = Color.black;
            var wall = Primitives.Create(PrimitiveType.Cube, "Wall");
            wall.transform.position = new Vector3(0, 0, 4);
            wall.transform.localScale = new Vector3(8, 6, 0.2f);
            wall.GetComponent<MeshRenderer>()!.sharedMaterial!.color = new Color(0.6f, 0.6f, 0.6f);
            var torch = new GameObject("Torch");
            torch.transform.position = new Vector3(-1f, 0, 0);
            torch.transform.rotation = Mathf.LookRotation(new Vector3(1f, 0, 4f));
            var l = torch.AddComponent<Light>();
            l.type = LightType.Spot; l.range = 12; l.intensity = 2; l.spotAngle = 90; l.innerSpotAngle = 70;
            if (box)
            {
                var b = Primitives.Create(PrimitiveType.Cube, "Box");
                b.transform.position = new Vector3(-0.4f, 0, 1.5f);
                b.transform.localScale = new Vector3(0.3f);
                b.isStatic = still;
            }
            wall.isStatic = still;
        });
        using (var host = WindowHost.Open(new WindowOptions { Width = W, Height = H, ScreenshotPath = _shot, Frames = 3 }))
            Assert.True(host.RunEngine(e));
        e.Dispose();
        var img = LoadImage(_shot);
        var cells = new float[8, 6];
        for (int y = 0; y < H; y++)
        for (int x = 0; x < W; x++)
            cells[x * 8 / W, y * 6 / H] += GetImageColor(img, x, y).G / (float)(W / 8 * (H / 6));
        UnloadImage(img);
        return cells;
    }

    [WindowFact]
    public void A_box_between_the_torch_and_the_wall_darkens_the_wall_behind_it_and_nothing_else()
    {
        // Moving casters are drawn into the map one by one, the static house's joined per room: both cast.
        foreach (var (quality, still) in new[] { (ShadowQuality.Low, false), (ShadowQuality.High, false), (ShadowQuality.Low, true) })
        {
            var open = Render(quality, box: false, still);
            var shaded = Render(quality, box: true, still);
            // The box shows left of the middle (columns 1 and 2 of the grid, rows 2 and 3); its shadow lands right
            // of the middle, where a line from the torch through the box meets the wall (columns 4 and 5).
            Assert.True(open[4, 2] > 40f && open[5, 3] > 40f, $"{quality}{(still ? ", static" : "")}: the torch lights the wall ({open[4, 2]:F0}, {open[5, 3]:F0})");
            float shadow = MathF.Max(MathF.Max(open[4, 2] - shaded[4, 2], open[4, 3] - shaded[4, 3]), MathF.Max(open[5, 2] - shaded[5, 2], open[5, 3] - shaded[5, 3]));
            Assert.True(shadow > 30f, $"{quality}{(still ? ", static" : "")}: the wall behind the box is not darker (by {shadow:F0} at most)");
            // Nothing else changes: not the wall round them, not the edges of the picture.
            for (int x = 0; x < 8; x++)
            for (int y = 0; y < 6; y++)
            {
                bool near = x is >= 1 and <= 5 && y is >= 1 and <= 4;
                if (!near) Assert.True(MathF.Abs(open[x, y] - shaded[x, y]) < 2f, $"{quality}{(still ? ", static" : "")}: cell ({x}, {y}) changed with the box: {open[x, y]:F0} -> {shaded[x, y]:F0}");
            }
            // The wall between the box and its shadow keeps its light.
            Assert.True(MathF.Abs(open[3, 1] - shaded[3, 1]) < 2f, $"{quality}{(still ? ", static" : "")}: the wall above the gap changed: {open[3, 1]:F0} -> {shaded[3, 1]:F0}");
        }
    }

    [WindowFact]
    public void With_shadows_off_the_box_casts_none()
    {
        var open = Render(ShadowQuality.Off, box: false);
        var shaded = Render(ShadowQuality.Off, box: true);
        for (int x = 4; x <= 5; x++)
        for (int y = 2; y <= 3; y++)
            Assert.True(MathF.Abs(open[x, y] - shaded[x, y]) < 2f, $"the wall right of the box darkened without shadows: {open[x, y]:F0} -> {shaded[x, y]:F0}");
    }
}
