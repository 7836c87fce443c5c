using System.Numerics;
using Duskward.Game.SceneData;
using Duskward.Platform;

namespace Duskward.Game.Level;

/// <summary>An entry whose position someone must be able to walk to from the player's start.</summary>
public interface IReachable
{
    Vector3 Position { get; }
}

/// <summary>A patrol point of the monster, on the floor; the scene's waypoints are walked in table order.</summary>
public sealed record Waypoint(string Id, Vector3 Position) : SceneEntry(Id), IReachable
{
    public override void Build(GameObject go, SceneBuild scene) => go.transform.position = Position;
}

/// <summary>A named place for something yet to be put there, optionally beside the piece <see cref="By"/>.</summary>
public sealed record Spot(string Id, Vector3 Position, Ref<Piece>? By = null) : SceneEntry(Id)
{
    public override void Build(GameObject go, SceneBuild scene) => go.transform.position = Position;
}
