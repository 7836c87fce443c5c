using System.Numerics;
using Duskward.Game.Art;
using Duskward.Game.Interaction;
using Duskward.Game.SceneData;
using Duskward.Platform;
using static Duskward.Game.Level.HouseLayout;

namespace Duskward.Game.Scenes;

// The way out and what bars it, the furniture things are hidden in, and the tools.
public static partial class LevelScene
{
    /// <summary>The exit door's opening on the living room's south wall; the room side faces +Z.</summary>
    static readonly Vector3 ExitDoorCenter = new(13f, FloorY + 1.05f, -10f);
    /// <summary>The wall's face around the exit, on the room side.</summary>
    const float ExitWallFace = -9.9f;
    static readonly float[] BoltHeights = [FloorY + 0.5f, FloorY + 1.15f, FloorY + 1.8f];
    static readonly Vector3 FuseBoxCenter = new(15.35f, FloorY + 1.35f, ExitWallFace + FuseBox.Size.Z / 2f);

    /// <summary>
    /// The exit door with two padlocks, a code padlock and two planks on it, and the electric bolts across the
    /// doorway, fed by three live wires from the fuse box beside it. While a bolt is live, the bolts are what a
    /// touch at the door reaches; their hint sends the player to the fuse box.
    /// </summary>
    static IEnumerable<SceneEntry> Exit()
    {
        const string frame = "House/Exit frame";
        // The padlocks hang in the door's recess, behind the face of the wall, high on the door; the planks are
        // nailed across below them. So a plank let go falls clear of every padlock, and no padlock lands on another.
        // The upper plank stands out from the wall on blocks: let go first, it drops down in front of the lower one
        // instead of coming to rest on its top edge.
        float hang = ExitWallFace - 0.017f;
        float plank = ExitWallFace + 0.0175f;
        Vector3[] locks = [new(13.45f, FloorY + 1.42f, hang), new(13.24f, FloorY + 1.16f, hang), new(12.6f, FloorY + 1.3f, hang)];
        yield return new ExitDoorEntry("House/Exit door", ExitDoorCenter, new(DoorWidth, DoorHeight, 0.12f));
        yield return new ExitFrame(frame, ExitDoorCenter, 0f, [.. locks.Select(l => l + new Vector3(0, FallingHurdle.HaspAbove, 0))],
                                   BoltWidth: 1.56f, BoltHeights,
                                   FeedFrom: new(FuseBoxCenter.X - 0.24f, FloorY + 0.52f, ExitWallFace + 0.05f));
        yield return new PadlockEntry($"{frame}/Padlock 1", locks[0]);
        yield return new CodePadlockEntry($"{frame}/Code padlock", locks[1]);
        yield return new PadlockEntry($"{frame}/Padlock 2", locks[2]);
        const float standoff = 0.045f;
        yield return new PlankEntry($"{frame}/Plank 1", new(13f, FloorY + 0.42f, plank), Length: 1.6f, Tilt: 4f);
        yield return new PlankEntry($"{frame}/Plank 2", new(13f, FloorY + 0.8f, plank + standoff), Length: 1.6f, Tilt: -5f, Standoff: standoff);

        yield return new ElectricBolts("House/Exit bolts", new(13f, FloorY + 1.15f, ExitWallFace + 0.1f), 0f,
                                       Width: 1.56f, Height: 2.0f, BoltHeights);
        yield return new FuseBox("House/Fuse box", FuseBoxCenter, 0f);
        var colours = new[] { PropLook.CableRed, PropLook.CableBlack, PropLook.CableBlue };
        for (int i = 0; i < 3; i++)
        {
            float x = FuseBoxCenter.X - 0.12f + 0.12f * i;
            float z = FuseBoxCenter.Z;
            yield return new LiveWire($"House/Fuse box/Wire {i + 1}", new(x, FuseBoxCenter.Y - FuseBox.Size.Y / 2f, z),
                                      new(x, FloorY + 0.57f, z), colours[i], Feeds: "House/Exit bolts");
        }
    }

    // The furniture that opens. Sizes are width, height and depth as seen from the front.
    static readonly Color CabinetWood = new(0.24f, 0.15f, 0.09f);
    static readonly CabinetEntry Wardrobe = new("House/Bedroom wardrobe", new(15.5f, FloorY + 1.0f, 6.0f), new(1.6f, 2.0f, 0.8f), -90f,
                                                CabinetWood, CabinetFront.Doors, Count: 2, Shelves: [0.7f, 1.45f], HandOn: 1);
    static readonly CabinetEntry Dresser = new("House/Dresser", new(12.9f, FloorY + 0.45f, 4.35f), new(1.3f, 0.9f, 0.45f), 0f,
                                               CabinetWood, CabinetFront.Drawers, Count: 2);
    static readonly CabinetEntry Sideboard = new("House/Sideboard", new(16.0f, FloorY + 0.45f, 3.65f), new(1.6f, 0.9f, 0.45f), 180f,
                                                 CabinetWood, CabinetFront.Doors, Count: 2, Shelves: [0.45f]);
    static readonly CabinetEntry KitchenCabinet = new("House/Kitchen cabinet", new(0.35f, FloorY + 1.0f, -1.9f), new(1.0f, 2.0f, 0.5f), 90f,
                                                      CabinetWood, CabinetFront.Doors, Count: 1, Shelves: [0.5f, 1.05f, 1.55f]);
    static readonly CabinetEntry Chest = new("House/Living room drawer", new(17.55f, FloorY + 0.5f, -2.0f), new(1.4f, 1.0f, 0.5f), -90f,
                                             CabinetWood, CabinetFront.Drawers, Count: 3);
    static readonly CabinetEntry StoreShelf = new("House/Store shelf", new(23.5f, FloorY + 0.9f, 9.0f), new(2.4f, 1.8f, 0.6f), -90f,
                                                  new(0.36f, 0.37f, 0.39f), CabinetFront.Open, Shelves: [0.55f, 1.1f]);
    static readonly CabinetEntry BathroomCabinet = new("House/Bathroom cabinet", new(23.6f, FloorY + 1.2f, -8.5f), new(0.8f, 0.8f, 0.4f), -90f,
                                                       new(0.8f, 0.8f, 0.76f), CabinetFront.Doors, Count: 1, Shelves: [0.4f], HingeLeft: true);

    /// <summary>
    /// The cabinets, drawers and shelves, and the four tools, each at one of several places drawn as the level
    /// starts: in a cabinet, in a drawer or out in a room. No two tools share a place.
    /// </summary>
    static IEnumerable<SceneEntry> Props()
    {
        yield return Wardrobe;
        yield return Dresser;
        yield return Sideboard;
        yield return KitchenCabinet;
        yield return Chest;
        yield return StoreShelf;
        yield return BathroomCabinet;

        const string frame = "House/Exit frame";
        yield return new ToolEntry("Tools/Key", ToolKind.Key,
        [
            new(Wardrobe.OnShelf(1, across: -0.4f), Yaw: 80f),
            new(Dresser.InDrawer(1, across: 0.3f), Yaw: 10f, In: Dresser.Id, Drawer: 1),
            new(BathroomCabinet.OnShelf(1, across: 0.1f), Yaw: -75f),
            new(new(14.3f, FloorY + 0.6f, 10.9f), Yaw: 30f),                       // on the bed
        ], [$"{frame}/Padlock 1", $"{frame}/Padlock 2"]);
        yield return new ToolEntry("Tools/Code note", ToolKind.Code,
        [
            new(KitchenCabinet.OnShelf(2), Yaw: 100f),
            new(Sideboard.OnShelf(1, across: 0.4f), Yaw: 170f),
            new(Chest.InDrawer(1, across: -0.2f), Yaw: -80f, In: Chest.Id, Drawer: 1),
            new(new(9.3f, FloorY + 1.2f, -9.45f), Yaw: 5f),                        // on the piano
        ], [$"{frame}/Code padlock"]);
        yield return new ToolEntry("Tools/Crowbar", ToolKind.Crowbar,
        [
            new(StoreShelf.OnShelf(1, across: 0.3f), Yaw: -92f),
            new(Wardrobe.OnShelf(0, across: 0.1f), Yaw: -88f),
            new(new(0.5f, FloorY + 0.9f, -6.5f), Yaw: 95f),                        // on the kitchen counter
            new(new(22.9f, FloorY + 0.6f, -4.0f), Yaw: 88f),                       // across the bathtub
        ], [$"{frame}/Plank 1", $"{frame}/Plank 2"]);
        yield return new ToolEntry("Tools/Pliers", ToolKind.Pliers,
        [
            new(Chest.InDrawer(3, across: 0.25f), Yaw: -100f, In: Chest.Id, Drawer: 3),
            new(Dresser.InDrawer(2, across: -0.3f), Yaw: 20f, In: Dresser.Id, Drawer: 2),
            new(Wardrobe.OnShelf(2, across: -0.35f), Yaw: 60f),
            new(new(18.0f, FloorY + 0.8f, 10.8f), Yaw: 15f),                       // on the crates in the store
        ], ["House/Fuse box/Wire 1", "House/Fuse box/Wire 2", "House/Fuse box/Wire 3"]);
    }
}
