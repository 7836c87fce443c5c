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

    protected override void OnEnable() => RenderRegistry.Add(this);
    protected override void OnDisable() => RenderRegistry.Remove(this);
}

public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }

/// <summary>Scene-wide lighting: the ambient colour and distance fog.</summary>
public static class RenderSettings
{
    public static Color ambientLight = DefaultAmbient;
    public static bool fog;
    public static FogMode fogMode = FogMode.ExponentialSquared;
    public static Color fogColor = DefaultFogColor;
    public static float fogDensity = 0.01f;
    public static float fogStartDistance;
    public static float fogEndDistance = 300f;

    private static Color DefaultAmbient => new(0.212f, 0.227f, 0.259f, 1f);
    private static Color DefaultFogColor => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Back to the defaults (a scene sets what it needs when it is built).</summary>
    public static void Reset()
    {
        ambientLight = DefaultAmbient;
        fog = false;
        fogMode = FogMode.ExponentialSquared;
        fogColor = DefaultFogColor;
        fogDensity = 0.01f;
        fogStartDistance = 0f;
        fogEndDistance = 300f;
    }
}
