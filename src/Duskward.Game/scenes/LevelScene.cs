using System.Numerics;
using Duskward.Game.Core;
using Duskward.Game.Interaction;
using Duskward.Game.Level;
using Duskward.Game.SceneData;
using Duskward.Platform;
using static Duskward.Game.Level.HouseLayout;

namespace Duskward.Game.Scenes;

/// <summary>
/// Scene 1: the level, a single storey of rooms joined by doorways and a corridor, dark but for a few lamps and
/// the player's flashlight. The floor is at height <see cref="HouseLayout.FloorY"/>; the player wakes standing in
/// the bedroom at (11, 10, 9) (its feet) facing south (-Z), towards the bedroom door and the corridor. The study
/// in the north-west has no doorway: nothing can walk into it.
///
///   z 12 +--------+-----------+--------+
///        | study  |  bedroom  | store  |
///        | (shut) |   start   |        |
///   z  4 +--------+--+----+---+-+--+---+
///        |        corridor             |
///   z  0 +------+-+---+-------+----+--+
///        |kitchen |   living    | bath |
///   z-10 +--------+----[exit]---+------+
///        x 0      8     12  14  18     24
/// </summary>
public static partial class LevelScene
{
    public static readonly Color Darkness = new(0.004f, 0.004f, 0.006f);

    public static void Build() => SceneBuild.Run(Describe());

    /// <summary>The level's table: every object of the scene, in the order it is built.</summary>
    public static SceneDescription Describe() => new(
        "Level",
        new Atmosphere(Ambient: new(0.17f, 0.17f, 0.2f), Fog: Darkness, FogDensity: 0.06f),
        new NavMeshBuildSettings { agentRadius = 0.35f, agentHeight = 2f, cellSize = 0.1f },
        [
            .. Services.Entries(),
            .. House(),
            .. Lamps(),
            // Moonlight from the south-west, low through the windows.
            new Moonlight("House/Moonlight", new(0.45f, -0.55f, 0.7f), new(0.55f, 0.65f, 1f), 0.25f),
            new HouseLight("House/Baked light"),
            .. Exit(),
            .. Props(),
            new PlayerStart("Player", new(11f, FloorY, 9f), Yaw: -181f, Background: Darkness),
            .. Patrol(),
            .. Monster(),
            .. Supplies(),
            new Music("Level Music", GameSounds.LevelMusic, Volume: 0.7f, FadeDuration: 10f),
            .. Sounds(),
            .. Flow(),
            // The HUD's row of the tools the player has.
            new ToolsRowEntry("UI/HUD/Tools", ["Tools/Key", "Tools/Code note", "Tools/Crowbar", "Tools/Pliers"]),
        ]);

    static readonly Finish FloorWood = new(new(0.23f, 0.17f, 0.12f), Surface.Boards);
    static readonly Finish FloorTiles = new(new(0.30f, 0.31f, 0.30f), Surface.Tiles);
    static readonly Finish Plaster = new(new(0.36f, 0.34f, 0.30f), Surface.Plaster);
    static readonly Finish Wallpaper = new(new(0.27f, 0.22f, 0.20f), Surface.Wallpaper);
    static readonly Finish Ceiling = new(new(0.20f, 0.20f, 0.19f), Surface.Plaster);
    static readonly Finish Ceramic = new(new(0.62f, 0.62f, 0.58f), Surface.Plain);
    static readonly Finish CeramicTiles = new(Ceramic.Color, Surface.Tiles);

    static IEnumerable<SceneEntry> House()
    {
        foreach (var e in Rooms()) yield return e;

        // Outer walls.
        yield return Wall("House/North wall", new(0f, 12f), new(24f, 12f), Wallpaper);
        yield return Wall("House/West wall", new(0f, -10f), new(0f, 12f), Plaster);
        yield return Wall("House/East wall", new(24f, -10f), new(24f, 12f), Plaster);
        foreach (var p in WallWithDoors("House/South wall", -10f, 0f, 24f, Plaster, 13f)) yield return p;   // the exit door's opening

        // The corridor's two long walls, with a doorway into each room that has one.
        foreach (var p in WallWithDoors("House/Corridor north wall", 4f, 0f, 24f, Wallpaper, 9.5f, 20f)) yield return p;          // bedroom, store (study: none)
        foreach (var p in WallWithDoors("House/Corridor south wall", 0f, 0f, 24f, Wallpaper, 5.5f, 12f, 21.5f)) yield return p;   // kitchen, living room, bathroom

        // Walls between rooms.
        yield return Wall("House/Study wall", new(6f, 4f), new(6f, 12f), Wallpaper);
        yield return Wall("House/Store wall", new(16f, 4f), new(16f, 12f), Wallpaper);
        yield return Wall("House/Kitchen wall", new(8f, -10f), new(8f, 0f), Plaster);
        yield return Wall("House/Bathroom wall", new(18f, -10f), new(18f, 0f), Plaster);

        foreach (var e in Furnish()) yield return e;
        foreach (var e in HidingPlaces()) yield return e;
    }

    // Each room's floor and ceiling; the corridor's boards are the oldest, the store room is bare concrete.
    static readonly Finish CorridorBoards = new(new(0.19f, 0.14f, 0.10f), Surface.Boards);
    static readonly Finish BedroomBoards = new(new(0.26f, 0.17f, 0.11f), Surface.Boards);
    static readonly Finish LivingBoards = new(new(0.24f, 0.15f, 0.09f), Surface.Boards);
    static readonly Finish Concrete = new(new(0.25f, 0.25f, 0.24f), Surface.Plaster);
    static readonly Finish BathTiles = new(new(0.40f, 0.42f, 0.42f), Surface.Tiles);
    static readonly Finish DampCeiling = new(new(0.17f, 0.17f, 0.15f), Surface.Plaster);
    // Each room's ceiling: the study's and the living room's browned by pipe and fire smoke, the kitchen's greasy,
    // the store room's and the bathroom's stained with damp.
    static readonly Finish StudyCeiling = new(new(0.19f, 0.17f, 0.14f), Surface.Plaster);
    static readonly Finish BedroomCeiling = new(new(0.21f, 0.2f, 0.19f), Surface.Plaster);
    static readonly Finish KitchenCeiling = new(new(0.21f, 0.21f, 0.18f), Surface.Plaster);
    static readonly Finish LivingCeiling = new(new(0.18f, 0.16f, 0.13f), Surface.Plaster);
    static readonly Finish BathCeiling = new(new(0.16f, 0.18f, 0.17f), Surface.Plaster);
    static readonly Finish BathroomWallTiles = new(new(0.58f, 0.6f, 0.58f), Surface.Tiles);
    static readonly Finish DampPaint = new(new(0.38f, 0.4f, 0.37f), Surface.Plaster);
    static readonly Finish KitchenPaint = new(new(0.42f, 0.41f, 0.34f), Surface.Plaster);
    static readonly Finish Panelling = new(new(0.24f, 0.15f, 0.09f), Surface.Wood);
    static readonly Finish GreenPaper = new(new(0.2f, 0.25f, 0.19f), Surface.Wallpaper);
    static readonly Finish RosePaper = new(new(0.33f, 0.23f, 0.22f), Surface.Wallpaper);

    /// <summary>The rooms, measured between their walls' centre lines, and the doorways between them.</summary>
    static IEnumerable<SceneEntry> Rooms()
    {
        const string rooms = "House/Rooms", doors = "House/Doorways";
        // The study has no doorway: it is taken in from the corner across from its window, clear of the armchair.
        yield return new Room($"{rooms}/Study", "Study", new(0f, 4f, 6f, 12f), FloorWood, StudyCeiling, ViewFrom: new(0.7f, 4.7f));
        yield return new Room($"{rooms}/Bedroom", "Bedroom", new(6f, 4f, 16f, 12f), BedroomBoards, BedroomCeiling, ViewFrom: new(9.5f, 4.5f));
        yield return new Room($"{rooms}/Store room", "Store room", new(16f, 4f, 24f, 12f), Concrete, DampCeiling, ViewFrom: new(17.0f, 4.6f));
        yield return new Room($"{rooms}/Corridor", "Corridor", new(0f, 0f, 24f, 4f), CorridorBoards, Ceiling, ViewFrom: new(1.3f, 0.6f));
        yield return new Room($"{rooms}/Kitchen", "Kitchen", new(0f, -10f, 8f, 0f), FloorTiles, KitchenCeiling, ViewFrom: new(5.5f, -0.5f));
        yield return new Room($"{rooms}/Living room", "Living room", new(8f, -10f, 18f, 0f), LivingBoards, LivingCeiling, ViewFrom: new(8.6f, -1.2f));
        yield return new Room($"{rooms}/Bathroom", "Bathroom", new(18f, -10f, 24f, 0f), BathTiles, BathCeiling, ViewFrom: new(18.7f, -0.7f));

        // The gaps the corridor walls leave (their x values are the walls' doorways), each with its door standing
        // open, none at the same angle; the bedroom's is swung back flat against the corridor wall.
        yield return new Opening($"{doors}/Bedroom door", $"{rooms}/Bedroom", $"{rooms}/Corridor", new(9.5f, 4f), Door: new(165f, IntoFirst: false));
        yield return new Opening($"{doors}/Store room door", $"{rooms}/Store room", $"{rooms}/Corridor", new(20f, 4f), Door: new(75f, HingeAtStart: false));
        yield return new Opening($"{doors}/Kitchen door", $"{rooms}/Kitchen", $"{rooms}/Corridor", new(5.5f, 0f), Door: new(115f));
        yield return new Opening($"{doors}/Living room door", $"{rooms}/Living room", $"{rooms}/Corridor", new(12f, 0f), Door: new(105f, HingeAtStart: false));
        yield return new Opening($"{doors}/Bathroom door", $"{rooms}/Bathroom", $"{rooms}/Corridor", new(21.5f, 0f), Door: new(60f, HingeAtStart: false));

        // Skirting boards, broken at the doorways (and at the way out).
        var varnish = new Color(0.3f, 0.19f, 0.11f);
        var white = new Color(0.62f, 0.6f, 0.55f);
        foreach (var (room, painted) in new[] { ("Study", false), ("Bedroom", false), ("Store room", true), ("Corridor", false), ("Kitchen", true), ("Bathroom", true) })
            yield return new Skirting($"House/Skirting/{room}", $"{rooms}/{room}", painted ? white : varnish, painted);
        yield return new Skirting("House/Skirting/Living room", $"{rooms}/Living room", varnish, Gaps: [new(ExitDoorCenter.X, -10f, DoorWidth + 0.3f)]);

        // Each room's own walls: tiles to shoulder height in the bathroom, a splashback over the kitchen's worktop,
        // panelling and a green paper in the living room, a faded rose paper in the bedroom, bare plaster in the store.
        yield return new Facing("House/Walls/Bathroom tiles", $"{rooms}/Bathroom", BathroomWallTiles, 0f, 1.5f, Rail: new(0.6f, 0.6f, 0.56f));
        yield return new Facing("House/Walls/Bathroom paint", $"{rooms}/Bathroom", DampPaint, 1.5f, WallHeight);
        yield return new Facing("House/Walls/Kitchen splashback", $"{rooms}/Kitchen", CeramicTiles, 0.9f, 1.5f, Sides.West);
        yield return new Facing("House/Walls/Kitchen paint", $"{rooms}/Kitchen", KitchenPaint, 0f, WallHeight, Sides.North | Sides.East);
        yield return new Facing("House/Walls/Living room panelling", $"{rooms}/Living room", Panelling, 0f, 0.95f,
                                Sides.North | Sides.East | Sides.West, Rail: new(0.26f, 0.16f, 0.1f));
        yield return new Facing("House/Walls/Living room paper", $"{rooms}/Living room", GreenPaper, 0.95f, WallHeight, Sides.North | Sides.East | Sides.West);
        yield return new Facing("House/Walls/Bedroom paper", $"{rooms}/Bedroom", RosePaper, 0f, WallHeight);
        yield return new Facing("House/Walls/Store room plaster", $"{rooms}/Store room", Concrete, 0f, WallHeight);
        yield return new RoomPlan("House/Plan");
    }

    static IEnumerable<SceneEntry> Lamps()
    {
        yield return new Lamp("House/Bedside lamp", new(15.3f, FloorY + 0.86f, 11.6f), new(1.0f, 0.62f, 0.32f), 0.9f, 4.5f);
        yield return new Lamp("House/Corridor bulb", new(9.0f, FloorY + 2.5f, 2.2f), new(0.9f, 0.75f, 0.55f), 0.8f, 5.5f);
        yield return new Lamp("House/Corridor bulb 2", new(19.5f, FloorY + 2.5f, 1.8f), new(0.85f, 0.7f, 0.55f), 0.55f, 5f);
        yield return new Lamp("House/Kitchen strip", new(3.0f, FloorY + 2.6f, -6.0f), new(0.55f, 0.75f, 0.70f), 0.6f, 5.0f);
        // The candle stands on the low table (its top is half a unit above the floor).
        yield return new Candle("House/Living room candle", new(12.5f, FloorY + 0.5f, -5.0f), new(1.0f, 0.5f, 0.2f), 0.9f, 3.8f);
        yield return new Lamp("House/Bathroom light", new(21.0f, FloorY + 2.6f, -5.0f), new(0.6f, 0.7f, 0.9f), 0.35f, 4.0f);
    }

    /// <summary>
    /// Where the player can hide: under the bed they wake beside (crawled into from the room's side), a wardrobe
    /// at the corridor's west end facing down it, and one against the store room's west wall.
    /// </summary>
    static IEnumerable<SceneEntry> HidingPlaces()
    {
        var wardrobe = new Vector3(1.2f, 2.0f, 0.65f);
        yield return new HidingPlaceEntry("House/Hiding/Under the bed", HidingKind.UnderBed, new(14.0f, FloorY, 10.8f), -90f,
                                          new(2.2f, 0.3f, 1.8f)) { In = "House/Bed" };
        yield return new HidingPlaceEntry("House/Hiding/Hall wardrobe", HidingKind.Wardrobe, new(0.1f + wardrobe.Z / 2f, FloorY, 2.0f), 90f, wardrobe);
        yield return new HidingPlaceEntry("House/Hiding/Store wardrobe", HidingKind.Wardrobe, new(16.1f + wardrobe.Z / 2f, FloorY, 7.0f), 90f, wardrobe);
    }

    /// <summary>
    /// The monster's patrol, in walking order; the monster walks to the second point first (then the third, ... the
    /// last, the first). Each lap begins by prowling the east wing, store room and bathroom twice over, out of sight of
    /// the bedroom where the player wakes (the corridor's east end is more than 12 m from the bedroom door); only then
    /// does it come down the corridor past the bedroom door to the living room, the kitchen and the bedroom itself. From
    /// its start in the bathroom's far corner that first pass comes about 80 s into a normal night (70 s on a hard one,
    /// a minute after the player wakes), so a newcomer has a minute to find their feet.
    /// </summary>
    static IEnumerable<SceneEntry> Patrol()
    {
        yield return new Waypoint("Waypoints/Waypoint 1", new(12.0f, FloorY, 2.0f));    // corridor, middle
        yield return new Waypoint("Waypoints/Waypoint 2", new(22.5f, FloorY, 10.5f));   // store room, far corner
        yield return new Waypoint("Waypoints/Waypoint 3", new(19.2f, FloorY, -8.5f));   // bathroom, by the basin
        yield return new Waypoint("Waypoints/Waypoint 4", new(18.0f, FloorY, 9.2f));    // store room, by the crates
        yield return new Waypoint("Waypoints/Waypoint 5", new(22.5f, FloorY, -8.5f));   // bathroom, far corner
        yield return new Waypoint("Waypoints/Waypoint 6", new(23.0f, FloorY, 2.0f));    // corridor, east end
        yield return new Waypoint("Waypoints/Waypoint 7", new(12.0f, FloorY, -6.0f));   // living room
        yield return new Waypoint("Waypoints/Waypoint 8", new(4.0f, FloorY, -5.0f));    // kitchen
        yield return new Waypoint("Waypoints/Waypoint 9", new(3.0f, FloorY, 2.0f));     // corridor, west end
        yield return new Waypoint("Waypoints/Waypoint 10", new(9.0f, FloorY, 7.0f));    // bedroom, by the door
    }
}
