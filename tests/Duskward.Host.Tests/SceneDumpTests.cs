/*
 * Checks the JSON dump of a running scene and the inspection camera by building small scenes in
 * the callback given to TestEngine.Start, ticking, and reading the results back. The dump tests
 * share Dump, which builds a House tree carrying a Probe, runs three frames and parses what
 * SceneDump.ToJson wrote. The view tests attach a view by name or path, then tick before reading
 * the camera. Paths join the two halves: one printed by the dump must be accepted by
 * InspectionView.Find and Attach.
 */
using System.Numerics;
using System.Text.Json;
using Duskward.Inspection;
using Duskward.Platform;

namespace Duskward.Host.Tests;

/// <summary>--dump-scene: the loaded scenes as JSON.</summary>
public sealed class SceneDumpTests
{
    public enum Mood { Calm, Hungry }

    /// <summary>A component with a field of every kind the dump knows, and some it leaves out.</summary>
    public sealed class Probe : Component
    {
        /// <summary>
        /// Expected in the dump as 0.9; widened to a double on the way, it would come out as
        /// 0.8999999761581421.
        /// </summary>
        public float speed = 0.9f;
        public int count = 3;
        public bool awake = true;
        public string? label = "teeth";
        public Mood mood = Mood.Hungry;
        public Vector3 offset = new(1, 2, 3);
        public Color tint = new(1, 0, 0, 1);
        public GameObject? target;
        public Component? other;
        public Transform? point;
        public GameObject? nothing;
        public float[] steps = { 1, 2, 3, 4 };
        public List<string> names = new() { "a", "b" };
        public AudioClip? clip = AudioClip.Create("Growl", new float[10], 1000);
        public float broken = float.NaN;
        public Dictionary<string, int> table = new();   // no plain form: left out
        public Action? callback;                         // left out
        private int _hidden = 7;                         // not public: left out
        public static int shared = 1;                    // not an instance field: left out
        public int Property { get; set; } = 5;           // not a field: left out
        public int Hidden => _hidden;
    }

    /// <summary>
    /// Hands the engine out because the caller has to dispose it. The returned element stays
    /// readable because its JsonDocument is left undisposed.
    /// </summary>
    private static JsonElement Dump(out Engine engine)
    {
        engine = TestEngine.Start(() =>
        {
            var house = new GameObject("House");
            var kitchen = GameObject.CreateChild("Kitchen", house.transform);
            var cabinet = GameObject.CreateChild("Cabinet", kitchen.transform, new Vector3(1, 2, 3));
            cabinet.tag = "Player";
            var probe = cabinet.AddComponent<Probe>();
            var hidden = GameObject.CreateChild("Hidden", house.transform);
            hidden.SetActive(false);
            // The target is switched off, yet its path is still expected in this field.
            probe.target = hidden;
            probe.other = kitchen.AddComponent<BoxCollider>();
            probe.point = house.transform;
            var service = new GameObject("Service");
            EngineObject.DontDestroyOnLoad(service);
        });
        engine.RunFrames(3);
        return JsonDocument.Parse(SceneDump.ToJson(engine)).RootElement;
    }

    [Fact]
    public void Every_object_is_listed_with_its_path_state_and_components()
    {
        var root = Dump(out var engine);
        using var e = engine;
        Assert.Equal("Test0", root.GetProperty("scene").GetString());
        Assert.Equal(3, root.GetProperty("frame").GetInt32());
        // ToDictionary throws if two objects share a path. With nothing removed, the keys come
        // back in insertion order, so the next check also covers the order of the dump: Kitchen's
        // branch, Cabinet included, comes before its sibling Hidden.
        var objects = root.GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);
        Assert.Equal(new[] { "House", "House/Kitchen", "House/Kitchen/Cabinet", "House/Hidden", "Service" }, objects.Keys);

        Assert.False(objects["House/Hidden"].GetProperty("active").GetBoolean());
        var cabinet = objects["House/Kitchen/Cabinet"];
        Assert.True(cabinet.GetProperty("active").GetBoolean());
        Assert.Equal("Player", cabinet.GetProperty("tag").GetString());
        Assert.Equal(new[] { 1f, 2f, 3f }, cabinet.GetProperty("position").EnumerateArray().Select(x => x.GetSingle()));
        // Single also checks that the object's transform is not listed as a component; its
        // position is written on the object itself.
        var component = cabinet.GetProperty("components").EnumerateArray().Single();
        Assert.Equal("Probe", component.GetProperty("type").GetString());
        Assert.True(component.GetProperty("enabled").GetBoolean());
    }

    [Fact]
    public void Fields_of_plain_types_are_written_plainly_and_the_rest_left_out()
    {
        var root = Dump(out var engine);
        using var e = engine;
        var probe = root.GetProperty("objects").EnumerateArray()
            .Single(o => o.GetProperty("path").GetString() == "House/Kitchen/Cabinet")
            .GetProperty("components")[0].GetProperty("fields");
        // The raw token keeps quotes and digits as written, so a number written as a string, or
        // 0.9 with extra digits, fails the comparison.
        string Json(string field) => probe.GetProperty(field).GetRawText();

        Assert.Equal("0.9", Json("speed"));
        Assert.Equal("3", Json("count"));
        Assert.Equal("true", Json("awake"));
        Assert.Equal("\"teeth\"", Json("label"));
        Assert.Equal("\"Hungry\"", Json("mood"));
        // Raw text of an array keeps the writer's line breaks and indentation, which are stripped
        // so that only the values count.
        Assert.Equal("[1,2,3]", Json("offset").Replace(" ", "").Replace("\n", ""));
        Assert.Equal("[1,0,0,1]", Json("tint").Replace(" ", "").Replace("\n", ""));
        // References by the path of the object they are on; other engine objects by name.
        Assert.Equal("\"House/Hidden\"", Json("target"));
        Assert.Equal("\"House/Kitchen\"", Json("other"));
        Assert.Equal("\"House\"", Json("point"));
        Assert.Equal("null", Json("nothing"));
        Assert.Equal("\"Growl\"", Json("clip"));
        // Collections by their length; a number JSON cannot hold as null.
        Assert.Equal("4", Json("steps"));
        Assert.Equal("2", Json("names"));
        Assert.Equal("null", Json("broken"));
        // Left out means that the key is missing. A null reference such as "nothing" keeps its
        // key, with null as the value.
        foreach (var absent in new[] { "table", "callback", "_hidden", "shared", "Property", "Hidden" })
            Assert.False(probe.TryGetProperty(absent, out var found), $"{absent}: {found}");
    }
}

/// <summary>--view NAME: the camera in front of a built object.</summary>
public sealed class InspectionViewTests
{
    [Fact]
    public void The_view_stands_three_units_in_front_at_head_height_and_follows_the_object()
    {
        using var e = TestEngine.Start(() =>
        {
            // A figure 2 units tall facing +X, standing on the floor at (5, 0, 5).
            var figure = Primitives.Create(PrimitiveType.Cube, "Figure");
            // The quarter turn about Y takes forward from +Z to +X, so three units in front is x =
            // 5 + 3 = 8, with z still 5. The centre at y = 1 puts the top of the figure at 2.
            figure.transform.SetPositionAndRotation(new Vector3(5, 1, 5), Mathf.Euler(0, 90, 0));
            figure.transform.localScale = new Vector3(0.5f, 2f, 0.5f);
            new GameObject("Player camera").AddComponent<Camera>();
        });
        var view = InspectionView.Attach("Figure");
        e.Tick();
        var cam = Camera.main!;
        // The scene already has a player camera, so this checks that the view's own camera has
        // taken over as the main one.
        Assert.Same(view.GetComponent<Camera>(), cam);
        var at = cam.transform.position;
        Assert.Equal(8f, at.X, 3);
        Assert.Equal(5f, at.Z, 3);
        Assert.InRange(at.Y, 1.7f, 1.95f);   // near the top of the figure
        // A dot product above 0.95 leaves about 18 degrees for the downward tilt from head height.
        Assert.True(Vector3.Dot(cam.transform.forward, -Vector3.UnitX) > 0.95f, "it does not look at the figure");
        Assert.NotNull(cam.GetComponentInChildren<Light>());

        // Only z changes, from 5 to -3, and the view is not attached again: the next tick alone
        // has to bring the camera along.
        GameObject.Find("Figure")!.transform.position = new Vector3(5, 1, -3);
        e.Tick();
        Assert.Equal(-3f, cam.transform.position.Z, 3);
    }

    [Fact]
    public void A_path_the_dump_prints_picks_one_of_several_objects_of_the_same_name()
    {
        using var e = TestEngine.Start(() =>
        {
            // The rooms stand 10 units apart in x, so the camera's x tells which of the two doors
            // was picked.
            foreach (var (room, x) in new[] { ("Kitchen", 0f), ("Bathroom", 10f) })
            {
                var r = new GameObject(room);
                var door = Primitives.Create(PrimitiveType.Cube, "Door");
                door.transform.SetParent(r.transform, false);
                door.transform.position = new Vector3(x, 1, 0);
            }
            new GameObject("Player camera").AddComponent<Camera>();
        });
        e.Tick();
        var bathroomDoor = GameObject.Find("Bathroom")!.transform.Find("Door")!.gameObject;
        // The slash keeps out the room itself, whose path is plain "Bathroom", and leaves its door
        // as the single match.
        string path = JsonDocument.Parse(SceneDump.ToJson(e)).RootElement.GetProperty("objects").EnumerateArray()
            .Select(o => o.GetProperty("path").GetString()!).Single(p => p.StartsWith("Bathroom/"));
        Assert.Same(bathroomDoor, InspectionView.Find(path, activeOnly: true));

        InspectionView.Attach(path);
        e.Tick();
        // The door is not turned and faces along z, so the camera stands off in z and shares the
        // door's x of 10.
        Assert.Equal(10f, Camera.main!.transform.position.X, 3);
        Assert.Equal(0, e.ErrorCount);
    }

    [Fact]
    public void An_object_that_is_switched_off_is_looked_at_once_it_is_on()
    {
        GameObject rig = null!;
        using var e = TestEngine.Start(() =>
        {
            rig = new GameObject("Rig");
            var cam = Primitives.Create(PrimitiveType.Cube, "Kill Cam");
            cam.transform.SetParent(rig.transform, false);
            cam.transform.position = new Vector3(4, 1, 4);
            // Switching off the parent makes Kill Cam inactive too, although its own switch stays
            // on.
            rig.SetActive(false);
            new GameObject("Player camera").AddComponent<Camera>();
        });
        var lines = new List<(LogLevel, string)>();
        // Set before Attach, so a warning given there is caught as well as one given during the
        // frames.
        Log.Capture = lines;
        var view = InspectionView.Attach("Rig/Kill Cam");
        e.RunFrames(3);
        // Assert.Single returns the matching line, and fails if the three frames repeated the
        // warning.
        var warning = Assert.Single(lines, l => l.Item2.Contains("Rig/Kill Cam")).Item2;
        Assert.Contains("switched off", warning);

        rig.SetActive(true);
        e.Tick();
        // The view attached while the rig was off finds the object by itself, one tick after it
        // comes on.
        Assert.Equal(4f, view.transform.position.X, 3);
    }

    [Fact]
    public void A_name_that_is_not_in_the_scene_gets_one_warning()
    {
        using var e = TestEngine.Start(() => new GameObject("Something"));
        var lines = new List<(LogLevel, string)>();
        Log.Capture = lines;
        InspectionView.Attach("Nobody");
        e.RunFrames(5);
        // Five frames and still one line: the missing name is reported once, not on each frame,
        // and does not count as an engine error.
        Assert.Single(lines, l => l.Item2.Contains("Nobody"));
        Assert.Equal(0, e.ErrorCount);
    }
}
