using System.Numerics;
using Duskward.Game.SceneData;
using Duskward.Platform;

namespace Duskward.Game.Level;

/// <summary>A point light; with <see cref="Bulb"/>, a small glowing bulb shows where it hangs.</summary>
public sealed record Lamp(string Id, Vector3 Position, Color Color, float Intensity, float Range, bool Bulb = true) : SceneEntry(Id)
{
    public override void Build(GameObject go, SceneBuild scene)
    {
        go.transform.position = Position;
        var light = go.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = Color;
        light.intensity = Intensity;
        light.range = Range;
        // A fixed lamp: its light and shadows are baked onto the house; only what moves is lit by it live.
        light.baked = true;
        if (!Bulb) return;

        // The bulb itself glows; it has no collider, so it neither blocks nor catches touches.
        var bulb = Primitives.Create(PrimitiveType.Sphere, "Bulb");
        bulb.transform.SetParent(go.transform, false);
        bulb.transform.localScale = new Vector3(0.12f);
        var glow = new Material("Bulb") { color = Color };
        glow.EnableKeyword(Material.EmissionKeyword);
        glow.SetColor(Material.EmissionColorProperty, Color * 1.5f);
        bulb.GetComponent<MeshRenderer>()!.sharedMaterial = glow;
    }
}
