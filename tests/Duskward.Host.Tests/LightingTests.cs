using System.Numerics;
using Duskward.Host;
using Duskward.Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Duskward.Host.Tests;

/// <summary>What the lit shader makes of a grey wall in front of the camera, read back from the screen.</summary>
public sealed unsafe class LightingTests : IDisposable
{
    private readonly string _shot = Path.Combine(Path.GetTempPath(), $"duskward-light-{Guid.NewGuid():N}.png");

    public void Dispose()
    {
        Engine.Current?.Dispose();
        File.Delete(_shot);
    }

    /// <summary>Renders the wall with <paramref name="setup"/> applied and returns the colour at the screen centre.</summary>
    private RL.Color Centre(Action<Camera, Material> setup)
    {
        var e = TestEngine.Start(() =>
        {
            RenderSettings.ambientLight = Color.black;
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = Color.black;
            var wall = Primitives.Create(PrimitiveType.Cube, "Wall");
            wall.transform.position = new Vector3(0, 0, 4);
            wall.transform.localScale = new Vector3(6, 6, 0.2f);
            var mat = wall.GetComponent<MeshRenderer>()!.sharedMaterial!;
            mat.color = new Color(0.5f, 0.5f, 0.5f);
            setup(cam, mat);
        });
        using (var host = WindowHost.Open(new WindowOptions { Width = 320, Height = 240, ScreenshotPath = _shot, Frames = 2 }))
            Assert.True(host.RunEngine(e));
        e.Dispose();
        var img = LoadImage(_shot);
        var c = GetImageColor(img, img.Width / 2, img.Height / 2);
        UnloadImage(img);
        return c;
    }

    private static Light AddLight(GameObject on, LightType type, Color color, float intensity = 1, float range = 10)
    {
        var l = on.AddComponent<Light>();
        l.type = type; l.color = color; l.intensity = intensity; l.range = range;
        return l;
    }

    [WindowFact]
    public void Light_emission_ambient_and_fog_each_show_only_when_they_should()
    {
        // Nothing lights the wall.
        var dark = Centre((_, _) => { });
        Assert.True(dark.R < 8 && dark.G < 8 && dark.B < 8, $"unlit wall is {dark.R},{dark.G},{dark.B}");

        // Emission needs its keyword.
        var off = Centre((_, m) => m.SetColor("_EmissionColor", Color.red));
        Assert.True(off.R < 8, "emission showed without _EMISSION");
        var on = Centre((_, m) => { m.SetColor("_EmissionColor", Color.red); m.EnableKeyword("_EMISSION"); });
        Assert.True(on.R > 200 && on.G < 20, $"emissive wall is {on.R},{on.G},{on.B}");

        // Ambient light scales the surface colour.
        var ambient = Centre((_, _) => RenderSettings.ambientLight = new Color(1, 1, 1));
        Assert.InRange((int)ambient.G, 118, 138);

        // A torch on the camera lights the wall in the light's colour; pointed away it does not.
        var torch = Centre((cam, _) => AddLight(cam.gameObject, LightType.Spot, new Color(0, 1, 0), 2, 10));
        Assert.True(torch.G > 60 && torch.R < 8, $"torch-lit wall is {torch.R},{torch.G},{torch.B}");
        var away = Centre((cam, _) =>
        {
            var t = new GameObject("Torch");
            t.transform.SetParent(cam.transform, false);
            t.transform.localEulerAngles = new Vector3(0, 180, 0);
            AddLight(t, LightType.Spot, Color.white, 2, 10);
        });
        Assert.True(away.G < 8, "a torch pointing backwards lit the wall");

        // A point light lights the side it is on, not the far side.
        var front = Centre((_, _) => AddLight(new GameObject("Lamp"), LightType.Point, Color.white, 1, 6).transform.position = new Vector3(0, 0, 2));
        var behind = Centre((_, _) => AddLight(new GameObject("Lamp"), LightType.Point, Color.white, 1, 6).transform.position = new Vector3(0, 0, 6));
        Assert.True(front.G > 40, $"lamp in front gives {front.G}");
        Assert.True(behind.G < 8, $"lamp behind the wall gives {behind.G}");

        // Dense fog hides the emissive wall behind the fog colour.
        var fogged = Centre((_, m) =>
        {
            m.SetColor("_EmissionColor", Color.red);
            m.EnableKeyword("_EMISSION");
            RenderSettings.fog = true;
            RenderSettings.fogMode = FogMode.Linear;
            RenderSettings.fogStartDistance = 0;
            RenderSettings.fogEndDistance = 1;
            RenderSettings.fogColor = new Color(0, 0, 1);
        });
        Assert.True(fogged.B > 240 && fogged.R < 10, $"fogged wall is {fogged.R},{fogged.G},{fogged.B}");
    }

    [WindowFact]
    public void The_players_brightness_lifts_the_dark_and_keeps_black_black()
    {
        var plain = Centre((_, _) => RenderSettings.ambientLight = new Color(0.2f, 0.2f, 0.2f));
        var lifted = Centre((_, _) =>
        {
            RenderSettings.ambientLight = new Color(0.2f, 0.2f, 0.2f);
            RenderSettings.brightness = 2f;
        });
        var black = Centre((_, _) => RenderSettings.brightness = 2f);
        Assert.InRange((int)plain.G, 20, 31);               // 0.5 × 0.2 = 0.1
        Assert.InRange((int)lifted.G, 74, 88);              // 0.1 to the power 1/2
        Assert.True(black.G < 8, $"an unlit wall became {black.G}");
    }
}
