using System.Numerics;
using Duskward.Game.Level;
using Duskward.Game.SceneData;
using Duskward.Game.Scenes;
using Duskward.Platform;

namespace Duskward.Game.Tests.Scenes;

/// <summary>Rooms and the openings between them: their checks, and the map the renderer and the sound use.</summary>
public class RoomTests
{
    static readonly Finish Boards = new(Color.gray, Surface.Boards);

    static Room R(string id, float x0, float z0, float x1, float z1) => new(id, id, new(x0, z0, x1, z1), Boards, Boards);

    static Opening O(string id, string a, string b, float x, float z, float width = 1f, DoorLeaf? door = null)
        => new(id, a, b, new(x, z), width, door);

    public static TheoryData<string, SceneEntry[], string> Faults => new()
    {
        // a room a player could not be told about, or that has no floor
        { "no name", [new Room("A", " ", new(0, 0, 4, 4), Boards, Boards)], "room \"A\" has no name for the player" },
        { "empty floor", [R("A", 0, 0, 0, 4)], "room \"A\" has an empty floor" },
        { "inside out", [R("A", 4, 0, 0, 4)], "room \"A\" has an empty floor" },
        // two rooms claiming the same floor (sharing an edge is fine: see the sound table below)
        { "overlap", [R("A", 0, 0, 4, 4), R("B", 3, 0, 8, 4)], "room \"A\" (x 0..4, z 0..4) overlaps room \"B\"" },
        // an opening that is not in the wall the two rooms share
        { "off the wall", [R("A", 0, 0, 4, 4), R("B", 4, 0, 8, 4), O("D", "A", "B", 3.5f, 2f)], "opening \"D\" at (3.5, 2), 1 wide, is not on the wall between \"A\" and \"B\"" },
        { "past the end", [R("A", 0, 0, 4, 4), R("B", 4, 2, 8, 6), O("D", "A", "B", 4f, 1f)], "is not on the wall between" },
        { "too wide", [R("A", 0, 0, 4, 4), R("B", 4, 0, 8, 4), O("D", "A", "B", 4f, 2f, width: 4.5f)], "is not on the wall between" },
        { "not neighbours", [R("A", 0, 0, 4, 4), R("B", 6, 0, 8, 4), O("D", "A", "B", 4f, 2f)], "is not on the wall between" },
        { "no width", [R("A", 0, 0, 4, 4), R("B", 4, 0, 8, 4), O("D", "A", "B", 4f, 2f, width: 0f)], "opening \"D\" has no width" },
        { "to itself", [R("A", 0, 0, 4, 4), O("D", "A", "A", 4f, 2f)], "opening \"D\" joins \"A\" to itself" },
        { "door swung through the wall", [R("A", 0, 0, 4, 4), R("B", 4, 0, 8, 4), O("D", "A", "B", 4f, 2f, door: new(200f))], "its door stands open 200 degrees" },
        // an opening naming something that is not a room
        { "not a room", [R("A", 0, 0, 4, 4), new Waypoint("W", Vector3.Zero), O("D", "A", "W", 4f, 2f)], "To refers to \"W\", a Waypoint, not a Room" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_plan_is_refused_with_a_line_naming_the_entry(string fault, SceneEntry[] entries, string expected)
    {
        var problems = new SceneDescription(fault, default, null, entries).Problems();
        Assert.Contains(problems, p => p.Contains(expected));
    }

    // Three rooms in a row and one off the middle:
    //
    //   z 4 +----+----+----+
    //       | A  = B  = C  |      = doorways on the shared walls, at z 2
    //   z 0 +----+-==-+----+
    //            |  D |           D's doorway is on B's south wall (z 0), at x 6
    //   z-4      +----+
    //       x 0  4    8    12
    static SceneDescription Row(DoorLeaf? bc = null, float bcAt = 2f) => new("Row", default, null,
    [
        R("A", 0, 0, 4, 4), R("B", 4, 0, 8, 4), R("C", 8, 0, 12, 4), R("D", 4, -4, 8, 0),
        O("AB", "A", "B", 4f, 2f), O("BC", "B", "C", 8f, bcAt, door: bc), O("BD", "B", "D", 6f, 0f),
    ]);

    [Fact]
    public void The_map_says_which_room_a_point_is_in_and_what_each_opening_joins()
    {
        var d = Row();
        Assert.Empty(d.Problems());
        var map = RoomMap.From(d);
        Assert.Equal(["A", "B", "C", "D"], map.Rooms.Select(r => r.Id));
        Assert.Equal(map.IndexOf("B"), map.RoomAt(new Vector3(5f, 99f, 1f)));   // height is not looked at
        Assert.Equal(map.IndexOf("D"), map.RoomAt(new Vector3(7.9f, 0f, -3.9f)));
        Assert.Equal(-1, map.RoomAt(new Vector3(1f, 0f, -1f)));                  // outside every room
        Assert.Equal(-1, map.IndexOf("E"));

        var bc = map.Openings[1];
        Assert.Equal(("BC", map.IndexOf("B"), map.IndexOf("C")), (bc.Id, bc.A, bc.B));
        Assert.Equal((new Vector2(8f, 1.5f), new Vector2(8f, 2.5f)), (bc.From, bc.To));
        Assert.Equal(map.IndexOf("C"), bc.Other(map.IndexOf("B")));
        Assert.Equal(["AB", "BC", "BD"], map.OpeningsOf(map.IndexOf("B")).Select(i => map.Openings[i].Id));
        Assert.Equal(16f * 2.8f, map.Rooms[0].Volume, 3);
    }

    public static TheoryData<string, DoorLeaf?, float, string, string, bool> Sight => new()
    {
        // through one opening, and back
        { "next door", null, 2f, "A", "B", true },
        { "next door, back", null, 2f, "B", "A", true },
        // straight through two openings facing each other
        { "through the middle room", null, 2f, "A", "C", true },
        // two openings whose line from one to the other runs along no wall: A sees D round the corner of B
        { "round the corner", null, 2f, "A", "D", true },
        // C's and D's openings: still a straight line through B
        { "across the middle", null, 2f, "C", "D", true },
        // a shut door stops sight through its opening, and beyond it
        { "shut door", new DoorLeaf(0f), 2f, "B", "C", false },
        { "shut door, beyond", new DoorLeaf(0f), 2f, "A", "C", false },
        { "open door", new DoorLeaf(80f), 2f, "A", "C", true },
    };

    [Theory]
    [MemberData(nameof(Sight))]
    public void Rooms_see_each_other_through_open_openings(string why, DoorLeaf? door, float bcAt, string from, string to, bool sees)
    {
        var map = RoomMap.From(Row(door, bcAt));
        int a = map.IndexOf(from), b = map.IndexOf(to);
        Assert.True(sees == map.CanSee(a, b), why);
        Assert.True(sees == map.CanSee(b, a), why + " (the other way)");
        Assert.Equal(sees, map.SeenFrom(a).Contains(b));
    }

    [Fact]
    public void Two_doorways_in_one_wall_of_a_corridor_do_not_see_each_other_along_it()
    {
        // A and C both open onto the corridor B through its north wall; B's far end opens into D.
        //   z 8 +----+----+
        //       | A  | C  |
        //   z 4 +-==-+-==-+
        //       |  B      = D
        //   z 0 +---------+
        var d = new SceneDescription("Corridor", default, null,
        [
            R("A", 0, 4, 4, 8), R("C", 4, 4, 8, 8), R("B", 0, 0, 8, 4), R("D", 8, 0, 12, 4),
            O("AB", "A", "B", 2f, 4f), O("CB", "C", "B", 6f, 4f), O("BD", "B", "D", 8f, 2f),
        ]);
        Assert.Empty(d.Problems());
        var map = RoomMap.From(d);
        Assert.False(map.CanSee(map.IndexOf("A"), map.IndexOf("C")));
        Assert.True(map.CanSee(map.IndexOf("A"), map.IndexOf("B")));
        Assert.True(map.CanSee(map.IndexOf("A"), map.IndexOf("D")));
        Assert.Equal([map.IndexOf("C")], map.SeenFrom(map.IndexOf("C")).Where(r => r == map.IndexOf("C")));
    }

    [Fact]
    public void The_level_s_rooms_cover_the_house_once_and_everyone_starts_and_walks_in_a_named_room()
    {
        var d = LevelScene.Describe();
        var map = RoomMap.From(d);
        Assert.Equal(["Study", "Bedroom", "Store room", "Corridor", "Kitchen", "Living room", "Bathroom"], map.Rooms.Select(r => r.Label));
        // Each room has a floor and a ceiling of its own.
        var rooms = d.Entries.OfType<Room>().ToList();
        Assert.Equal(rooms.Count, rooms.Select(r => r.FloorFinish).Distinct().Count());
        Assert.Equal(rooms.Count, rooms.Select(r => r.CeilingFinish).Distinct().Count());
        // No two rooms overlap (the check says so), so equal areas mean the rooms fill the house's outline.
        Assert.Equal(24f * 22f, map.Rooms.Sum(r => r.Floor.Area), 2);

        Assert.Equal("Bedroom", map.Rooms[map.RoomAt(d.Entries.OfType<PlayerStart>().Single().Position)].Label);
        foreach (var w in d.Entries.OfType<Waypoint>())
            Assert.True(map.RoomAt(w.Position) >= 0, w.Id);

        // Every room but the shut-away study opens onto the corridor, and the study sees nothing.
        int corridor = map.IndexOf("House/Rooms/Corridor"), study = map.IndexOf("House/Rooms/Study");
        Assert.Empty(map.OpeningsOf(study));
        Assert.Equal([study], map.SeenFrom(study));
        foreach (int r in Enumerable.Range(0, map.Rooms.Count).Where(r => r != corridor && r != study))
            Assert.Contains(map.OpeningsOf(r), o => map.Openings[o].Other(r) == corridor);
        // The bedroom and the store room open onto the corridor's same wall: neither sees into the other.
        Assert.False(map.CanSee(map.IndexOf("House/Rooms/Bedroom"), map.IndexOf("House/Rooms/Store room")));
    }

    /// <summary>Looking at a room stands at its view spot and looks across to the far corner: nothing of the
    /// furniture may stand right before the eyes there (the study's spot once put the camera in the armchair).</summary>
    [Fact]
    public void From_every_rooms_view_spot_the_room_can_be_seen_past_the_furniture()
    {
        PlayerPrefs.Store = PreferenceStore.InMemory();
        GameSetup.RegisterResources();
        using var e = TestEngine.Start(GameSetup.RegisterScenes, scene: 1);
        e.Tick();
        var player = GameObject.FindWithTag("Player")!.transform;
        var rooms = EngineObject.FindObjectsOfType<RoomArea>();
        Assert.NotEmpty(rooms);
        foreach (var room in rooms)
        {
            var stand = new Vector3(room.viewX, HouseLayout.FloorY + 1.6f, room.viewZ);
            var across = new Vector3(room.x0 + room.x1 - room.viewX, HouseLayout.FloorY + 0.7f, room.z0 + room.z1 - room.viewZ);
            var way = Vector3.Normalize(across - stand);
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, way));
            // The middle of the picture and its lower half, where a chair beside the spot would fill it.
            foreach (float down in new[] { 0f, 14f, 28f })
            {
                var ray = Vector3.Transform(way, Quaternion.CreateFromAxisAngle(side, down * MathF.PI / 180f));
                bool blocked = Physics.Raycast(stand, ray, out var hit, 1.5f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
                               && !hit.transform.IsChildOf(player);
                Assert.False(blocked, $"{room.label}: the view from ({room.viewX}, {room.viewZ}), {down}° down, meets {hit.collider?.name} {hit.distance:0.00} m away");
            }
        }
    }

    [Fact]
    public void Built_rooms_lay_their_own_floor_and_ceiling_and_the_plan_is_found_while_the_level_is_loaded()
    {
        PlayerPrefs.Store = PreferenceStore.InMemory();
        GameSetup.RegisterResources();
        using var e = TestEngine.Start(GameSetup.RegisterScenes, scene: 1);
        var kitchen = SceneObjects.Find("House/Rooms/Kitchen")!;
        var floor = kitchen.transform.Find("Floor")!.gameObject;
        Assert.Equal(HouseLayout.FloorY, floor.transform.position.Y + floor.GetComponent<BoxCollider>()!.size.Y / 2f, 3);
        Assert.NotNull(kitchen.transform.Find("Ceiling"));
        Assert.NotSame(floor.GetComponent<MeshRenderer>()!.sharedMaterial,
                       SceneObjects.Find("House/Rooms/Bedroom/Floor")!.GetComponent<MeshRenderer>()!.sharedMaterial);

        var plan = HousePlan.Instance!;
        Assert.Equal("Kitchen", plan.map.Rooms[plan.map.RoomAt(new Vector3(4f, HouseLayout.FloorY, -5f))].Label);
        Assert.Equal(0, e.ErrorCount);
    }

    [Fact]
    public void A_door_hangs_on_its_jamb_swung_into_its_room_and_the_wall_trim_breaks_for_the_doorway()
    {
        // Two rooms side by side, a doorway between them at x 4, z 2 (the gap runs z 1.4..2.6).
        var d = new SceneDescription("Door", default, null,
        [
            R("A", 0, 0, 4, 4), R("B", 4, 0, 8, 4),
            O("AB", "A", "B", 4f, 2f, width: 1.2f, door: new(90f, HingeAtStart: true, IntoFirst: false)),
            new Skirting("Skirting", "B", Color.white),
            new Facing("Tiles", "B", new Finish(Color.white, Surface.Tiles), 0f, 2.8f),
        ]);
        Assert.Empty(d.Problems());
        using var e = TestEngine.Start(() => SceneBuild.Run(d));

        // Hung on the jamb at the low z end, square to the wall, standing in B (x > 4).
        var door = SceneObjects.Find("AB/Door")!.transform;
        Assert.InRange(door.position.X, 4.1f + 0.4f, 4.1f + 0.7f);
        Assert.InRange(door.position.Z, 1.4f, 1.5f);
        Assert.InRange(MathF.Abs(door.right.X), 0.99f, 1f);
        Assert.NotNull(SceneObjects.Find("AB/Frame"));

        // Nothing of the skirting in the gap; the facing has no panel low in the gap but covers the wall over it.
        static IEnumerable<Vector3> Points(string id) => SceneObjects.Find(id)!.GetComponent<MeshFilter>()!.sharedMesh!.vertices;
        const float y = HouseLayout.FloorY;
        Assert.DoesNotContain(Points("Skirting"), v => v.X < 4.2f && v.Z > 1.45f && v.Z < 2.55f);
        Assert.DoesNotContain(Points("Tiles"), v => v.X < 4.2f && v.Z > 1.45f && v.Z < 2.55f && v.Y < y + HouseLayout.DoorHeight - 0.01f);
        Assert.Contains(Points("Tiles"), v => v.X < 4.2f && MathF.Abs(v.Z - 2f) < 0.65f && MathF.Abs(v.Y - (y + HouseLayout.DoorHeight)) < 0.01f);   // the lintel's lower edge
        Assert.Equal(0, e.ErrorCount);
    }

    [Fact]
    public void A_wall_facing_that_ends_below_its_start_is_refused()
    {
        var d = new SceneDescription("F", default, null, [R("A", 0, 0, 4, 4), new Facing("Tiles", "A", Boards, 1.5f, 0.9f)]);
        Assert.Contains(d.Problems(), p => p.Contains("facing \"Tiles\" runs from 1.5 up to 0.9"));
    }
}
