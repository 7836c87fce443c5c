using System.Numerics;
using Duskward.Platform;

namespace Duskward.Game;

public enum PieceKind
{
    /// <summary>Walkable floor; its top is the floor surface.</summary>
    Floor,
    /// <summary>Walls and ceilings: static, block walking and sight.</summary>
    Wall,
    Ceiling,
    /// <summary>Furniture: static obstacles.</summary>
    Furniture,
    /// <summary>The exit door and closed doors: obstacles.</summary>
    Door,
}

/// <summary>What a surface is made of: picks the texture its colour tints.</summary>
public enum Surface { Plain, Boards, Wallpaper, Plaster, Tiles, Wood }

/// <summary>One box of the house: centre and full size in world units, turned by a yaw in degrees.</summary>
public readonly record struct HousePiece(string Name, PieceKind Kind, Vector3 Center, Vector3 Size, Color Color, float Yaw = 0f,
                                         Surface Surface = Surface.Plain);

public readonly record struct HouseLamp(string Name, Vector3 Position, Color Color, float Intensity, float Range);

/// <summary>
/// The level's house, as data: a single storey of rooms joined by doorways and a corridor. The floor is at
/// height <see cref="FloorY"/>; the player wakes standing in the bedroom at (11, 10, 9) (its feet) facing south (-Z), towards the
/// bedroom door and the corridor. The study in the north-west has no doorway: nothing can walk into it.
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
public static class HouseLayout
{
    public const float FloorY = 10f;
    public const float WallHeight = 2.8f;
    public const float WallThickness = 0.2f;
    public const float DoorWidth = 1.2f;

    public static readonly Vector3 PlayerStart = new(11f, 10f, 9f);
    public const float PlayerStartYaw = -181f;

    /// <summary>The exit door's opening on the living room's south wall.</summary>
    public static readonly Vector3 ExitDoorCenter = new(13f, FloorY + 1.05f, -10f);

    static readonly Color FloorWood = new(0.23f, 0.17f, 0.12f);
    static readonly Color Tiles = new(0.30f, 0.31f, 0.30f);
    static readonly Color Plaster = new(0.36f, 0.34f, 0.30f);
    static readonly Color Wallpaper = new(0.27f, 0.22f, 0.20f);
    static readonly Color CeilingGrey = new(0.20f, 0.20f, 0.19f);
    static readonly Color DarkWood = new(0.18f, 0.11f, 0.07f);
    static readonly Color Fabric = new(0.25f, 0.08f, 0.07f);
    static readonly Color Linen = new(0.45f, 0.43f, 0.38f);
    static readonly Color Ceramic = new(0.62f, 0.62f, 0.58f);
    static readonly Color Metal = new(0.30f, 0.31f, 0.33f);
    static readonly Color DoorPaint = new(0.26f, 0.16f, 0.10f);

    public static IReadOnlyList<HousePiece> Pieces { get; } = Build();

    public static IReadOnlyList<HouseLamp> Lamps { get; } = new HouseLamp[]
    {
        new("Bedside lamp", new(14.6f, FloorY + 0.9f, 10.8f), new(1.0f, 0.62f, 0.32f), 0.9f, 4.5f),
        new("Corridor bulb", new(9.0f, FloorY + 2.5f, 2.2f), new(0.9f, 0.75f, 0.55f), 0.8f, 5.5f),
        new("Kitchen strip", new(3.0f, FloorY + 2.6f, -6.0f), new(0.55f, 0.75f, 0.70f), 0.6f, 5.0f),
        new("Living room candle", new(12.5f, FloorY + 0.95f, -5.0f), new(1.0f, 0.45f, 0.18f), 0.8f, 3.5f),
        new("Bathroom light", new(21.0f, FloorY + 2.6f, -5.0f), new(0.6f, 0.7f, 0.9f), 0.35f, 4.0f),
    };

    /// <summary>Patrol waypoints of the monster, in walking order.</summary>
    public static IReadOnlyList<Vector3> Waypoints { get; } = new Vector3[]
    {
        new(21.0f, FloorY, 2.0f),   // corridor, east end
        new(20.0f, FloorY, 8.0f),   // store room
        new(12.0f, FloorY, 2.0f),   // corridor, middle
        new(4.0f, FloorY, -5.0f),   // kitchen
        new(12.0f, FloorY, -6.0f),  // living room
        new(21.0f, FloorY, -6.0f),  // bathroom
        new(3.0f, FloorY, 2.0f),    // corridor, west end
        new(9.0f, FloorY, 7.0f),    // bedroom, by the door
    };

    /// <summary>Where the cabinets, pickups and hurdles go (names say what).</summary>
    public static IReadOnlyDictionary<string, Vector3> Spots { get; } = new Dictionary<string, Vector3>
    {
        ["Bedroom wardrobe"] = new(15.2f, FloorY, 6.0f),
        ["Kitchen cabinet"] = new(0.5f, FloorY, -3.0f),
        ["Living room drawer"] = new(17.4f, FloorY, -2.0f),
        ["Store shelf"] = new(23.4f, FloorY, 9.0f),
        ["Bathroom cabinet"] = new(23.5f, FloorY, -8.5f),
        ["Exit hurdles"] = new(13f, FloorY + 1.05f, -9.85f),
        ["Monster start"] = new(21.0f, FloorY, -3.0f),
    };

    static List<HousePiece> Build()
    {
        var p = new List<HousePiece>();
        float y = FloorY;
        float wallY = y + WallHeight / 2f;

        // Floors: one slab under the whole house, and tiles in the kitchen and bathroom.
        p.Add(new("Floor", PieceKind.Floor, new(12f, y - 0.1f, 1f), new(24.4f, 0.2f, 22.4f), FloorWood, Surface: Surface.Boards));
        p.Add(new("Kitchen tiles", PieceKind.Floor, new(4f, y - 0.095f, -5f), new(8f, 0.2f, 10f), Tiles, Surface: Surface.Tiles));
        p.Add(new("Bathroom tiles", PieceKind.Floor, new(21f, y - 0.095f, -5f), new(6f, 0.2f, 10f), Tiles, Surface: Surface.Tiles));
        p.Add(new("Ceiling", PieceKind.Ceiling, new(12f, y + WallHeight + 0.1f, 1f), new(24.4f, 0.2f, 22.4f), CeilingGrey, Surface: Surface.Plaster));

        // Outer walls.
        p.Add(Wall("North wall", new(0f, 12f), new(24f, 12f), Wallpaper));
        p.Add(Wall("West wall", new(0f, -10f), new(0f, 12f), Plaster));
        p.Add(Wall("East wall", new(24f, -10f), new(24f, 12f), Plaster));
        WallWithDoors(p, "South wall", -10f, 0f, 24f, Plaster, 13f);   // the exit door's opening

        // The corridor's two long walls, with a doorway into each room that has one.
        WallWithDoors(p, "Corridor north wall", 4f, 0f, 24f, Wallpaper, 9.5f, 20f);          // bedroom, store (study: none)
        WallWithDoors(p, "Corridor south wall", 0f, 0f, 24f, Wallpaper, 5.5f, 12f, 21.5f);   // kitchen, living room, bathroom

        // Walls between rooms.
        p.Add(Wall("Study wall", new(6f, 4f), new(6f, 12f), Wallpaper));
        p.Add(Wall("Store wall", new(16f, 4f), new(16f, 12f), Wallpaper));
        p.Add(Wall("Kitchen wall", new(8f, -10f), new(8f, 0f), Plaster));
        p.Add(Wall("Bathroom wall", new(18f, -10f), new(18f, 0f), Ceramic));

        // The exit door, shut in its opening.
        p.Add(new("Exit door", PieceKind.Door, ExitDoorCenter, new(DoorWidth, 2.1f, 0.12f), DoorPaint, Surface: Surface.Wood));

        // Bedroom.
        p.Add(Furniture("Bed", new(14.0f, y + 0.3f, 10.6f), new(2.0f, 0.6f, 2.4f), Linen));
        p.Add(Furniture("Bed head", new(14.0f, y + 0.6f, 11.85f), new(2.0f, 1.2f, 0.1f), DarkWood));
        p.Add(Furniture("Bedside table", new(15.4f, y + 0.3f, 11.5f), new(0.5f, 0.6f, 0.5f), DarkWood));
        p.Add(Furniture("Bedroom wardrobe", new(15.5f, y + 1.0f, 6.0f), new(0.8f, 2.0f, 1.6f), DarkWood));
        p.Add(Furniture("Dresser", new(12.9f, y + 0.45f, 4.35f), new(1.3f, 0.9f, 0.45f), DarkWood));
        p.Add(Furniture("Picture frame", new(11.3f, y + 1.65f, 4.12f), new(0.6f, 0.75f, 0.04f), DarkWood));
        p.Add(Furniture("Chair", new(7.2f, y + 0.45f, 10.8f), new(0.5f, 0.9f, 0.5f), DarkWood, 20f));

        // Study (shut away).
        p.Add(Furniture("Desk", new(3.0f, y + 0.38f, 10.8f), new(1.6f, 0.76f, 0.8f), DarkWood));
        p.Add(Furniture("Bookcase", new(0.4f, y + 1.0f, 7.0f), new(0.5f, 2.0f, 2.0f), DarkWood));

        // Store room.
        p.Add(Furniture("Store shelf", new(23.5f, y + 0.9f, 9.0f), new(0.6f, 1.8f, 2.4f), Metal));
        p.Add(Furniture("Crates", new(18.0f, y + 0.4f, 10.8f), new(1.2f, 0.8f, 1.0f), DarkWood, 10f));
        p.Add(Furniture("Old boiler", new(22.9f, y + 0.9f, 5.0f), new(1.0f, 1.8f, 1.0f), Metal));

        // Corridor.
        p.Add(Furniture("Sideboard", new(16.0f, y + 0.45f, 3.65f), new(1.6f, 0.9f, 0.45f), DarkWood));

        // Kitchen.
        p.Add(Furniture("Counter", new(0.45f, y + 0.45f, -5.5f), new(0.7f, 0.9f, 6.0f), Ceramic));
        p.Add(Furniture("Kitchen cabinet", new(0.35f, y + 1.0f, -3.0f), new(0.5f, 2.0f, 1.0f), DarkWood));
        p.Add(Furniture("Kitchen table", new(4.5f, y + 0.38f, -6.0f), new(1.4f, 0.76f, 0.9f), DarkWood));
        p.Add(Furniture("Fridge", new(7.35f, y + 0.9f, -9.3f), new(0.8f, 1.8f, 0.8f), Ceramic));

        // Living room.
        p.Add(Furniture("Sofa", new(12.0f, y + 0.4f, -2.0f), new(2.4f, 0.8f, 0.9f), Fabric));
        p.Add(Furniture("Low table", new(12.5f, y + 0.25f, -5.0f), new(1.2f, 0.5f, 0.7f), DarkWood));
        p.Add(Furniture("Armchair", new(9.2f, y + 0.4f, -6.5f), new(0.9f, 0.8f, 0.9f), Fabric, -30f));
        p.Add(Furniture("Living room drawer", new(17.55f, y + 0.5f, -2.0f), new(0.5f, 1.0f, 1.4f), DarkWood));
        p.Add(Furniture("Piano", new(9.0f, y + 0.6f, -9.55f), new(1.5f, 1.2f, 0.6f), DarkWood));

        // Bathroom.
        p.Add(Furniture("Bathtub", new(22.9f, y + 0.3f, -4.0f), new(1.8f, 0.6f, 0.8f), Ceramic, 90f));
        p.Add(Furniture("Sink", new(19.0f, y + 0.45f, -9.5f), new(0.7f, 0.9f, 0.5f), Ceramic));
        p.Add(Furniture("Bathroom cabinet", new(23.6f, y + 1.2f, -8.5f), new(0.4f, 0.8f, 0.8f), Ceramic));

        return p;
    }

    static HousePiece Wall(string name, Vector2 from, Vector2 to, Color color)
    {
        float y = FloorY + WallHeight / 2f;
        var mid = (from + to) / 2f;
        bool alongX = MathF.Abs(to.X - from.X) > MathF.Abs(to.Y - from.Y);
        float length = alongX ? MathF.Abs(to.X - from.X) + WallThickness : MathF.Abs(to.Y - from.Y) + WallThickness;
        var size = alongX ? new Vector3(length, WallHeight, WallThickness) : new Vector3(WallThickness, WallHeight, length);
        return new HousePiece(name, PieceKind.Wall, new Vector3(mid.X, y, mid.Y), size, color, Surface: WallSurface(color));
    }

    /// <summary>A wall along X at <paramref name="z"/> from x0 to x1 with doorways centred at the given x values.</summary>
    static void WallWithDoors(List<HousePiece> p, string name, float z, float x0, float x1, Color color, params float[] doors)
    {
        float start = x0 - WallThickness / 2f;
        int n = 0;
        float lintelH = WallHeight - 2.1f;
        foreach (float d in doors.Order())
        {
            float a = d - DoorWidth / 2f, b = d + DoorWidth / 2f;
            p.Add(Segment($"{name} {++n}", start, a, z, color));
            p.Add(new HousePiece($"{name} lintel {n}", PieceKind.Wall, new(d, FloorY + 2.1f + lintelH / 2f, z), new(DoorWidth, lintelH, WallThickness), color, Surface: WallSurface(color)));
            start = b;
        }
        p.Add(Segment($"{name} {++n}", start, x1 + WallThickness / 2f, z, color));
    }

    static HousePiece Segment(string name, float xa, float xb, float z, Color color)
        => new(name, PieceKind.Wall, new((xa + xb) / 2f, FloorY + WallHeight / 2f, z), new(xb - xa, WallHeight, WallThickness), color, Surface: WallSurface(color));

    static Surface WallSurface(Color color) => color == Wallpaper ? Surface.Wallpaper : color == Ceramic ? Surface.Tiles : Surface.Plaster;

    static HousePiece Furniture(string name, Vector3 center, Vector3 size, Color color, float yaw = 0f)
        => new(name, PieceKind.Furniture, center, size, color, yaw,
               color == DarkWood ? Surface.Wood : color == Fabric || color == Linen ? Surface.Plaster : Surface.Plain);
}
