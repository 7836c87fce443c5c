using System.Numerics;
using Duskward.Platform;

namespace Duskward.Game.Art;

/// <summary>A hand torch: a spot light of warm white on its own object, held by someone's head or hand.</summary>
public static class Torch
{
    /// <summary>The torch's light, the warm white of an old bulb.</summary>
    public static readonly Color Warm = new(1f, 0.93f, 0.8f);

    /// <summary>Adds a torch called <paramref name="name"/> under <paramref name="holder"/>, at
    /// <paramref name="offset"/> and turned by <paramref name="rotation"/>; the cone is <paramref name="spotAngle"/>
    /// degrees wide, its bright core <paramref name="innerSpotAngle"/>.</summary>
    public static Light Add(Transform holder, string name, Vector3 offset, Quaternion rotation,
                            float intensity, float range, float spotAngle, float innerSpotAngle)
    {
        var torch = GameObject.CreateChild(name, holder, offset);
        torch.transform.localRotation = rotation;
        var light = torch.AddComponent<Light>();
        light.type = LightType.Spot;
        light.color = Warm;
        light.intensity = intensity;
        light.range = range;
        light.spotAngle = spotAngle;
        light.innerSpotAngle = innerSpotAngle;
        return light;
    }
}
