using Duskward.Game.SceneData;
using Duskward.Platform;

namespace Duskward.Game.Level;

/// <summary>
/// The house's fixed light baked onto it: the lamps, the candle and the moon, with their shadows from every static
/// wall, floor and piece of furniture, and the ambient dimmed in corners and under things. Made on the level's
/// first frame, from the cache after the first start; until then the house is lit live.
/// </summary>
public sealed record HouseLight(string Id) : SceneEntry(Id)
{
    public override void Build(GameObject go, SceneBuild scene) => go.AddComponent<BakedLighting>();
}
