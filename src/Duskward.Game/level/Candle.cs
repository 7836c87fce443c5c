using System.Numerics;
using Duskward.Game.Art;
using Duskward.Game.Interaction;
using Duskward.Game.SceneData;
using Duskward.Platform;
using static Duskward.Game.Art.PropLook;

namespace Duskward.Game.Level;

/// <summary>A candle standing on a saucer at <see cref="Base"/> (a table top), its small flame the source of a wavering light.</summary>
public sealed record Candle(string Id, Vector3 Base, Color Color, float Intensity, float Range) : SceneEntry(Id)
{
    public const float WaxHeight = 0.12f;

    /// <summary>Where the flame burns, and the light with it.</summary>
    public Vector3 Flame => Base + new Vector3(0, 0.012f + WaxHeight + 0.025f, 0);

    public override void Build(GameObject go, SceneBuild scene)
    {
        go.transform.position = Base;
        Show(go, new MeshKit()
            .Disc(new Vector3(0, 0.006f, 0), Vector3.UnitY, 0.055f, 0.012f, Brass, 18)
            .Rod(new Vector3(0, 0.012f, 0), new Vector3(0, 0.012f + WaxHeight, 0), 0.02f, new Color(0.9f, 0.86f, 0.74f), 14)
            .Ball(new Vector3(0.012f, 0.012f + WaxHeight * 0.7f, 0.016f), 0.008f, new Color(0.9f, 0.86f, 0.74f))
            .Rod(new Vector3(0, 0.012f + WaxHeight, 0), new Vector3(0, 0.012f + WaxHeight + 0.012f, 0), 0.0025f, Ink, 4)
            .ToMesh("Candle"), Painted(scene));
        var flame = Child("Flame", go.transform, Flame - Base);
        flame.transform.localScale = new Vector3(0.018f, 0.04f, 0.018f);
        var glow = Glowing(scene, "Flame", new Color(1f, 0.7f, 0.3f), 1.6f);
        glow.shader = Shader.Find("Unlit/Flame");
        Show(flame, Primitives.GetMesh(PrimitiveType.Sphere), glow);
        var light = flame.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = Color;
        light.intensity = Intensity;
        light.range = Range;
        // The flicker moves the candle's brightness, never its shadows: baked, with its brightness live.
        light.baked = true;
        light.bakedLive = true;
        flame.AddComponent<Flicker>().baseIntensity = Intensity;
    }
}
