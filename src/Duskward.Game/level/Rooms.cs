using System.Numerics;
using Duskward.Game.Art;
using Duskward.Game.SceneData;
using Duskward.Platform;

namespace Duskward.Game.Level;

/// <summary>
/// A rectangle of floor, in floor coordinates: X is the world's x, Y the world's z. Rooms are measured between
/// the centre lines of their walls, so two rooms either side of a wall share an edge.
/// </summary>
public readonly record struct FloorRect(float X0, float Z0, float X1, float Z1)
{
    public float Width => X1 - X0;
    public float Depth => Z1 - Z0;
    public float Area => Width * Depth;
    public Vector2 Center => new((X0 + X1) / 2f, (Z0 + Z1) / 2f);
    public bool IsEmpty => !(X1 > X0 && Z1 > Z0);

    /// <summary>Whether the floor point (x, z) lies on the rectangle, its edges included.</summary>
    public bool Contains(float x, float z) => x >= X0 && x <= X1 && z >= Z0 && z <= Z1;

    /// <summary>Whether the two rectangles share floor (more than an edge).</summary>
    public bool Overlaps(FloorRect o, float slack = 1e-3f)
        => MathF.Min(X1, o.X1) - MathF.Max(X0, o.X0) > slack && MathF.Min(Z1, o.Z1) - MathF.Max(Z0, o.Z0) > slack;

    public override string ToString() => $"x {X0:0.##}..{X1:0.##}, z {Z0:0.##}..{Z1:0.##}";
}

/// <summary>
/// A room of the house: a player's name for it, its floor (between the centre lines of its walls) and what its
/// floor and ceiling are made of. It builds its own floor slab (walkable) and ceiling slab as the children
/// "Floor" and "Ceiling", and carries a <see cref="RoomArea"/> with its measures. <see cref="ViewFrom"/> is where
/// a newcomer would stand to take the room in (a spot by its doorway); looking at a room with --view stands there.
/// </summary>
public sealed record Room(string Id, string Label, FloorRect Floor, Finish FloorFinish, Finish CeilingFinish,
                          float Height = HouseLayout.WallHeight, Vector2? ViewFrom = null) : SceneEntry(Id)
{
    public override bool IsStatic => true;

    public const float SlabThickness = 0.2f;

    /// <summary>The room's floor surface height (every room of the house stands on the same floor).</summary>
    public static float FloorLevel => HouseLayout.FloorY;

    public override void Build(GameObject go, SceneBuild scene)
    {
        var c = Floor.Center;
        go.transform.position = new Vector3(c.X, FloorLevel, c.Y);
        var area = go.AddComponent<RoomArea>();
        area.label = Label;
        area.x0 = Floor.X0; area.z0 = Floor.Z0; area.x1 = Floor.X1; area.z1 = Floor.Z1;
        area.height = Height;
        var view = ViewFrom ?? new Vector2(Floor.X0 + 0.6f, Floor.Z0 + 0.6f);
        area.viewX = view.X; area.viewZ = view.Y;

        var size = new Vector3(Floor.Width, SlabThickness, Floor.Depth);
        Slab("Floor", PieceKind.Floor, new(c.X, FloorLevel - SlabThickness / 2f, c.Y), size, FloorFinish, go, scene);
        Slab("Ceiling", PieceKind.Ceiling, new(c.X, FloorLevel + Height + SlabThickness / 2f, c.Y), size, CeilingFinish, go, scene);
    }

    void Slab(string name, PieceKind kind, Vector3 center, Vector3 size, Finish finish, GameObject room, SceneBuild scene)
    {
        var slab = new GameObject(name);
        slab.transform.SetParent(room.transform, false);
        new Piece($"{Id}/{name}", kind, center, size, finish).Build(slab, scene);
    }

    public override IEnumerable<string> Problems(SceneDescription scene)
    {
        if (string.IsNullOrWhiteSpace(Label)) yield return $"room \"{Id}\" has no name for the player";
        if (Floor.IsEmpty) yield return $"room \"{Id}\" has an empty floor ({Floor})";
        if (Height <= 0f) yield return $"room \"{Id}\" has no height";
        if (ViewFrom is { } v && !Floor.Contains(v.X, v.Y)) yield return $"room \"{Id}\" is viewed from ({v.X:0.##}, {v.Y:0.##}), outside it";
        bool after = false;
        foreach (var e in scene.Entries)
        {
            if (ReferenceEquals(e, this)) { after = true; continue; }
            if (after && e is Room other && !other.Floor.IsEmpty && Floor.Overlaps(other.Floor))
                yield return $"room \"{Id}\" ({Floor}) overlaps room \"{other.Id}\" ({other.Floor})";
        }
    }
}

/// <summary>The door hung in an opening: how far it stands open, which jamb it hangs on and which room it swings into.</summary>
/// <param name="Angle">Degrees from shut: 0 is shut (it blocks sight and walking), 90 stands square to the wall.</param>
/// <param name="HingeAtStart">Hung on the jamb at the lower x (or lower z) end of the opening; else the other.</param>
/// <param name="IntoFirst">Swings into the opening's first room (<see cref="Opening.Joins"/>); else into <see cref="Opening.To"/>.</param>
public sealed record DoorLeaf(float Angle, bool HingeAtStart = true, bool IntoFirst = true)
{
    public bool IsShut => Angle < 1f;
}

/// <summary>
/// A doorway between two rooms: its middle on the wall's centre line (x, z), its width along the wall, and the
/// door in it if one hangs there. It must lie on the edge the two rooms share. The walls themselves are built
/// with their gaps by the wall entries; the opening says what the gap joins.
/// </summary>
public sealed record Opening(string Id, Ref<Room> Joins, Ref<Room> To, Vector2 At, float Width = HouseLayout.DoorWidth,
                             DoorLeaf? Door = null) : SceneEntry(Id)
{
    /// <summary>The door's wood.</summary>
    public static readonly Color DoorWood = new(0.5f, 0.34f, 0.21f);
    /// <summary>The frames' old paint.</summary>
    public static readonly Color FramePaint = new(0.46f, 0.44f, 0.39f);
    public const float DoorThickness = 0.045f;
    /// <summary>What the frame's lining takes off each side of the gap.</summary>
    public const float Lining = 0.02f;

    /// <summary>
    /// Sets the doorway's frame round the gap and hangs its door, if it has one: on its jamb, swung into its room
    /// by its angle. A door standing open collides and the navigation walks round it.
    /// </summary>
    public override void Build(GameObject go, SceneBuild scene)
    {
        go.transform.position = new Vector3(At.X, Room.FloorLevel, At.Y);
        if (scene.Scene.Find(Joins.Id) is not Room a || scene.Scene.Find(To.Id) is not Room b
            || RoomMap.SharedEdge(a.Floor, b.Floor, At, Width) is not var (from, to)) return;
        var along = Vector2.Normalize(to - from);
        float wallYaw = YawOf(along);

        const float arch = 0.08f;
        var frameSize = new Vector3(Width + 2f * (arch - Lining), HouseLayout.DoorHeight + arch - Lining, HouseLayout.WallThickness + 2f * Lining);
        var frame = new GameObject("Frame");
        frame.transform.SetParent(go.transform, false);
        frame.transform.SetPositionAndRotation(new Vector3(At.X, Room.FloorLevel + frameSize.Y / 2f, At.Y), Mathf.Euler(0, wallYaw, 0));
        Furnishing.Dress(frame, FurnitureKind.DoorFrame, frameSize, 0, FramePaint, scene);

        if (Door is not { } leaf) return;
        var room = leaf.IntoFirst ? a : b;
        var n = new Vector2(-along.Y, along.X);
        if (Vector2.Dot(n, room.Floor.Center - At) < 0f) n = -n;
        var closed = leaf.HingeAtStart ? along : -along;
        var hinge = (leaf.HingeAtStart ? from : to) + closed * Lining + n * (HouseLayout.WallThickness / 2f);
        float angle = leaf.Angle * Mathf.Deg2Rad;
        var d = closed * MathF.Cos(angle) + n * MathF.Sin(angle);
        var face = n * MathF.Cos(angle) - closed * MathF.Sin(angle);
        float width = Width - 2f * Lining - 0.006f, height = HouseLayout.DoorHeight - Lining - 0.01f;
        var middle = hinge + d * (width / 2f) - face * (DoorThickness / 2f);
        var size = new Vector3(width, height, DoorThickness);
        var center = new Vector3(middle.X, Room.FloorLevel + 0.008f + height / 2f, middle.Y);

        var door = new GameObject("Door");
        door.transform.SetParent(go.transform, false);
        door.transform.SetPositionAndRotation(center, Mathf.Euler(0, YawOf(d), 0));
        Furnishing.Dress(door, FurnitureKind.Door, size, 0, DoorWood, scene);
        door.AddComponent<BoxCollider>().size = size;
        scene.AddObstacle(new NavBox(center, size / 2f, YawOf(d)));
    }

    /// <summary>The yaw that turns a piece's +X onto the floor direction <paramref name="dir"/> (x, z).</summary>
    static float YawOf(Vector2 dir) => MathF.Atan2(-dir.Y, dir.X) * Mathf.Rad2Deg;

    public override IEnumerable<string> Problems(SceneDescription scene)
    {
        if (!(Width > 0f)) yield return $"opening \"{Id}\" has no width";
        if (Joins.Id == To.Id) { yield return $"opening \"{Id}\" joins \"{Joins.Id}\" to itself"; yield break; }
        if (scene.Find(Joins.Id) is not Room a || scene.Find(To.Id) is not Room b) yield break;   // the reference check says why
        if (RoomMap.SharedEdge(a.Floor, b.Floor, At, Width) is null)
            yield return $"opening \"{Id}\" at ({At.X:0.##}, {At.Y:0.##}), {Width:0.##} wide, is not on the wall between \"{a.Id}\" and \"{b.Id}\"";
        if (Door is { } d && (d.Angle < 0f || d.Angle > 180f))
            yield return $"opening \"{Id}\": its door stands open {d.Angle:0.#} degrees (0 to 180)";
    }
}

/// <summary>A room's measures on its object, for the scene dump and for whoever looks at a built room.</summary>
public sealed class RoomArea : Component
{
    public string label = "";
    public float x0, z0, x1, z1;
    public float height;
    /// <summary>Where to stand to take the room in (floor x, z).</summary>
    public float viewX, viewZ;
}

/// <summary>
/// Makes the scene's <see cref="RoomMap"/> from its table and keeps it on its object, where
/// <see cref="HousePlan.Instance"/> finds it while the scene is loaded.
/// </summary>
public sealed record RoomPlan(string Id) : SceneEntry(Id)
{
    public override void Build(GameObject go, SceneBuild scene)
    {
        var map = RoomMap.From(scene.Scene);
        go.AddComponent<HousePlan>().map = map;
        // The renderer draws only what the camera's room can see through the doorways.
        go.AddComponent<CellCulling>().map = RoomCells.From(map);
    }
}

/// <summary>The loaded level's rooms and openings: <see cref="Instance"/> while the level is loaded.</summary>
public sealed class HousePlan : Component
{
    private static readonly EngineLocal<HousePlan> s_instance = new();

    public static HousePlan? Instance
    {
        get => s_instance.Value;
        private set => s_instance.Value = value;
    }

    public RoomMap map = RoomMap.Empty;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
