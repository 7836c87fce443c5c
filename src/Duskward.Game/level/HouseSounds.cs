using Duskward.Game.Art;
using Duskward.Game.Core;
using Duskward.Game.SceneData;
using Duskward.Platform;

namespace Duskward.Game.Level;

/// <summary>
/// How the house sounds, from its own table: what lies between a sound and the listener (its rooms, doorways and
/// the doors hung in them), the reverb of each room, and what the floor is under the player's feet (each room's
/// floor, the rugs on it). Its object carries the <see cref="HouseAcoustics"/> and the <see cref="HouseAmbience"/>
/// (the creaks and knocks between events) while the level runs.
/// </summary>
public sealed record HouseSounds(string Id, Ref<PlayerStart> Player) : SceneEntry(Id)
{
    public override void Build(GameObject go, SceneBuild scene)
    {
        var acoustics = go.AddComponent<HouseAcoustics>();
        acoustics.occlusion = HouseOcclusion.From(scene.Scene);
        acoustics.rooms = Reverbs(scene.Scene);
        var ambience = go.AddComponent<HouseAmbience>();
        ambience.creaks = [.. GameSounds.HouseCreakSounds.Select(c => c.Clip)];
        ambience.knocks = [.. GameSounds.HouseKnockSounds.Select(c => c.Clip)];
        ambience.rooms = [.. scene.Scene.Entries.OfType<Room>().Select(r => r.Floor)];
    }

    public override void Link(GameObject go, SceneBuild scene)
    {
        var acoustics = go.GetComponent<HouseAcoustics>()!;
        foreach (var gap in acoustics.occlusion!.Gaps)
            if (scene.Scene.Find(gap.id) is Opening { Door: not null } o)
                gap.door = scene.ObjectOf(o).transform.Find("Door");
        if (scene.ComponentOf<PlayerFootsteps>(this, Player) is { } feet) feet.floor = FloorMap.From(scene.Scene);
    }

    /// <summary>The reverb of each room of the table, in table order.</summary>
    public static RoomReverb[] Reverbs(SceneDescription scene)
    {
        var rugs = scene.Entries.OfType<Furnishing>().Where(f => f.Kind == FurnitureKind.Rug).ToList();
        return scene.Entries.OfType<Room>().Select(r =>
        {
            float rugArea = rugs.Where(f => r.Floor.Contains(f.Center.X, f.Center.Z)).Sum(f => f.Size.X * f.Size.Z);
            return RoomSound.Of(r.Floor, r.FloorFinish.Surface, rugArea);
        }).ToArray();
    }

    public override IEnumerable<string> Problems(SceneDescription scene)
    {
        if (!scene.Entries.OfType<Room>().Any()) yield return $"\"{Id}\" has no rooms to sound like";
    }
}
