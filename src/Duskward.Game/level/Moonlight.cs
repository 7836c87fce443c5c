using System.Numerics;
using Duskward.Game.SceneData;
using Duskward.Platform;

namespace Duskward.Game.Level;

/// <summary>
/// The faint cold light of the night outside, coming in at the windows: a directional light falling along
/// <see cref="Direction"/>. Weak as it is, it lights the faces of a room differently (a wall facing it, the wall
/// beside it, the edge of a door frame), so a player in a room without a lamp can still tell walls from doorways.
/// </summary>
public sealed record Moonlight(string Id, Vector3 Direction, Color Color, float Intensity) : SceneEntry(Id)
{
    public override void Build(GameObject go, SceneBuild scene)
    {
        go.transform.rotation = Mathf.LookRotation(Direction, Vector3.UnitY);
        var light = go.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = Color;
        light.intensity = Intensity;
        // The moon's light through the windows, laid on the house once (without shadows: it stands for the
        // light every window lets in).
        light.baked = true;
    }
}
