using System.Numerics;
using Duskward.Game.Art;
using Duskward.Game.SceneData;
using Duskward.Platform;

namespace Duskward.Game.Level;

/// <summary>The walls of a room, by the side of the room they stand on.</summary>
[Flags]
public enum Sides { South = 1, North = 2, West = 4, East = 8, All = 15 }

/// <summary>The stretches of a room's walls between its doorways and other gaps.</summary>
static class WallRuns
{
    /// <summary>The gaps in the room's walls: its openings (each <paramref name="margin"/> wider) and the extra ones named (x, z, width).</summary>
    public static List<(Vector2 at, float width)> Gaps(SceneDescription scene, string roomId, IReadOnlyList<Vector3>? extra, float margin)
    {
        var gaps = new List<(Vector2 at, float width)>();
        foreach (var e in scene.Entries)
            if (e is Opening o && (o.Joins.Id == roomId || o.To.Id == roomId)) gaps.Add((o.At, o.Width + margin));
        foreach (var g in extra ?? []) gaps.Add((new Vector2(g.X, g.Y), g.Z));
        return gaps;
    }

    /// <summary>
    /// Each stretch of wall face <paramref name="inset"/> in from the room's measures on the sides asked, as
    /// (along X?, the fixed coordinate, from, to), broken at the gaps; and each gap as (along X?, fixed, from, to, true).
    /// </summary>
    public static IEnumerable<(bool alongX, float at, float from, float to, bool gap)> Of(FloorRect f, Sides sides, float inset,
                                                                                          List<(Vector2 at, float width)> gaps)
    {
        float x0 = f.X0 + inset, x1 = f.X1 - inset, z0 = f.Z0 + inset, z1 = f.Z1 - inset;
        var walls = new List<(Sides side, bool alongX, float line, float at, float from, float to)>
        {
            (Sides.South, true, f.Z0, z0, x0 - inset + HouseLayout.WallThickness / 2f, x1 + inset - HouseLayout.WallThickness / 2f),
            (Sides.North, true, f.Z1, z1, x0 - inset + HouseLayout.WallThickness / 2f, x1 + inset - HouseLayout.WallThickness / 2f),
            (Sides.West, false, f.X0, x0, z0, z1),
            (Sides.East, false, f.X1, x1, z0, z1),
        };
        foreach (var w in walls)
        {
            if ((sides & w.side) == 0) continue;
            var cuts = gaps.Where(g => MathF.Abs((w.alongX ? g.at.Y : g.at.X) - w.line) < 0.05f)
                           .Select(g => (lo: (w.alongX ? g.at.X : g.at.Y) - g.width / 2f, hi: (w.alongX ? g.at.X : g.at.Y) + g.width / 2f))
                           .OrderBy(c => c.lo).ToList();
            float start = w.from;
            foreach (var (lo, hi) in cuts)
            {
                if (MathF.Min(lo, w.to) - start > 0.02f) yield return (w.alongX, w.at, start, MathF.Min(lo, w.to), false);
                yield return (w.alongX, w.at, MathF.Max(lo, w.from), MathF.Min(hi, w.to), true);
                start = MathF.Max(start, hi);
            }
            if (w.to - start > 0.02f) yield return (w.alongX, w.at, start, w.to, false);
        }
    }

    /// <summary>A box on a wall face: the stretch along the wall, a band of heights, standing proud of the face by its thickness.</summary>
    public static void Panel(MeshKit kit, bool alongX, float at, float from, float to, float y0, float y1, float thickness, Color c)
    {
        float mid = (from + to) / 2f, len = to - from, y = HouseLayout.FloorY + (y0 + y1) / 2f;
        var center = alongX ? new Vector3(mid, y, at) : new Vector3(at, y, mid);
        var size = alongX ? new Vector3(len, y1 - y0, thickness) : new Vector3(thickness, y1 - y0, len);
        kit.Box(center, size, c);
    }
}

/// <summary>
/// A room's own covering on its walls, between two heights: tiles to shoulder height in a bathroom, a splashback
/// over a worktop, a wallpaper of its own. A thin layer on the wall faces of the sides named, broken at the
/// doorways (and the other gaps named); above a doorway it carries on over the lintel. It does not collide: the
/// wall behind it does.
/// </summary>
public sealed record Facing(string Id, Ref<Room> Room, Finish Finish, float Bottom, float Top, Sides Sides = Sides.All,
                            IReadOnlyList<Vector3>? Gaps = null, Color? Rail = null) : SceneEntry(Id)
{
    public override bool IsStatic => true;

    public const float Thickness = 0.008f;

    public override void Build(GameObject go, SceneBuild scene)
    {
        if (scene.Scene.Find(Room.Id) is not Room room) return;
        var gaps = WallRuns.Gaps(scene.Scene, Room.Id, Gaps, 0f);
        var kit = new MeshKit(Piece.TileSize(Finish.Surface));
        var rail = new MeshKit(PropLook.GrainTile);
        float inset = HouseLayout.WallThickness / 2f + Thickness / 2f;
        foreach (var (alongX, at, from, to, gap) in WallRuns.Of(room.Floor, Sides, inset, gaps))
        {
            float y0 = gap ? MathF.Max(Bottom, HouseLayout.DoorHeight) : Bottom;
            if (Top - y0 > 0.01f) WallRuns.Panel(kit, alongX, at, from, to, y0, Top, Thickness, Color.white);
            if (Rail is { } r && (!gap || Top > HouseLayout.DoorHeight))
                WallRuns.Panel(rail, alongX, at + 0f, from, to, Top - 0.02f, Top + 0.03f, 0.03f, r);
        }
        if (kit.VertexCount > 0)
        {
            go.AddComponent<MeshFilter>().sharedMesh = kit.ToMesh(Name);
            go.AddComponent<MeshRenderer>().sharedMaterial = Piece.MaterialOf(Finish, Name, scene);
        }
        if (rail.VertexCount > 0)
        {
            var child = new GameObject("Rail");
            child.transform.SetParent(go.transform, false);
            child.AddComponent<MeshFilter>().sharedMesh = rail.ToMesh(Name + " rail");
            child.AddComponent<MeshRenderer>().sharedMaterial = FurnitureLooks.Of(scene).Wood;
        }
    }

    public override IEnumerable<string> Problems(SceneDescription scene)
    {
        if (!(Top > Bottom)) yield return $"facing \"{Id}\" runs from {Bottom} up to {Top}";
    }
}

/// <summary>
/// The skirting board round a room: along the foot of each of its walls, broken at its doorways (every
/// <see cref="Opening"/> of the room) and at the other gaps named (a door to the outside: the middle of the gap on
/// the wall line and its width). Varnished wood, or painted where <see cref="Painted"/>. One mesh for the room.
/// </summary>
public sealed record Skirting(string Id, Ref<Room> Room, Color Color, bool Painted = false, IReadOnlyList<Vector3>? Gaps = null,
                              float Height = 0.12f) : SceneEntry(Id)
{
    public override bool IsStatic => true;

    public const float Thickness = 0.018f;

    public override void Build(GameObject go, SceneBuild scene)
    {
        if (scene.Scene.Find(Room.Id) is not Room room) return;
        var gaps = WallRuns.Gaps(scene.Scene, Room.Id, Gaps, 0.12f);
        var kit = Painted ? new MeshKit() : new MeshKit(PropLook.GrainTile);
        float inset = HouseLayout.WallThickness / 2f + Thickness / 2f;
        foreach (var (alongX, at, from, to, gap) in WallRuns.Of(room.Floor, Sides.All, inset, gaps))
        {
            if (gap) continue;
            WallRuns.Panel(kit, alongX, at, from, to, 0f, Height, Thickness, Color);
            // A rounded top edge: a thin bead along the board.
            WallRuns.Panel(kit, alongX, at, from, to, Height, Height + 0.012f, Thickness * 0.6f, Color * 1.05f);
        }
        if (kit.VertexCount == 0) return;
        var looks = FurnitureLooks.Of(scene);
        go.AddComponent<MeshFilter>().sharedMesh = kit.ToMesh(Name);
        go.AddComponent<MeshRenderer>().sharedMaterial = Painted ? looks.Paint : looks.Wood;
    }
}
