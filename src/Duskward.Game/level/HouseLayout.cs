using System.Numerics;
using Duskward.Platform;

namespace Duskward.Game.Level;

/// <summary>
/// The house's measures, and the shapes its table is written in: walls between two points, walls with doorways,
/// furniture. Every wall is <see cref="WallHeight"/> tall, standing on the floor at <see cref="FloorY"/>.
/// </summary>
public static class HouseLayout
{
    public const float FloorY = 10f;
    public const float WallHeight = 2.8f;
    public const float WallThickness = 0.2f;
    public const float DoorWidth = 1.2f;
    /// <summary>Doorways are this tall; a lintel fills the wall above.</summary>
    public const float DoorHeight = 2.1f;

    /// <summary>A straight wall from <paramref name="from"/> to <paramref name="to"/> (x, z on the floor), along X or Z.</summary>
    public static Piece Wall(string id, Vector2 from, Vector2 to, Finish finish)
    {
        float y = FloorY + WallHeight / 2f;
        var mid = (from + to) / 2f;
        bool alongX = MathF.Abs(to.X - from.X) > MathF.Abs(to.Y - from.Y);
        float length = alongX ? MathF.Abs(to.X - from.X) + WallThickness : MathF.Abs(to.Y - from.Y) + WallThickness;
        var size = alongX ? new Vector3(length, WallHeight, WallThickness) : new Vector3(WallThickness, WallHeight, length);
        return new Piece(id, PieceKind.Wall, new Vector3(mid.X, y, mid.Y), size, finish);
    }

    /// <summary>
    /// A wall along X at <paramref name="z"/> from x0 to x1 with doorways centred at the given x values: segments
    /// "<paramref name="id"/> 1", "… 2", … between the doorways and a lintel "… lintel 1", … over each.
    /// </summary>
    public static IEnumerable<Piece> WallWithDoors(string id, float z, float x0, float x1, Finish finish, params float[] doors)
    {
        float start = x0 - WallThickness / 2f;
        int n = 0;
        float lintelH = WallHeight - DoorHeight;
        foreach (float d in doors.Order())
        {
            float a = d - DoorWidth / 2f, b = d + DoorWidth / 2f;
            yield return Segment($"{id} {++n}", start, a, z, finish);
            yield return new Piece($"{id} lintel {n}", PieceKind.Wall, new(d, FloorY + DoorHeight + lintelH / 2f, z),
                                   new(DoorWidth, lintelH, WallThickness), finish);
            start = b;
        }
        yield return Segment($"{id} {++n}", start, x1 + WallThickness / 2f, z, finish);
    }

    static Piece Segment(string id, float xa, float xb, float z, Finish finish)
        => new(id, PieceKind.Wall, new((xa + xb) / 2f, FloorY + WallHeight / 2f, z), new(xb - xa, WallHeight, WallThickness), finish);

    public static Piece Furniture(string id, Vector3 center, Vector3 size, Finish finish, float yaw = 0f)
        => new(id, PieceKind.Furniture, center, size, finish, yaw);
}
