using System.Numerics;
using Duskward.Game.Level;
using Duskward.Game.SceneData;
using Duskward.Game.Scenes;
using Duskward.Game.Core;
using Duskward.Platform;

namespace Duskward.Game.Tests.Scenes;

/// <summary>A scene table the builder must refuse, with what its message must say.</summary>
public class SceneTableTests
{
    static readonly Vector3 At = new(1, 0, 1);

    [Theory]
    [InlineData("Level")]
    [InlineData("MainMenu")]
    public void Every_id_in_the_game_s_scene_tables_is_sound_and_every_reference_names_an_entry_of_its_kind(string scene)
    {
        // References are checked by kind wherever they appear, so a tool naming its hurdles is covered the day it exists.
        var d = scene == "Level" ? LevelScene.Describe() : MainMenuScene.Describe();
        Assert.Empty(d.Problems());
        Assert.Contains(d.Entries, e => SceneDescription.ReferencesOf(e).Any());
    }

    public static TheoryData<string, SceneEntry[], string> Faults => new()
    {
        // a reference to an id nobody has, alone or in a list
        { "missing", [new Spot("Spots/A", At, By: "House/Nothing")], "entry \"Spots/A\": By refers to \"House/Nothing\", which is not in the scene" },
        { "missing in a list", [new Lamp("Lamp", At, Color.white, 1, 1), new Switch("Switch", ["Lamp", "Lamp 2"])],
          "entry \"Switch\": Lights refers to \"Lamp 2\", which is not in the scene" },
        // a reference to the wrong kind of entry
        { "wrong kind", [new Waypoint("W", At), new Spot("S", At, By: "W")], "entry \"S\": By refers to \"W\", a Waypoint, not a Piece" },
        { "empty reference", [new Spot("S", At, By: new Ref<Piece>())], "entry \"S\": By refers to no id" },
        // ids that cannot be paths of distinct objects
        { "twice", [new Waypoint("A", At), new Waypoint("A", At)], "entry \"A\" is given twice" },
        { "empty part", [new Waypoint("A//B", At)], "malformed id \"A//B\"" },
        { "leading slash", [new Waypoint("/A", At)], "malformed id \"/A\"" },
        { "blank", [new Waypoint(" ", At)], "malformed id \" \"" },
        // a child whose parent entry is built after it would be placed before its parent moves
        { "parent later", [new Lamp("Lamp/Shade/Bulb", At, Color.white, 1, 1), new Lamp("Lamp", At, Color.white, 1, 1)],
          "entry \"Lamp/Shade/Bulb\" comes before its parent \"Lamp\"" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_table_is_refused_with_a_line_naming_the_entry(string fault, SceneEntry[] entries, string expected)
    {
        var problems = new SceneDescription(fault, default, null, entries).Problems();
        Assert.Contains(problems, p => p.Contains(expected));
    }
}

/// <summary>Scenes built from tables: objects at their ids, references resolved, nothing half built.</summary>
public class SceneBuildTests
{
    [Fact]
    public void Entries_are_built_at_their_ids_and_link_to_entries_listed_after_them()
    {
        var d = new SceneDescription("Test", default, null,
        [
            new Switch("Hall/Switch", ["Hall/Lamps/Left", "Hall/Lamps/Right"]),
            new Lamp("Hall/Lamps/Left", new(-1, 2, 0), Color.red, 1, 3),
            new Lamp("Hall/Lamps/Right", new(1, 2, 0), Color.black, 1, 3, Bulb: false),
        ]);
        using var e = TestEngine.Start(() => SceneBuild.Run(d));

        var sw = SceneObjects.Find("Hall/Switch")!.GetComponent<LightSwitch>()!;
        Assert.Equal([Color.red, Color.black], sw.lights.Select(l => l.color));
        Assert.Same(SceneObjects.Find("Hall/Lamps/Right")!.GetComponent<Light>(), sw.lights[1]);
        Assert.Equal(new Vector3(-1, 2, 0), SceneObjects.Find("Hall/Lamps/Left")!.transform.position);
        Assert.Equal(new Vector3(0, 0, 0), SceneObjects.Find("Hall/Lamps")!.transform.position);   // a group no entry makes
        Assert.Equal(0, e.ErrorCount);
    }

    [Fact]
    public void A_missing_id_stops_the_build_before_anything_is_made_with_an_error_naming_entry_and_id()
    {
        var d = new SceneDescription("Test", default, null,
        [
            new Lamp("Hall/Lamp", Vector3.Zero, Color.white, 1, 3),
            new Switch("Hall/Switch", ["Hall/Lamp", "Hall/Lmap"]),
        ]);
        SceneDataException? refused = null;
        using var e = TestEngine.Start(() =>
        {
            try { SceneBuild.Run(d); }
            catch (SceneDataException ex) { refused = ex; throw; }
        });

        Assert.NotNull(refused);
        Assert.Contains("Scene \"Test\"", refused.Message);
        Assert.Contains("entry \"Hall/Switch\": Lights refers to \"Hall/Lmap\", which is not in the scene", refused.Message);
        Assert.Equal(1, e.ErrorCount);
        Assert.Null(SceneObjects.Find("Hall"));
    }

    [Fact]
    public void A_reference_to_an_object_without_the_component_asked_for_names_both()
    {
        var d = new SceneDescription("Test", default, null,
        [
            new Waypoint("Marks/One", Vector3.Zero),
            new Switch("Switch", ["Marks/One"]),
        ]);
        SceneDataException? refused = null;
        using var e = TestEngine.Start(() =>
        {
            try { SceneBuild.Run(d); }
            catch (SceneDataException ex) { refused = ex; throw; }
        });
        Assert.Contains("entry \"Switch\": \"Marks/One\" has no Light", refused?.Message);
    }
}

/// <summary>The level as built: where the player starts and what can be reached from there.</summary>
public class LevelDataTests
{
    public LevelDataTests()
    {
        GameSetup.RegisterResources();
    }

    [Fact]
    public void Every_entry_of_the_level_is_built_at_its_id_with_the_start_pose_from_its_entry()
    {
        // The level is the run's first scene here, so its own service copies are the ones that live.
        var d = LevelScene.Describe();
        using var e = TestEngine.Start(() => SceneBuild.Run(d));
        Assert.Equal(0, e.ErrorCount);
        Assert.All(d.Entries, entry => Assert.True(SceneObjects.Find(entry.Id).IsAlive(), entry.Id));

        var start = d.Entries.OfType<PlayerStart>().Single();
        var player = GameObject.FindWithTag("Player")!;
        Assert.Equal(start.Id, player.name);
        Assert.Equal(start.Position, player.transform.position);
        Assert.NotNull(NavMesh.current);
    }

    [Fact]
    public void Every_waypoint_and_pickup_can_be_walked_to_from_the_start()
    {
        // Each difficulty lays its own supplies.
        try
        {
            foreach (var night in Enum.GetValues<Difficulty>())
            {
                Difficulties.Override = night;
                Assert.Empty(Unreachable(LevelScene.Describe()));
            }
        }
        finally { Difficulties.Override = null; }

        // The check does see a place nobody can walk to: the study has no doorway.
        var d = LevelScene.Describe();
        d = d with { Entries = [.. d.Entries, new Waypoint("Waypoints/In the study", new(3f, HouseLayout.FloorY, 8f))] };
        Assert.Equal(["Waypoints/In the study"], Unreachable(d));
    }

    [Fact]
    public void Nothing_stands_where_the_player_wakes()
    {
        Assert.Empty(InTheWayAtStart(LevelScene.Describe()));

        var d = LevelScene.Describe();
        var start = d.Entries.OfType<PlayerStart>().Single().Position;
        var crate = HouseLayout.Furniture("House/Crate", start + new Vector3(0.5f, 0.4f, 0), new(0.6f, 0.8f, 0.6f), new(Color.white, Surface.Wood));
        d = d with { Entries = [.. d.Entries, crate] };
        Assert.Equal(["House/Crate", "navigation"], InTheWayAtStart(d));
    }

    /// <summary>Ids of the entries that must be reachable but have no complete path from the player's start.</summary>
    private static List<string> Unreachable(SceneDescription d)
    {
        using var e = TestEngine.Start(() => SceneBuild.Run(d));
        var start = d.Entries.OfType<PlayerStart>().Single().Position;
        var path = new NavMeshPath();
        var missed = new List<string>();
        foreach (var entry in d.Entries)
            if (entry is IReachable r && (!NavMesh.CalculatePath(start, r.Position, path) || path.status != NavMeshPathStatus.PathComplete))
                missed.Add(entry.Id);
        return missed;
    }

    /// <summary>Paths of the colliders the player's body overlaps at its start, and "navigation" if the start is off the walkable floor.</summary>
    private static List<string> InTheWayAtStart(SceneDescription d)
    {
        using var e = TestEngine.Start(() => SceneBuild.Run(d));
        var start = d.Entries.OfType<PlayerStart>().Single().Position;
        var player = GameObject.FindWithTag("Player")!;
        var body = player.GetComponent<FirstPersonController>()!;
        var min = start + new Vector3(-body.capsuleRadius, 0.02f, -body.capsuleRadius);
        var max = start + new Vector3(body.capsuleRadius, body.capsuleHeight, body.capsuleRadius);

        var hits = new List<string>();
        foreach (var c in EngineObject.FindObjectsOfType<Collider>())
        {
            if (c.transform.IsChildOf(player.transform)) continue;
            var (lo, hi) = WorldBox(c);
            if (lo.X < max.X && hi.X > min.X && lo.Y < max.Y && hi.Y > min.Y && lo.Z < max.Z && hi.Z > min.Z)
                hits.Add(PathOf(c.transform));
        }
        if (NavMesh.current?.IsWalkable(start) != true) hits.Add("navigation");
        return hits;
    }

    private static (Vector3 min, Vector3 max) WorldBox(Collider c)
    {
        var half = c switch
        {
            BoxCollider b => b.size / 2f,
            SphereCollider s => new Vector3(s.radius),
            CapsuleCollider k => new Vector3(MathF.Max(k.radius, k.height / 2f)),
            _ => Vector3.Zero,
        };
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = c.center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var w = c.transform.TransformPoint(corner);
            lo = Vector3.Min(lo, w);
            hi = Vector3.Max(hi, w);
        }
        return (lo, hi);
    }

    private static string PathOf(Transform t) => t.parent is null ? t.name : PathOf(t.parent) + "/" + t.name;
}

/// <summary>A test kind of entry: a switch wired to the lights it names.</summary>
sealed record Switch(string Id, IReadOnlyList<Ref<SceneEntry>> Lights) : SceneEntry(Id)
{
    public override void Build(GameObject go, SceneBuild scene) => go.AddComponent<LightSwitch>();

    public override void Link(GameObject go, SceneBuild scene)
        => go.GetComponent<LightSwitch>()!.lights = Lights.Select(l => scene.ComponentOf<Light>(this, l)).ToArray();
}

sealed class LightSwitch : Component
{
    public Light[] lights = [];
}
