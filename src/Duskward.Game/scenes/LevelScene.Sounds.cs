using Duskward.Game.Level;
using Duskward.Game.SceneData;

namespace Duskward.Game.Scenes;

public static partial class LevelScene
{
    /// <summary>How the house sounds: walls and doorways between a sound and the player, each room's reverb, the
    /// floors underfoot.</summary>
    static IEnumerable<SceneEntry> Sounds()
    {
        yield return new HouseSounds("House/Sounds", Player: "Player");
    }
}
