using System.Collections;
using System.Numerics;
using Duskward.Game.Core;
using Duskward.Game.Flow;
using Duskward.Game.Interaction;
using Duskward.Game.Level;
using Duskward.Game.Menus;
using Duskward.Game.Monsters;
using Duskward.Game.SceneData;
using Duskward.Game.Scenes;
using Duskward.Game.Translation;
using Duskward.Platform;

namespace Duskward.Game.Autoplay;

/// <summary>How a playthrough aims a throw of meat or a clock: the view's elevation at which the throw lands on a spot.</summary>
public static class Throwing
{
    /// <summary>The throwing point's place under the head (right hand, a little low, ahead).</summary>
    private static readonly Vector3 Hand = new(0.22f, -0.25f, 0.5f);
    private const float Force = 4f;

    /// <summary>Turns to the elevation at which a throw lands on <paramref name="spot"/> and presses <paramref name="key"/>;
    /// the view is taken as turned once it points within <paramref name="tolerance"/> degrees of that.</summary>
    public static IEnumerable Throw(Playthrough play, Vector3 spot, KeyCode key, float tolerance = 0.8f)
    {
        var eye = play.Player.head!.position;
        var flat = new Vector3(spot.X - eye.X, 0f, spot.Z - eye.Z);
        if (flat.LengthSquared() < 1e-4f) flat = play.Player.transform.forward with { Y = 0f };
        float elevation = Elevation(flat.Length(), eye.Y - spot.Y);
        var look = eye + Vector3.Normalize(flat) * MathF.Cos(elevation) * 5f + new Vector3(0, MathF.Sin(elevation) * 5f, 0);
        yield return play.LookAt(look, tolerance);
        yield return play.Press(key);
    }

    /// <summary>
    /// The elevation (radians, up positive) of the view at which a throw from the hand comes down
    /// <paramref name="distance"/> from the eyes, <paramref name="drop"/> below them: the throwers' impulse of 4
    /// along the view and 1 along its up axis, on the templates' mass.
    /// </summary>
    public static float Elevation(float distance, float drop)
    {
        const float mass = SupplyTemplates.MeatMass;
        float g = -Physics.gravity.Y, best = 0f, error = float.MaxValue;
        for (float degrees = -50f; degrees <= 40f; degrees += 0.25f)
        {
            float a = degrees * Mathf.Deg2Rad, c = MathF.Cos(a), s = MathF.Sin(a);
            float ahead = Hand.Z * c - Hand.Y * s, height = drop + Hand.Z * s + Hand.Y * c;
            float vx = (Force * c - s) / mass, vy = (Force * s + c) / mass;
            if (vx <= 0f || height <= 0f) continue;
            float t = (vy + MathF.Sqrt(vy * vy + 2f * g * height)) / g;
            float miss = MathF.Abs(ahead + vx * t - distance);
            if (miss < error) (best, error) = (a, miss);
        }
        return best;
    }
}
