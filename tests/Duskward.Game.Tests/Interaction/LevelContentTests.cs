using System.Numerics;
using Duskward.Game.Flow;
using Duskward.Game.Interaction;
using Duskward.Game.Level;
using Duskward.Game.SceneData;
using Duskward.Game.Scenes;
using Duskward.Platform;

namespace Duskward.Game.Tests.Interaction;

/// <summary>
/// The level's way out as a player meets it: every tool can be found and picked up wherever it was put, the
/// bolts take everything at the door out of reach until the wires are cut, and nothing that falls off the door
/// hides what is still on it.
/// </summary>
public sealed class LevelContentTests
{
    private const float Reach = 3f, Eye = 1.6f;

    public LevelContentTests()
    {
        GameSetup.RegisterResources();
    }

    private static Engine Start(SceneDescription d)
    {
        var e = TestEngine.Start(() => SceneBuild.Run(d));
        e.Tick();
        // Scenes without the level's own message popup and controller get stand-ins, so hints and the escape have somewhere to go.
        if (TextPopup.Instance is null) TextPopup.Instance = new GameObject("Popup").AddComponent<TextPopup>();
        if (GameController.Instance is null) GameController.Instance = new GameObject("Controller").AddComponent<GameController>();
        return e;
    }

    private static T Get<T>(string id) where T : class => SceneObjects.Find(id)!.GetComponent<T>()!;

    /// <summary>A tool's object, also once it lies in a drawer (and so no longer at its id's path).</summary>
    private static GameObject Tool(string id)
        => SceneObjects.Find(id) ?? EngineObject.FindObjectsOfType<HurdleRemover>().Single(r => r.name == id.Split('/')[^1]).gameObject;

    private static void Touch(GameObject go)
    {
        foreach (var i in go.GetComponentsInChildren<IInteractable>()) i.OnInteract();
    }

    /// <summary>What a touch from <paramref name="eye"/> towards <paramref name="target"/> reaches, as an id, or null.</summary>
    private static string? Reaches(Vector3 eye, Vector3 target)
    {
        if (!Physics.Raycast(eye, Vector3.Normalize(target - eye), out var hit, Reach)) return null;
        return PathOf(hit.collider.transform);
    }

    private static string PathOf(Transform t) => t.parent is null ? t.name : PathOf(t.parent) + "/" + t.name;

    [Fact]
    public void A_touch_on_a_cabinets_carcass_opens_none_of_its_doors_or_drawers_and_one_on_a_door_opens_only_that_door()
    {
        var d = LevelScene.Describe();
        using var e = Start(d);
        foreach (var cabinet in d.Entries.OfType<CabinetEntry>())
        {
            // Straight down onto the top, and into the back from behind the front (through an open front, or the
            // first door's middle).
            var top = cabinet.ToWorld(new Vector3(0, cabinet.Size.Y / 2f, 0));
            Assert.True(Physics.Raycast(top + new Vector3(0, 0.3f, 0), -Vector3.UnitY, out var hit, 1f), $"{cabinet.Id}: no top");
            Assert.StartsWith(cabinet.Id, PathOf(hit.collider.transform));
            var reached = hit.collider.GetComponentsInChildren<IInteractable>();
            Assert.True(reached.Length == 0, $"{cabinet.Id}: a touch on its top reaches {string.Join(", ", reached.Select(r => PathOf(((Component)r).transform)))}");

            if (cabinet.Front == CabinetFront.Open) continue;
            string first = cabinet.Front == CabinetFront.Doors ? "Door 1" : "Drawer 1";
            var part = SceneObjects.Find($"{cabinet.Id}/{first}")!;
            var front = part.GetComponent<BoxCollider>()!.worldCenter;
            var outward = Vector3.Transform(Vector3.UnitZ, Mathf.Euler(0, cabinet.Yaw, 0));
            Assert.True(Physics.Raycast(front + outward * 0.5f, -outward, out hit, 1f), $"{cabinet.Id}: no front");
            var onFront = hit.collider.GetComponentsInChildren<PlayAnimation>();
            Assert.Equal(new[] { part }, onFront.Select(p => p.gameObject).ToArray());
        }
    }

    public static TheoryData<string, int> EveryToolPlace()
    {
        var d = new TheoryData<string, int>();
        foreach (var t in LevelScene.Describe().Entries.OfType<ToolEntry>())
            for (int i = 0; i < t.Places.Count; i++) d.Add(t.Id, i);
        return d;
    }

    [Theory]
    [MemberData(nameof(EveryToolPlace))]
    public void Every_tool_can_be_walked_to_and_touched_at_each_of_its_places_once_its_cabinet_is_open(string tool, int place)
    {
        var d = LevelScene.Describe();
        d = d with { Entries = [.. d.Entries.Select(e => e is ToolEntry t && t.Id == tool ? t with { Places = [t.Places[place]] } : e)] };
        using var e = Start(d);
        foreach (var cabinet in EngineObject.FindObjectsOfType<PlayAnimation>()) ((IInteractable)cabinet).OnInteract();
        e.RunSeconds(1.2f);

        var go = Tool(tool);
        var box = go.GetComponent<BoxCollider>()!;
        var target = go.transform.TransformPoint(box.center);
        var start = d.Entries.OfType<PlayerStart>().Single().Position;
        var path = new NavMeshPath();
        var tried = new List<string>();
        for (float dx = -2.2f; dx <= 2.2f; dx += 0.2f)
        for (float dz = -2.2f; dz <= 2.2f; dz += 0.2f)
        {
            var stand = new Vector3(target.X + dx, HouseLayout.FloorY, target.Z + dz);
            if (NavMesh.current?.IsWalkable(stand) != true) continue;
            var eye = stand + new Vector3(0, Eye, 0);
            if (Vector3.Distance(eye, target) > Reach - 0.1f) continue;
            var reached = Reaches(eye, target);
            if (reached != PathOf(go.transform)) { tried.Add(reached ?? "nothing"); continue; }
            if (NavMesh.CalculatePath(start, stand, path) && path.status == NavMeshPathStatus.PathComplete) return;
        }
        Assert.Fail($"{tool} at {target} cannot be touched from anywhere a player can stand; rays met {string.Join(", ", tried.Distinct().Take(6))}");
    }

    public static TheoryData<string, int> EveryDrawerPlace()
    {
        var d = new TheoryData<string, int>();
        foreach (var t in LevelScene.Describe().Entries.OfType<ToolEntry>())
            for (int i = 0; i < t.Places.Count; i++)
                if (t.Places[i].Drawer > 0) d.Add(t.Id, i);
        return d;
    }

    [Theory]
    [MemberData(nameof(EveryDrawerPlace))]
    public void A_touch_on_a_drawer_opens_it_and_leaves_what_lies_inside_to_be_picked_up(string tool, int place)
    {
        // A touch reaches everything under the object it hits; what lies in a drawer must not be under the drawer.
        var d = LevelScene.Describe();
        var entry = d.Entries.OfType<ToolEntry>().Single(t => t.Id == tool);
        d = d with { Entries = [.. d.Entries.Select(e => e == entry ? entry with { Places = [entry.Places[place]] } : e)] };
        using var e = Start(d);
        var go = Tool(tool);
        var at = entry.Places[place];
        var drawer = SceneObjects.Find($"{at.In}/Drawer {at.Drawer}")!;
        Touch(drawer);
        e.RunSeconds(1.2f);
        Assert.True(drawer.GetComponent<PlayAnimation>()!.isOpened);
        Assert.True(go.IsAlive());
        // It came out with the drawer.
        Assert.True(Vector3.Distance(go.transform.position, at.Position) > CabinetEntry.DrawerTravel - 0.01f);
    }

    [Fact]
    public void No_two_tools_share_a_place_and_every_bolt_has_a_wire()
    {
        var d = LevelScene.Describe();
        var places = d.Entries.OfType<ToolEntry>().SelectMany(t => t.Places.Select(p => (t.Id, p.Position))).ToList();
        foreach (var a in places)
            foreach (var b in places)
                if (a.Id != b.Id) Assert.True(Vector3.Distance(a.Position, b.Position) > 0.3f, $"{a.Id} and {b.Id} both at {a.Position}");
        // A bolt without a wire of its own would never go, and the bolts keep the door out of reach.
        foreach (var bolts in d.Entries.OfType<ElectricBolts>())
            Assert.Equal(bolts.BoltHeights.Count, d.Entries.OfType<LiveWire>().Count(w => w.Feeds.Id == bolts.Id));
    }

    /// <summary>Where a player stands to work at the door, and their eyes.</summary>
    private static readonly Vector3 AtTheDoor = new(13f, HouseLayout.FloorY + Eye, -8.3f);

    private static readonly string[] DoorHurdles =
        ["House/Exit frame/Padlock 1", "House/Exit frame/Code padlock", "House/Exit frame/Padlock 2", "House/Exit frame/Plank 1", "House/Exit frame/Plank 2"];

    private static Vector3 Middle(string id)
    {
        var go = SceneObjects.Find(id)!;
        var box = go.GetComponent<BoxCollider>()!;
        return go.transform.TransformPoint(box.center);
    }

    /// <summary>The middle or a point a third of the way out along the hurdle is what a touch from <paramref name="eye"/> reaches.</summary>
    private static bool InView(Vector3 eye, string id)
    {
        var go = SceneObjects.Find(id)!;
        var box = go.GetComponent<BoxCollider>()!;
        foreach (float u in new[] { 0f, -0.33f, 0.33f })
            if (Reaches(eye, go.transform.TransformPoint(box.center + new Vector3(u * box.size.X, 0, 0))) == id) return true;
        return false;
    }

    [Fact]
    public void The_live_bolts_keep_the_door_out_of_reach_until_the_last_wire_is_cut()
    {
        using var e = Start(LevelScene.Describe());
        foreach (var id in DoorHurdles.Append("House/Exit door"))
            Assert.Equal("House/Exit bolts", Reaches(AtTheDoor, Middle(id)));

        Touch(Tool("Tools/Pliers"));
        e.Tick();
        for (int i = 1; i <= 3; i++)
        {
            Assert.Equal($"House/Fuse box/Wire {i}", Reaches(new Vector3(15f, HouseLayout.FloorY + Eye, -8.4f), Middle($"House/Fuse box/Wire {i}")));
            Touch(SceneObjects.Find($"House/Fuse box/Wire {i}")!);
            e.Tick();
            Assert.Equal(i < 3, SceneObjects.Find("House/Exit bolts").IsAlive());
        }
        foreach (var id in DoorHurdles) Assert.Equal(id, Reaches(AtTheDoor, Middle(id)));
        Assert.Equal(0, e.ErrorCount);
    }

    [Fact]
    public void What_falls_off_the_door_lands_at_its_foot_and_hides_nothing_still_on_it()
    {
        for (int seed = 1; seed <= 6; seed++)
        {
            Rand.InitState(seed);
            using var e = Start(LevelScene.Describe());
            foreach (var w in EngineObject.FindObjectsOfType<ShockHurdle>()) { w.canBeRemoved = true; ((IInteractable)w).OnInteract(); }
            foreach (var tool in new[] { "Tools/Crowbar", "Tools/Key", "Tools/Code note" }) Touch(Tool(tool));
            e.Tick();
            var order = seed % 2 == 0 ? DoorHurdles : DoorHurdles.Reverse().ToArray();
            // Physics settles a little differently from run to run (contact order), so the checks allow a little.
            var fallen = new List<GameObject>();
            foreach (var id in order)
            {
                // Whatever fell before does not hide this one: some good part of it is still in view.
                Assert.True(InView(AtTheDoor, id), $"{id} is hidden (seed {seed})");
                fallen.Add(SceneObjects.Find(id)!);
                Touch(fallen[^1]);
                e.RunSeconds(2f);
            }
            e.RunSeconds(2f);
            foreach (var f in fallen)
            {
                var p = f.transform.position;
                bool atTheFoot = p.Y > HouseLayout.FloorY - 0.05f && p.Y < HouseLayout.FloorY + 0.35f && p.Z is > -9.95f and < -7.5f && p.X is > 11f and < 15f;
                Assert.True(atTheFoot, $"{f.name} at {p} (seed {seed})");
            }
            var door = Get<ExitDoor>("House/Exit door");
            Assert.Equal("House/Exit door", Reaches(AtTheDoor, Middle("House/Exit door")));
            Touch(door.gameObject);
            e.Tick();
            Assert.False(door.IsAlive());
            Assert.Equal(0, e.ErrorCount);
            e.Dispose();
        }
    }
}
