namespace Duskward.Platform;

public enum LightType { Spot = 0, Directional = 1, Point = 2 }

/// <summary>
/// A light source. Point and spot lights fade out to nothing at <see cref="range"/>; a spot light shines along its
/// object's forward axis in a cone <see cref="spotAngle"/> degrees wide; a directional light shines along its forward
/// axis everywhere. The window draws up to eight point lights, one spot light (preferring one on the drawing
/// camera's object, the flashlight) and one directional light.
/// </summary>
public sealed class Light : Component
{
    public LightType type = LightType.Point;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    /// <summary>Full cone angle in degrees.</summary>
    public float spotAngle = 30f;
    /// <summary>Full angle in degrees of the fully lit core of a spot light's cone.</summary>
    public float innerSpotAngle = 21.8f;
    /// <summary>A fixed light: a scene with <see cref="BakedLighting"/> bakes its light, with shadows, onto the
    /// static surfaces once, and lights only what moves with it each frame. Point and directional lights.</summary>
    public bool baked;
    /// <summary>With <see cref="baked"/>: the light's brightness changes in play (a candle) while its shadows do
    /// not. The bake keeps where it reaches; each frame scales that by its colour and intensity. One a scene.</summary>
    public bool bakedLive;

    protected override void OnEnable() => Engine.Current?.Rendering.Add(this);
    protected override void OnDisable() => Engine.Current?.Rendering.Remove(this);
}

public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }

/// <summary>How the spot light's shadows are drawn: not at all, from a small shadow map with one filtered tap,
/// or from a larger one with four (softer edges).</summary>
public enum ShadowQuality { Off = 0, Low = 1, High = 2 }

/// <summary>One engine's scene-wide lighting settings.</summary>
internal sealed class LightingSettings
{
    public static Color DefaultAmbient => new(0.212f, 0.227f, 0.259f, 1f);
    public static Color DefaultFogColor => new(0.5f, 0.5f, 0.5f, 1f);

    public Color ambientLight = DefaultAmbient;
    public bool fog;
    public FogMode fogMode = FogMode.ExponentialSquared;
    public Color fogColor = DefaultFogColor;
    public float fogDensity = 0.01f;
    public float fogStartDistance;
    public float fogEndDistance = 300f;
    public float brightness = 1f;
    public float renderScale = 1f;
    public ShadowQuality shadows = RenderSettings.DefaultShadows;
}

/// <summary>Scene-wide lighting of the running engine: the ambient colour and distance fog. A new engine starts
/// with the defaults; without a running engine they read as the defaults and settings are ignored.</summary>
public static class RenderSettings
{
    private static readonly LightingSettings Defaults = new();
    private static LightingSettings L => Engine.Current?.Lighting ?? Defaults;
    private static LightingSettings? Writable => Engine.Current?.Lighting;

    public static Color ambientLight { get => L.ambientLight; set { if (Writable is { } w) w.ambientLight = value; } }
    public static bool fog { get => L.fog; set { if (Writable is { } w) w.fog = value; } }
    public static FogMode fogMode { get => L.fogMode; set { if (Writable is { } w) w.fogMode = value; } }
    public static Color fogColor { get => L.fogColor; set { if (Writable is { } w) w.fogColor = value; } }
    public static float fogDensity { get => L.fogDensity; set { if (Writable is { } w) w.fogDensity = value; } }
    public static float fogStartDistance { get => L.fogStartDistance; set { if (Writable is { } w) w.fogStartDistance = value; } }
    public static float fogEndDistance { get => L.fogEndDistance; set { if (Writable is { } w) w.fogEndDistance = value; } }

    /// <summary>The player's brightness: 1 leaves the picture as lit, above 1 lifts the dark parts (a gamma of
    /// 1 / brightness), below 1 deepens them. A setting of the player, not of a scene: <see cref="Reset"/> keeps it.</summary>
    public static float brightness { get => L.brightness; set { if (Writable is { } w) w.brightness = value; } }

    /// <summary>The shadows a new engine draws until it is told otherwise (the game sets its player's choice).</summary>
    public const ShadowQuality DefaultShadows = ShadowQuality.Off;

    /// <summary>The player's shadow quality: the spot light (a torch) casts shadows from everything it lights,
    /// drawn each frame from a shadow map (<see cref="ShadowQuality"/>). A setting of the player, not of a scene:
    /// <see cref="Reset"/> keeps it.</summary>
    public static ShadowQuality shadows { get => L.shadows; set { if (Writable is { } w) w.shadows = value; } }

    /// <summary>The scales the world can be drawn at: the whole window, three quarters and half of it across.</summary>
    public static readonly float[] RenderScales = [1f, 0.75f, 0.5f];

    /// <summary>The player's render scale: the world is drawn at this fraction of the window's size and scaled up
    /// to it with filtering (the interface stays sharp), for machines too slow to shade every pixel. One of
    /// <see cref="RenderScales"/>; any other value is taken as the nearest of them. A setting of the player, not of a
    /// scene: <see cref="Reset"/> keeps it.</summary>
    public static float renderScale { get => L.renderScale; set { if (Writable is { } w) w.renderScale = NearestRenderScale(value); } }

    /// <summary>The one of <see cref="RenderScales"/> nearest <paramref name="scale"/> (the whole window for no number).</summary>
    public static float NearestRenderScale(float scale)
    {
        if (float.IsNaN(scale)) return 1f;
        float best = RenderScales[0];
        foreach (float s in RenderScales)
            if (MathF.Abs(s - scale) < MathF.Abs(best - scale)) best = s;
        return best;
    }

    /// <summary>Back to the defaults (a scene sets what it needs when it is built).</summary>
    public static void Reset()
    {
        if (Engine.Current is { } e)
            e.Lighting = new LightingSettings { brightness = e.Lighting.brightness, renderScale = e.Lighting.renderScale, shadows = e.Lighting.shadows };
    }
}
