using System.Numerics;
using Duskward.Game.SceneData;

namespace Duskward.Game.Level;

/// <summary>One room as the map knows it. Floor coordinates: X is the world's x, Y the world's z.</summary>
public readonly record struct RoomInfo(string Id, string Label, FloorRect Floor, float Height)
{
    public float Volume => Floor.Area * Height;
}

/// <summary>
/// One opening as the map knows it: the rooms it joins (indices into <see cref="RoomMap.Rooms"/>), the gap's two
/// ends on the wall's centre line, and whether sight passes (no door, or a door standing open).
/// </summary>
public readonly record struct Portal(string Id, int A, int B, Vector2 From, Vector2 To, bool Open)
{
    public Vector2 Middle => (From + To) / 2f;
    public float Width => Vector2.Distance(From, To);
    /// <summary>The room on the other side from <paramref name="room"/>.</summary>
    public int Other(int room) => room == A ? B : A;
}

/// <summary>
/// The rooms of a scene and the openings between them, read from its table once, as plain arrays: which room a
/// point is in, which rooms an opening joins, which openings a room has, and which rooms can see which. Made by
/// <see cref="From"/>; the queries allocate nothing.
/// </summary>
/// <remarks>
/// Sight between rooms: a room sees itself, every room an open opening joins it to, and a room farther on when a
/// straight line crosses every opening of the chain in turn, each of them across (never along its wall). Rooms
/// are rectangles, so such a line stays inside each room it passes. The line is looked for between a few
/// points spread over the first and the last opening, so a sliver of sight near a jamb may be missed.
/// </remarks>
public sealed class RoomMap
{
    public static readonly RoomMap Empty = new([], []);

    private readonly RoomInfo[] _rooms;
    private readonly Portal[] _portals;
    private readonly int[][] _portalsOf;
    private readonly bool[,] _sees;
    private readonly int[][] _seenFrom;

    public IReadOnlyList<RoomInfo> Rooms => _rooms;
    public IReadOnlyList<Portal> Openings => _portals;

    private RoomMap(RoomInfo[] rooms, Portal[] portals)
    {
        _rooms = rooms;
        _portals = portals;
        _portalsOf = new int[rooms.Length][];
        for (int r = 0; r < rooms.Length; r++)
        {
            var list = new List<int>();
            for (int p = 0; p < portals.Length; p++)
                if (portals[p].A == r || portals[p].B == r) list.Add(p);
            _portalsOf[r] = [.. list];
        }
        _sees = new bool[rooms.Length, rooms.Length];
        for (int r = 0; r < rooms.Length; r++) Look(r, r, new List<int>(), new bool[rooms.Length]);
        _seenFrom = new int[rooms.Length][];
        for (int r = 0; r < rooms.Length; r++)
            _seenFrom[r] = [.. Enumerable.Range(0, rooms.Length).Where(o => _sees[r, o])];
    }

    /// <summary>The map of <paramref name="scene"/>'s <see cref="Room"/> and <see cref="Opening"/> entries (a table that passed its check).</summary>
    public static RoomMap From(SceneDescription scene)
    {
        var rooms = new List<RoomInfo>();
        var index = new Dictionary<string, int>();
        foreach (var e in scene.Entries)
            if (e is Room r)
            {
                index[r.Id] = rooms.Count;
                rooms.Add(new RoomInfo(r.Id, r.Label, r.Floor, r.Height));
            }

        var portals = new List<Portal>();
        foreach (var e in scene.Entries)
            if (e is Opening o && index.TryGetValue(o.Joins.Id, out int a) && index.TryGetValue(o.To.Id, out int b)
                && SharedEdge(rooms[a].Floor, rooms[b].Floor, o.At, o.Width) is var (from, to))
                portals.Add(new Portal(o.Id, a, b, from, to, Open: o.Door is not { IsShut: true }));
        return new RoomMap([.. rooms], [.. portals]);
    }

    /// <summary>The index of the room with this id, or -1.</summary>
    public int IndexOf(string roomId)
    {
        for (int i = 0; i < _rooms.Length; i++)
            if (_rooms[i].Id == roomId) return i;
        return -1;
    }

    /// <summary>
    /// The index of the room whose floor holds the world point (its height is not looked at), or -1 outside every
    /// room. A point on the line two rooms share belongs to the one listed first.
    /// </summary>
    public int RoomAt(Vector3 point)
    {
        for (int i = 0; i < _rooms.Length; i++)
            if (_rooms[i].Floor.Contains(point.X, point.Z)) return i;
        return -1;
    }

    /// <summary>The openings of a room (indices into <see cref="Openings"/>).</summary>
    public IReadOnlyList<int> OpeningsOf(int room) => _portalsOf[room];

    /// <summary>Whether anything in room <paramref name="from"/> can see into room <paramref name="to"/> (either way round: sight is mutual).</summary>
    public bool CanSee(int from, int to) => from >= 0 && to >= 0 && _sees[from, to];

    /// <summary>Every room seen from a room, itself first among them in index order.</summary>
    public IReadOnlyList<int> SeenFrom(int room) => _seenFrom[room];

    /// <summary>
    /// The two ends of an opening <paramref name="width"/> wide centred at <paramref name="at"/> on the edge rooms
    /// <paramref name="a"/> and <paramref name="b"/> share, or null when the rooms share no edge there or the edge
    /// is too short for the gap.
    /// </summary>
    public static (Vector2 from, Vector2 to)? SharedEdge(FloorRect a, FloorRect b, Vector2 at, float width)
    {
        const float eps = 0.02f;
        float half = width / 2f;
        // An edge across x (a wall running along z) at the x both rooms meet at.
        foreach (float x in (ReadOnlySpan<float>)[a.X0, a.X1])
            if ((Near(x, b.X0) || Near(x, b.X1)) && Near(at.X, x))
            {
                float lo = MathF.Max(a.Z0, b.Z0), hi = MathF.Min(a.Z1, b.Z1);
                if (at.Y - half >= lo - eps && at.Y + half <= hi + eps) return (new(x, at.Y - half), new(x, at.Y + half));
            }
        foreach (float z in (ReadOnlySpan<float>)[a.Z0, a.Z1])
            if ((Near(z, b.Z0) || Near(z, b.Z1)) && Near(at.Y, z))
            {
                float lo = MathF.Max(a.X0, b.X0), hi = MathF.Min(a.X1, b.X1);
                if (at.X - half >= lo - eps && at.X + half <= hi + eps) return (new(at.X - half, z), new(at.X + half, z));
            }
        return null;

        static bool Near(float p, float q) => MathF.Abs(p - q) < eps;
    }

    // Walks outwards from room `from` through open openings, keeping the chain crossed so far, and marks each
    // room a straight line can reach through the whole chain.
    private void Look(int from, int at, List<int> chain, bool[] onChain)
    {
        _sees[from, at] = true;
        onChain[at] = true;
        foreach (int p in _portalsOf[at])
        {
            var portal = _portals[p];
            int next = portal.Other(at);
            if (!portal.Open || onChain[next]) continue;
            chain.Add(p);
            if (LineThrough(chain)) Look(from, next, chain, onChain);
            chain.RemoveAt(chain.Count - 1);
        }
        onChain[at] = false;
    }

    private const int Samples = 7;

    /// <summary>Whether one straight line crosses every opening of the chain, in order and each across.</summary>
    private bool LineThrough(List<int> chain)
    {
        if (chain.Count == 1) return true;
        var first = _portals[chain[0]];
        var last = _portals[chain[^1]];
        for (int i = 0; i < Samples; i++)
        for (int j = 0; j < Samples; j++)
        {
            var p = Vector2.Lerp(first.From, first.To, (i + 0.5f) / Samples);
            var q = Vector2.Lerp(last.From, last.To, (j + 0.5f) / Samples);
            if (Crosses(first, p, q) && Crosses(last, p, q) && Between(chain, p, q)) return true;
        }
        return false;
    }

    private bool Between(List<int> chain, Vector2 p, Vector2 q)
    {
        float before = 0f;
        for (int k = 1; k < chain.Count - 1; k++)
        {
            var o = _portals[chain[k]];
            if (!Crosses(o, p, q)) return false;
            var (t, u) = Intersect(p, q, o.From, o.To);
            if (t <= before || t >= 1f || u < 0f || u > 1f) return false;
            before = t;
        }
        return true;
    }

    /// <summary>Whether the line p→q goes across the opening's wall, not along it.</summary>
    private static bool Crosses(in Portal o, Vector2 p, Vector2 q)
    {
        var d = Vector2.Normalize(q - p);
        var w = Vector2.Normalize(o.To - o.From);
        return MathF.Abs(d.X * w.Y - d.Y * w.X) > 0.05f;
    }

    /// <summary>Where segment p→q meets segment a→b: t along p→q, u along a→b.</summary>
    private static (float t, float u) Intersect(Vector2 p, Vector2 q, Vector2 a, Vector2 b)
    {
        var r = q - p;
        var s = b - a;
        float den = r.X * s.Y - r.Y * s.X;
        var ap = a - p;
        return ((ap.X * s.Y - ap.Y * s.X) / den, (ap.X * r.Y - ap.Y * r.X) / den);
    }
}
