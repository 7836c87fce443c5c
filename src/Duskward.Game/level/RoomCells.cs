using System.Numerics;
using Duskward.Platform;

namespace Duskward.Game.Level;

/// <summary>
/// The house's rooms and doorways as the renderer's cells and portals: each room a box out to the middle of its
/// walls (so a wall belongs to the rooms either side of it) from under its floor slab to over its ceiling slab,
/// each doorway the gap in the wall's middle plane, from the floor to the top of the door. Which room sees which
/// is the room map's.
/// </summary>
public static class RoomCells
{
    public static CellMap From(RoomMap map)
    {
        const float margin = HouseLayout.WallThickness / 2f + 0.01f;
        var cells = new List<Bounds>();
        foreach (var r in map.Rooms)
        {
            var b = new Bounds();
            b.SetMinMax(new Vector3(r.Floor.X0 - margin, Room.FloorLevel - Room.SlabThickness - 0.01f, r.Floor.Z0 - margin),
                        new Vector3(r.Floor.X1 + margin, Room.FloorLevel + r.Height + Room.SlabThickness + 0.01f, r.Floor.Z1 + margin));
            cells.Add(b);
        }
        var portals = new List<CellPortal>();
        foreach (var o in map.Openings)
        {
            float y0 = Room.FloorLevel, y1 = Room.FloorLevel + HouseLayout.DoorHeight;
            portals.Add(new CellPortal(o.A, o.B,
                new Vector3(o.From.X, y0, o.From.Y), new Vector3(o.To.X, y0, o.To.Y),
                new Vector3(o.To.X, y1, o.To.Y), new Vector3(o.From.X, y1, o.From.Y), o.Open));
        }
        return new CellMap(cells, portals, map.CanSee);
    }
}
