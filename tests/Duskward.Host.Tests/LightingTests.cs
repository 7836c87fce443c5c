using System.Numerics;
using Duskward.Host;
using Duskward.Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Duskward.Host.Tests;

/// <summary>What the lit shader makes of a grey wall in front of the camera, read back from the screen.</summary>
[Collection(ProcessWide.Name)]
public sealed unsafe class LightingTests : IDisposable
{
    private readonly string _shot = Path.Combine(Path.GetTempPath(), $"duskward-light-{Guid.NewGuid():N}.png");

    public void Dispose()
    {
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

    // The shader's lighting, worked out on the processor for one point of a surface.
    private static float Falloff(float d2, float range)
    {
        float x = d2 / (range * range);
        float w = Math.Clamp(1f - x * x, 0f, 1f);
        return w * w / (1f + 4f * x);
    }

    private static Vector3 Shade(Vector3 n, Vector3 v, Vector3 l, Vector3 radiance, Vector3 albedo, float gloss)
    {
        float nl = MathF.Max(Vector3.Dot(n, l), 0f);
        if (nl <= 0) return Vector3.Zero;
        var h = Vector3.Normalize(l + v);
        float highlight = MathF.Pow(MathF.Max(Vector3.Dot(n, h), 0f), 8f + (96f - 8f) * gloss) * gloss * 0.6f;
        return radiance * (albedo * nl + new Vector3(highlight * nl));
    }

    [WindowFact]
    public void Every_light_that_reaches_a_surface_adds_to_it_and_no_other_does()
    {
        // A grey wall 3.9 in front of the camera, facing it; lamps in front of it, one behind it, one far off to
        // the side; the torch on the camera; fog.
        var eye = Vector3.Zero;
        var point = new Vector3(0, 0, 3.9f);
        var lamps = new (Vector3 at, float range, Color color, float intensity)[]
        {
            (new(0.5f, 0.5f, 3f), 3f, new Color(1f, 0.2f, 0f), 1f),
            (new(-1f, 0f, 2.5f), 4f, new Color(0f, 1f, 0.3f), 0.8f),
            (new(0f, 0f, 6f), 3f, Color.white, 2f),           // behind the wall: lights its back only
            (new(9f, 0f, 4f), 2f, Color.white, 3f),           // far to the side: its range ends short of the wall
        };
        var c = Centre((cam, m) =>
        {
            RenderSettings.ambientLight = new Color(0.1f, 0.1f, 0.1f);
            RenderSettings.fog = true;
            RenderSettings.fogMode = FogMode.ExponentialSquared;
            RenderSettings.fogDensity = 0.05f;
            RenderSettings.fogColor = new Color(0.1f, 0.05f, 0.1f);
            m.SetFloat("_Glossiness", 0.5f);
            foreach (var l in lamps) AddLight(new GameObject("Lamp"), LightType.Point, l.color, l.intensity, l.range).transform.position = l.at;
            var torch = AddLight(cam.gameObject, LightType.Spot, new Color(0f, 0f, 1f), 1.5f, 10f);
            torch.spotAngle = 60f;
            torch.innerSpotAngle = 20f;
        });

        var albedo = new Vector3(0.5f);
        var n = -Vector3.UnitZ;
        var v = Vector3.Normalize(eye - point);
        var color = new Vector3(0.1f) * albedo;
        foreach (var l in lamps)
        {
            var d = l.at - point;
            var radiance = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity * Falloff(d.LengthSquared(), l.range);
            color += Shade(n, v, Vector3.Normalize(d), radiance, albedo, 0.5f);
        }
        // The torch's axis passes through the point: the full core.
        var toEye = eye - point;
        float core = 0.75f + 0.25f * 1f;
        color += Shade(n, v, Vector3.Normalize(toEye), new Vector3(0, 0, 1.5f) * Falloff(toEye.LengthSquared(), 10f) * core, albedo, 0.5f);
        float k = 0.05f * toEye.Length();
        color = Vector3.Lerp(new Vector3(0.1f, 0.05f, 0.1f), color, MathF.Exp(-k * k));

        var expected = new[] { color.X, color.Y, color.Z }.Select(x => (int)MathF.Round(Math.Clamp(x, 0, 1) * 255)).ToArray();
        var got = new[] { (int)c.R, c.G, c.B };
        for (int i = 0; i < 3; i++)
            Assert.True(Math.Abs(expected[i] - got[i]) <= 3, $"expected {string.Join(",", expected)}, drawn {string.Join(",", got)}");
    }

    [WindowFact]
    public void A_surface_in_front_shows_and_hides_what_is_behind_it()
    {
        // Surfaces are shaded only where the depth pass found them nearest: the two passes must agree on the
        // depth of every pixel, or the panel would not show (the clear colour would) or the wall would.
        var c = Centre((cam, m) =>
        {
            m.SetColor("_EmissionColor", Color.red);
            m.EnableKeyword("_EMISSION");
            var panel = Primitives.Create(PrimitiveType.Cube, "Panel");
            panel.transform.position = new Vector3(0, 0, 2);
            panel.transform.localScale = new Vector3(40, 40, 0.01f);
            var glow = panel.GetComponent<MeshRenderer>()!.sharedMaterial!;
            glow.color = Color.black;
            glow.SetColor("_EmissionColor", Color.green);
            glow.EnableKeyword("_EMISSION");
            var wall = GameObject.Find("Wall")!;
            wall.transform.localScale = new Vector3(0.5f, 0.5f, 3.8f);   // from z 2.1 to 5.9, right behind the panel
        });
        Assert.True(c.G > 200 && c.R < 10, $"the centre is {c.R},{c.G},{c.B}, not the near panel's green");
    }

    /// <summary>A blended panel (queue 3000) of colour (1, 0, 0, alpha) in front of a wall lit to grey 0.5.</summary>
    private RL.Color ThroughBlended(float alpha, string? shader, bool behindWall = false)
    {
        return Centre((_, m) =>
        {
            RenderSettings.ambientLight = Color.white;
            var panel = Primitives.Create(PrimitiveType.Quad, "Panel");
            panel.transform.position = new Vector3(0, 0, behindWall ? 6 : 2);
            panel.transform.localScale = new Vector3(4, 4, 1);
            var glass = shader is null ? new Material("Glass") : new Material(Shader.Find(shader));
            glass.color = new Color(1, 0, 0, alpha);
            glass.renderQueue = 3000;
            glass.SetFloat("_Glossiness", 0f);
            panel.GetComponent<MeshRenderer>()!.sharedMaterial = glass;
        });
    }

    [WindowFact]
    public void A_blended_surface_mixes_with_what_is_behind_it_by_its_alpha_and_hides_behind_what_is_nearer()
    {
        // (alpha, shader): the centre is alpha of the panel's red over the grey wall. Lit panels are lit by the
        // same white ambient, so they show their own colour as the unlit ones do.
        foreach (var (alpha, shader) in new (float, string?)[] { (1f, null), (0.5f, null), (1f, "Unlit/Texture"), (0.5f, "Unlit/Texture") })
        {
            var c = ThroughBlended(alpha, shader);
            int red = (int)(255 * (alpha + (1 - alpha) * 0.5f)), grey = (int)(255 * (1 - alpha) * 0.5f);
            Assert.True(Math.Abs(c.R - red) < 12 && Math.Abs(c.G - grey) < 12 && Math.Abs(c.B - grey) < 12,
                        $"{shader ?? "lit"} panel at alpha {alpha}: the centre is {c.R},{c.G},{c.B}, not {red},{grey},{grey}");
        }
        var hidden = ThroughBlended(1f, null, behindWall: true);
        Assert.True(Math.Abs(hidden.R - hidden.G) < 6, $"a panel behind the wall showed: {hidden.R},{hidden.G},{hidden.B}");
    }

    [WindowFact]
    public void Every_program_a_frame_may_need_is_made_ahead_of_need_and_the_making_never_shows()
    {
        var e = TestEngine.Start(() =>
        {
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = new Color(0.2f, 0.4f, 0.6f);
            RenderSettings.fog = true;
        });
        // One program a frame: after three frames some are made and some are not; the picture is the clear colour.
        using (var host = WindowHost.Open(new WindowOptions { Width = 160, Height = 120, ScreenshotPath = _shot, Frames = 3 }))
        {
            Assert.True(host.RunEngine(e));
            Assert.InRange(host.Scene.ColdPrograms(host.LastFrame), 1, 30);
        }
        using (var host = WindowHost.Open(new WindowOptions { Width = 160, Height = 120, Frames = 60 }))
        {
            Assert.True(host.RunEngine(e));
            Assert.Equal(0, host.Scene.ColdPrograms(host.LastFrame));
        }
        e.Dispose();
        var img = LoadImage(_shot);
        var colors = LoadImageColors(img);
        int off = 0;
        for (int i = 0; i < img.Width * img.Height; i++)
            if (Math.Abs(colors[i].R - 51) > 1 || Math.Abs(colors[i].G - 102) > 1 || Math.Abs(colors[i].B - 153) > 1) off++;
        UnloadImageColors(colors);
        UnloadImage(img);
        Assert.Equal(0, off);
    }
}
