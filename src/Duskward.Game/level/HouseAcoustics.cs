using System.Numerics;
using Duskward.Game.Art;
using Duskward.Game.SceneData;
using Duskward.Platform;

namespace Duskward.Game.Level;

/// <summary>One opening as sound passes it: the gap's ends on the wall line, the rooms it joins, and its door.</summary>
internal sealed class SoundGap
{
    /// <summary>The opening's id in the scene table.</summary>
    public string id = "";
    public int a, b;
    public Vector2 from, to;
    /// <summary>The door hung in it, or null for a bare doorway; a door that is gone counts as open.</summary>
    public Transform? door;
    /// <summary>How far the door stands open, in degrees from shut.</summary>
    public float angle = 180f;

    /// <summary>What the door adds to the occlusion: nothing standing wide, most of a wall when shut.</summary>
    public float DoorCost
    {
        get
        {
            if (door is null || !door.gameObject.IsAlive() || !door.gameObject.activeInHierarchy) return 0f;
            return HouseOcclusion.ShutDoor * Math.Clamp(1f - angle / HouseOcclusion.WideOpen, 0f, 1f);
        }
    }
}

/// <summary>
/// What lies between two places in the house, for the audio layer: nothing within a room; between rooms, the
/// cheapest way the sound has, either straight through the wall (most of the way to silence) or through the
/// doorways between them. A doorway in a straight line costs almost nothing; one the sound has to bend around
/// costs more; a door standing in it adds up to nearly a wall's worth when shut. Rooms are rectangles, so every
/// query is a few comparisons; nothing is allocated after construction.
/// </summary>
public sealed class HouseOcclusion : IAudioOcclusion
{
    /// <summary>A wall between two rooms that touch; rooms further apart are behind walls twice over.</summary>
    public const float Wall = 0.9f;
    /// <summary>A shut door adds this much; a door opened to <see cref="WideOpen"/> degrees or more adds nothing.</summary>
    public const float ShutDoor = 0.75f;
    public const float WideOpen = 80f;
    /// <summary>Through a doorway in a straight line; and round its jamb, when the line misses the gap.</summary>
    public const float InLine = 0.05f, AroundJamb = 0.35f;
    /// <summary>A place outside every room (out of the house) heard from inside, or the other way round.</summary>
    public const float Outside = 0.9f;

    private readonly FloorRect[] _rooms;
    private readonly SoundGap[] _gaps;
    private readonly bool[,] _touch;
    // For each pair of rooms, the gaps joining them directly, and the pairs of gaps through one room between.
    private readonly int[][][] _direct;
    private readonly (int first, int second)[][][] _twoStep;

    internal HouseOcclusion(FloorRect[] rooms, SoundGap[] gaps)
    {
        _rooms = rooms;
        _gaps = gaps;
        int n = rooms.Length;
        _touch = new bool[n, n];
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
                _touch[i, j] = i != j && Touch(rooms[i], rooms[j]);
        _direct = new int[n][][];
        _twoStep = new (int, int)[n][][];
        for (int i = 0; i < n; i++)
        {
            _direct[i] = new int[n][];
            _twoStep[i] = new (int, int)[n][];
            for (int j = 0; j < n; j++)
            {
                _direct[i][j] = Enumerable.Range(0, gaps.Length).Where(g => Joins(gaps[g], i, j)).ToArray();
                var pairs = new List<(int, int)>();
                for (int g = 0; g < gaps.Length; g++)
                    for (int h = 0; h < gaps.Length; h++)
                    {
                        if (g == h) continue;
                        int mid = gaps[g].a == i ? gaps[g].b : gaps[g].b == i ? gaps[g].a : -1;
                        if (mid < 0 || mid == j || !Joins(gaps[h], mid, j)) continue;
                        pairs.Add((g, h));
                    }
                _twoStep[i][j] = [.. pairs];
            }
        }
    }

    /// <summary>The house of a scene table: its rooms, and its openings with their doors as the table hangs them.</summary>
    public static HouseOcclusion From(SceneDescription scene)
    {
        var rooms = new List<FloorRect>();
        var index = new Dictionary<string, int>();
        foreach (var e in scene.Entries)
            if (e is Room r)
            {
                index[r.Id] = rooms.Count;
                rooms.Add(r.Floor);
            }
        var gaps = new List<SoundGap>();
        foreach (var e in scene.Entries)
            if (e is Opening o && index.TryGetValue(o.Joins.Id, out int a) && index.TryGetValue(o.To.Id, out int b)
                && RoomMap.SharedEdge(rooms[a], rooms[b], o.At, o.Width) is var (from, to))
                gaps.Add(new SoundGap { id = o.Id, a = a, b = b, from = from, to = to, angle = o.Door?.Angle ?? 180f });
        return new HouseOcclusion([.. rooms], [.. gaps]);
    }

    /// <summary>The gaps, in table order, so the built level can hand each its door.</summary>
    internal IReadOnlyList<SoundGap> Gaps => _gaps;

    /// <summary>The room holding the point (floor x, z), or -1 outside the house.</summary>
    public int RoomAt(Vector3 p)
    {
        for (int i = 0; i < _rooms.Length; i++)
            if (_rooms[i].Contains(p.X, p.Z)) return i;
        return -1;
    }

    public float Occlusion(Vector3 listener, Vector3 source)
    {
        int a = RoomAt(listener), b = RoomAt(source);
        if (a == b) return 0f;
        if (a < 0 || b < 0) return Outside;
        var l = new Vector2(listener.X, listener.Z);
        var s = new Vector2(source.X, source.Z);
        float best = _touch[a, b] ? Wall : 1f;
        foreach (int g in _direct[a][b])
        {
            var gap = _gaps[g];
            float cost = (Crosses(l, s, gap) ? InLine : AroundJamb) + gap.DoorCost;
            if (cost < best) best = cost;
        }
        foreach (var (g, h) in _twoStep[a][b])
        {
            var first = _gaps[g];
            var second = _gaps[h];
            bool straight = Crosses(l, s, first) && Crosses(l, s, second);
            float cost = (straight ? 2f * InLine : 2f * AroundJamb) + first.DoorCost + second.DoorCost;
            if (cost < best) best = cost;
        }
        return MathF.Min(best, 1f);
    }

    /// <summary>Whether the straight line from l to s goes through the gap.</summary>
    private static bool Crosses(Vector2 l, Vector2 s, SoundGap gap)
    {
        var r = s - l;
        var e = gap.to - gap.from;
        float den = r.X * e.Y - r.Y * e.X;
        if (MathF.Abs(den) < 1e-6f) return false;
        var d = gap.from - l;
        float t = (d.X * e.Y - d.Y * e.X) / den;
        float u = (d.X * r.Y - d.Y * r.X) / den;
        return t is >= 0f and <= 1f && u is >= 0f and <= 1f;
    }

    private static bool Joins(SoundGap g, int i, int j) => (g.a == i && g.b == j) || (g.a == j && g.b == i);

    /// <summary>Whether two rooms share a stretch of wall.</summary>
    private static bool Touch(FloorRect p, FloorRect q)
    {
        const float eps = 0.02f;
        bool alongX = MathF.Min(p.X1, q.X1) - MathF.Max(p.X0, q.X0) > eps;
        bool alongZ = MathF.Min(p.Z1, q.Z1) - MathF.Max(p.Z0, q.Z0) > eps;
        bool meetZ = MathF.Abs(p.Z1 - q.Z0) < eps || MathF.Abs(q.Z1 - p.Z0) < eps;
        bool meetX = MathF.Abs(p.X1 - q.X0) < eps || MathF.Abs(q.X1 - p.X0) < eps;
        return (alongX && meetZ) || (alongZ && meetX);
    }
}

/// <summary>What the player's shoes meet: the boards, tiles (and bare concrete), or carpet and rugs.</summary>
public enum Footing { Boards, Tiles, Carpet }

/// <summary>
/// The floor underfoot, read from the scene table: each room's floor finish, and the rugs laid on it (a rug wins
/// over the floor it lies on). Queries are a few comparisons and allocate nothing.
/// </summary>
public sealed class FloorMap
{
    public static readonly FloorMap Empty = new([], [], []);

    private readonly FloorRect[] _rooms;
    private readonly Footing[] _floors;
    private readonly (Vector2 centre, Vector2 half, float cos, float sin)[] _rugs;

    private FloorMap(FloorRect[] rooms, Footing[] floors, (Vector2, Vector2, float, float)[] rugs)
    {
        _rooms = rooms;
        _floors = floors;
        _rugs = rugs;
    }

    public static FloorMap From(SceneDescription scene)
    {
        var rooms = new List<FloorRect>();
        var floors = new List<Footing>();
        var rugs = new List<(Vector2, Vector2, float, float)>();
        foreach (var e in scene.Entries)
        {
            if (e is Room r)
            {
                rooms.Add(r.Floor);
                floors.Add(FootingOf(r.FloorFinish.Surface));
            }
            else if (e is Furnishing { Kind: FurnitureKind.Rug } rug)
            {
                float yaw = rug.Yaw * MathF.PI / 180f;
                rugs.Add((new Vector2(rug.Center.X, rug.Center.Z), new Vector2(rug.Size.X / 2f, rug.Size.Z / 2f), MathF.Cos(yaw), MathF.Sin(yaw)));
            }
        }
        return new FloorMap([.. rooms], [.. floors], [.. rugs]);
    }

    /// <summary>Boards and wood sound as boards; tiles and the bare concrete of the store sound hard.</summary>
    public static Footing FootingOf(Surface floor) => floor switch
    {
        Surface.Tiles or Surface.Plaster or Surface.Plain => Footing.Tiles,
        _ => Footing.Boards,
    };

    /// <summary>What is underfoot at the point; boards outside every room.</summary>
    public Footing At(Vector3 p)
    {
        foreach (var (centre, half, cos, sin) in _rugs)
        {
            // Into the rug's own frame: a yaw turns clockwise seen from above.
            float dx = p.X - centre.X, dz = p.Z - centre.Y;
            float x = dx * cos - dz * sin, z = dx * sin + dz * cos;
            if (MathF.Abs(x) <= half.X && MathF.Abs(z) <= half.Y) return Footing.Carpet;
        }
        for (int i = 0; i < _rooms.Length; i++)
            if (_rooms[i].Contains(p.X, p.Z)) return _floors[i];
        return Footing.Boards;
    }
}

/// <summary>
/// How each room of the house sounds, from its measures and what it is made of: the longest wall sets how far
/// apart the echoes are (the corridor's come late), hard floors ring longer and brighter (the tiled bathroom and
/// kitchen), rugs and bare boards soak the highs up.
/// </summary>
public static class RoomSound
{
    public static RoomReverb Of(FloorRect floor, Surface floorSurface, float rugArea)
    {
        float longest = MathF.Max(floor.Width, floor.Depth);
        float size = Math.Clamp((longest - 3f) / 18f, 0.1f, 1f);
        float hard = floorSurface switch { Surface.Tiles => 1f, Surface.Plaster or Surface.Plain => 0.8f, _ => 0.45f };
        float soft = Math.Clamp(rugArea / MathF.Max(1f, floor.Area), 0f, 0.5f);
        float decay = 0.25f + 0.55f * hard - 0.5f * soft;
        float damping = 0.7f - 0.55f * hard + 0.6f * soft;
        float wet = 0.12f + 0.2f * hard + 0.1f * size;
        return new RoomReverb(size, decay, damping, wet).Clamped();
    }
}

/// <summary>
/// The house's acoustics while the level runs: it gives the audio layer the house's occlusion, and once a frame,
/// after everything has moved, the reverb of the room the listener stands in (none outside the house). A player
/// hidden in a wardrobe hears the house through its doors as well (less as they swing open), in the dead sound of
/// a cupboard full of clothes. Turned off (by an ending), it hands both back.
/// </summary>
public sealed class HouseAcoustics : Component, IAudioOcclusion
{
    public HouseOcclusion? occlusion;
    /// <summary>The reverb of each room, in the occlusion's room order.</summary>
    public RoomReverb[] rooms = [];
    /// <summary>What shut wardrobe doors add between the hidden player and the house.</summary>
    public float wardrobeDoors = 0.4f;
    /// <summary>Inside a wardrobe: a tiny space, its clothes soaking up everything.</summary>
    public static readonly RoomReverb Wardrobe = new(0.05f, 0.25f, 0.9f, 0.12f);

    /// <summary>The room the listener was last heard in, or -1.</summary>
    public int listenerRoom { get; private set; } = -1;
    /// <summary>What the listener's hiding place adds to every sound now (0 when not hiding).</summary>
    public float hiddenBehind { get; private set; }

    private HidingPlace[] _hiding = [];

    protected override void Start() => _hiding = FindObjectsOfType<HidingPlace>();

    protected override void OnEnable()
    {
        if (occlusion is not null) AudioListener.occlusion = this;
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(AudioListener.occlusion, this)) AudioListener.occlusion = null;
        AudioListener.reverb = RoomReverb.None;
    }

    /// <summary>The house's occlusion, and on top of it the hiding place the listener is shut in.</summary>
    public float Occlusion(Vector3 listener, Vector3 source)
        => occlusion is null ? 0f : MathF.Min(1f, occlusion.Occlusion(listener, source) + hiddenBehind);

    protected override void LateUpdate()
    {
        if (occlusion is null) return;
        var ears = AudioListener.active;
        listenerRoom = ears is null ? -1 : occlusion.RoomAt(ears.transform.position);
        var reverb = listenerRoom >= 0 && listenerRoom < rooms.Length ? rooms[listenerRoom] : RoomReverb.None;
        hiddenBehind = 0f;
        foreach (var place in _hiding)
        {
            if (!place.IsAlive() || place.kind != HidingKind.Wardrobe || place.phase != HidingPlace.Phase.Hidden) continue;
            hiddenBehind = wardrobeDoors * (1f - Math.Clamp(place.doorsOpen, 0f, 1f));
            reverb = Wardrobe;
        }
        AudioListener.reverb = reverb;
    }
}
