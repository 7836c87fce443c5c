using System.Numerics;
using Duskward.Game.Art;
using Duskward.Game.Core;
using Duskward.Game.Level;
using Duskward.Game.SceneData;
using static Duskward.Game.Level.HouseLayout;

namespace Duskward.Game.Scenes;

public static partial class LevelScene
{
    /// <summary>How the house sounds: walls and doorways between a sound and the player, each room's reverb, the
    /// floors underfoot, the creaks and knocks between events; and the sounds that belong to places: the clock on
    /// the living room's mantelpiece, and at every window the wind in its frame and the rain on its glass.</summary>
    static IEnumerable<SceneEntry> Sounds()
    {
        yield return new HouseSounds("House/Sounds", Player: "Player");
        yield return new SoundEmitter("Sounds/Mantel clock", GameSounds.ClockTick, new(17.45f, FloorY + 1.32f, -5.3f), Volume: 0.5f, Near: 0.8f, Far: 9f);
        int n = 0;
        foreach (var window in Furnish().OfType<Furnishing>().Where(f => f.Kind == FurnitureKind.Window))
        {
            n++;
            var at = window.Center;
            yield return new SoundEmitter($"Sounds/Window draught {n}", GameSounds.WindowWind, at, Volume: 0.3f, Near: 0.6f, Far: 8f);
            yield return new SoundEmitter($"Sounds/Rain on window {n}", GameSounds.Rain, at + new Vector3(0, -0.3f, 0), Volume: 0.16f,
                                          Near: 0.6f, Far: 7f, LowPass: 3200f);
        }
    }
}
