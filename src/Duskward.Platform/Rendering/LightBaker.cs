using System.Numerics;

namespace Duskward.Platform;

/// <summary>A fixed light as the bake sees it.</summary>
public readonly record struct BakeLight(Vector3 Position, Vector3 Direction, Vector3 Color, float Range, bool Directional, bool Live);

/// <summary>One static surface to bake: its mesh's vertices, normals and triangles already in world space.</summary>
public sealed class BakeSurface(Vector3[] positions, Vector3[] normals, int[] triangles)
{
    public readonly Vector3[] Positions = positions;
    public readonly Vector3[] Normals = normals;
    public readonly int[] Triangles = triangles;
}

/// <summary>Where one chart of a surface lies in the light map, and how its plane maps onto it.</summary>
public struct LightmapChart
{
    public int Surface;
    /// <summary>The chart's triangles (indices into the surface's triangle list, by three).</summary>
    public int[] Faces;
    public Vector3 Normal, U, V;
    /// <summary>The chart's smallest plane coordinates (along U and V), in world units.</summary>
    public Vector2 Min;
    /// <summary>Its corner in the atlas and size in texels, a texel of border all round included.</summary>
    public int X, Y, Width, Height;
    /// <summary>The whole chart is one texel: a small piece, or one no one sees.</summary>
    public bool Single;
    /// <summary>A point of the chart near its middle, and the surface's normal there.</summary>
    public Vector3 Middle;
}

/// <summary>
/// Bakes the light of a scene's fixed lights onto its static surfaces, once: each surface is cut into charts (its
/// flat pieces: triangles that touch and face the same way), the charts are packed into one atlas of texels about
/// <see cref="TexelSize"/> across, and each texel gets the light that reaches its point of the surface: the
/// ambient, dimmed by how much of the sky above the point nearby geometry hides (ambient occlusion); every fixed
/// point light in range, through a few rays to points spread over the bulb (soft shadows from every static
/// surface); the directional lights, without shadow. A light marked live (a candle) is kept apart in the fourth
/// channel, as its reach alone, so the frame can scale it by the light's brightness of the moment without moving
/// its shadow. The result depends only on the input: the same scene bakes to the same bytes, whichever threads
/// do the work and in whatever order.
/// </summary>
public sealed class LightBaker
{
    /// <summary>The texel values are kept as the square root of the light over this, so the dark end keeps its steps.</summary>
    public const float Range = 4f;
    public const float TexelSize = 0.12f;
    /// <summary>How far nearby geometry darkens a corner.</summary>
    public const float OcclusionRadius = 0.6f;
    /// <summary>Occluders this close to a light do not shadow it: the shade and fitting round a bulb (a lamp lights
    /// the room round it, as through its shade).</summary>
    public const float BulbClearance = 0.3f;
    private const float BulbRadius = 0.06f;
    private const int OcclusionRays = 10, LightRays = 3;
    /// <summary>Rays a chart is judged by: whether it faces out of the house or lies buried in other geometry.</summary>
    private const int JudgeRays = 12;
    private const int MaxChartTexels = 512;

    private readonly IReadOnlyList<BakeSurface> _surfaces;
    private readonly BakeLight[] _lights;
    private readonly Vector3 _ambient;
    private readonly TriangleTree _tree;

    public List<LightmapChart> Charts { get; } = new();
    /// <summary>A line for the benchmarks: charts, single texels, unseen ones, the atlas and the area it covers.</summary>
    public string Summary()
    {
        double area = Charts.Where(c => !c.Single).Sum(c => (double)(c.Width - 2) * (c.Height - 2)) * TexelSize * TexelSize;
        return $"{Charts.Count} charts ({Charts.Count(c => c.Single)} of one texel, {Unseen} of them unseen), {area:F0} m2 at " +
               $"{TexelSize * 100:0} cm a texel, atlas {Width}x{Height}";
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    private readonly IReadOnlyList<Bounds>? _inside;

    /// <param name="inside">Where anyone can be (a scene's rooms): a piece that faces out of every one of them is
    /// never seen. Null takes every piece for one that can be.</param>
    public LightBaker(IReadOnlyList<BakeSurface> surfaces, IReadOnlyList<BakeLight> lights, Vector3 ambient, IReadOnlyList<Bounds>? inside = null)
    {
        _inside = inside;
        _surfaces = surfaces;
        _lights = [.. lights];
        _ambient = ambient;
        var corners = new List<Vector3>();
        foreach (var s in _surfaces)
            foreach (int i in s.Triangles) corners.Add(s.Positions[i]);
        _tree = new TriangleTree(corners.ToArray());
        for (int s = 0; s < surfaces.Count; s++) Chart(s);
        Pack();
    }

    /// <summary>Charts that no one can see (outside the walls, or pressed against other geometry) and get a single
    /// texel.</summary>
    public int Unseen { get; private set; }

    /// <summary>
    /// Whether a flat piece can be seen: one that faces out of every room (an outer wall's outside, a floor's
    /// underside) or lies buried (nearly every ray from its middle meets geometry at once: a wall's top under the
    /// ceiling, an end inside another wall, a rug's underside) cannot.
    /// </summary>
    private bool Seen(Vector3 middle, Vector3 n)
    {
        if (_inside is not null)
        {
            var before = middle + n * 0.05f;
            bool inRoom = false;
            foreach (var room in _inside)
                if (room.Contains(before)) { inRoom = true; break; }
            if (!inRoom) return false;
        }
        var t1 = Mathf.Normalized(Vector3.Cross(MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, n));
        var t2 = Vector3.Cross(n, t1);
        var origin = middle + n * 0.002f;
        int buried = 0;
        for (int r = 0; r < JudgeRays; r++)
        {
            // A fixed spread over the hemisphere: rings of rays, the first straight out.
            float up = r == 0 ? 1f : 0.25f + 0.6f * ((r - 1) % 3) / 2f, angle = r * 2.39996f;
            float across = MathF.Sqrt(1f - up * up);
            var dir = Mathf.Normalized(n * up + t1 * (across * MathF.Cos(angle)) + t2 * (across * MathF.Sin(angle)));
            if (_tree.Blocked(origin, dir, 0.03f)) buried++;
        }
        return buried * 6 < JudgeRays * 5;
    }

    // ---------------------------------------------------------------- charts

    private void Chart(int s)
    {
        var surface = _surfaces[s];
        var p = surface.Positions;
        var tris = surface.Triangles;
        int faces = tris.Length / 3;
        var normal = new Vector3[faces];
        for (int f = 0; f < faces; f++)
            normal[f] = Mathf.Normalized(Vector3.Cross(p[tris[3 * f + 1]] - p[tris[3 * f]], p[tris[3 * f + 2]] - p[tris[3 * f]]));
        // Faces meet along an edge when they share its two corners' positions (to a tenth of a millimetre).
        var byEdge = new Dictionary<(long, long), List<int>>();
        for (int f = 0; f < faces; f++)
            for (int e = 0; e < 3; e++)
            {
                long a = Key(p[tris[3 * f + e]]), b = Key(p[tris[3 * f + (e + 1) % 3]]);
                var edge = a < b ? (a, b) : (b, a);
                if (!byEdge.TryGetValue(edge, out var list)) byEdge[edge] = list = new List<int>(2);
                list.Add(f);
            }
        var taken = new bool[faces];
        var queue = new Queue<int>();
        var members = new List<int>();
        for (int seed = 0; seed < faces; seed++)
        {
            if (taken[seed] || normal[seed] == Vector3.Zero) continue;
            var n = normal[seed];
            float d = Vector3.Dot(n, p[tris[3 * seed]]);
            members.Clear();
            taken[seed] = true;
            queue.Enqueue(seed);
            while (queue.Count > 0)
            {
                int f = queue.Dequeue();
                members.Add(f);
                for (int e = 0; e < 3; e++)
                {
                    long a = Key(p[tris[3 * f + e]]), b = Key(p[tris[3 * f + (e + 1) % 3]]);
                    foreach (int g in byEdge[a < b ? (a, b) : (b, a)])
                    {
                        if (taken[g] || Vector3.Dot(normal[g], n) < 0.9995f) continue;
                        if (MathF.Abs(Vector3.Dot(n, p[tris[3 * g]]) - d) > 1e-3f) continue;
                        taken[g] = true;
                        queue.Enqueue(g);
                    }
                }
            }
            members.Sort();
            var u = Mathf.Normalized(Vector3.Cross(MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, n));
            var v = Vector3.Cross(n, u);
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (int f in members)
                for (int c = 0; c < 3; c++)
                {
                    var q = p[tris[3 * f + c]];
                    var uv = new Vector2(Vector3.Dot(q, u), Vector3.Dot(q, v));
                    min = Vector2.Min(min, uv);
                    max = Vector2.Max(max, uv);
                }
            var size = max - min;
            // Its middle: the middle of the triangle nearest the middle of its extent (a chart may be an L or a ring).
            var want = (min + max) / 2f;
            var middle = Vector3.Zero;
            float best = float.MaxValue;
            foreach (int f in members)
            {
                var cm = (p[tris[3 * f]] + p[tris[3 * f + 1]] + p[tris[3 * f + 2]]) / 3f;
                float d2 = Vector2.DistanceSquared(new(Vector3.Dot(cm, u), Vector3.Dot(cm, v)), want);
                if (d2 < best) { best = d2; middle = cm; }
            }
            // Small pieces (a book's spine, a chair's rung) get one texel, lit as at their middle; so do pieces no
            // one can see. A single texel needs no border: its coordinates are its middle, where filtering takes
            // nothing from its neighbours.
            bool single = size.X < 2f * TexelSize && size.Y < 2f * TexelSize;
            if (!single && !Seen(middle, n)) { single = true; Unseen++; }
            Charts.Add(new LightmapChart
            {
                Surface = s, Faces = [.. members], Normal = n, U = u, V = v, Min = min, Single = single, Middle = middle,
                Width = single ? 1 : Math.Clamp((int)MathF.Ceiling(size.X / TexelSize), 1, MaxChartTexels) + 2,
                Height = single ? 1 : Math.Clamp((int)MathF.Ceiling(size.Y / TexelSize), 1, MaxChartTexels) + 2,
            });
        }
    }

    private static long Key(Vector3 p)
    {
        long x = (long)MathF.Round(p.X * 1e4f), y = (long)MathF.Round(p.Y * 1e4f), z = (long)MathF.Round(p.Z * 1e4f);
        return (x * 73856093) ^ (y * 19349663) ^ (z * 83492791);
    }

    /// <summary>Shelves of charts, tallest first, in an atlas as wide as it must be to stay about square.</summary>
    private void Pack()
    {
        var order = Enumerable.Range(0, Charts.Count)
            .OrderByDescending(i => Charts[i].Height).ThenByDescending(i => Charts[i].Width).ThenBy(i => i).ToArray();
        long area = Charts.Sum(c => (long)c.Width * c.Height);
        int width = 64;
        while ((long)width * width < area * 1.15 && width < 4096) width *= 2;
        for (;; width *= 2)
        {
            int x = 0, y = 0, shelf = 0;
            bool fits = true;
            foreach (int i in order)
            {
                var c = Charts[i];
                if (c.Width > width) { fits = false; break; }
                if (x + c.Width > width) { y += shelf; x = 0; shelf = 0; }
                c.X = x;
                c.Y = y;
                Charts[i] = c;
                x += c.Width;
                shelf = Math.Max(shelf, c.Height);
            }
            int height = y + shelf;
            if (fits && (height <= width || width >= 4096))
            {
                Width = width;
                Height = Math.Max(1, height);
                return;
            }
        }
    }

    /// <summary>The light map coordinates (0..1, rows from the top) of a world point on a chart.</summary>
    public Vector2 MapCoordinate(in LightmapChart c, Vector3 world)
    {
        if (c.Single) return new Vector2((c.X + 0.5f) / Width, (c.Y + 0.5f) / Height);
        var uv = new Vector2(Vector3.Dot(world, c.U), Vector3.Dot(world, c.V)) - c.Min;
        return new Vector2((c.X + 1 + uv.X / TexelSize) / Width, (c.Y + 1 + uv.Y / TexelSize) / Height);
    }

    // ---------------------------------------------------------------- light

    /// <summary>Bakes every texel: RGBA8, rows from the top, each channel the square root of its light over
    /// <see cref="Range"/>. Runs on <paramref name="threads"/> threads below the frame's priority.</summary>
    public byte[] Bake(int threads = 1, CancellationToken cancel = default)
    {
        var light = new Vector4[Width * Height];
        var covered = new bool[Width * Height];
        int next = -1;
        var workers = new Thread[Math.Max(1, threads)];
        for (int w = 0; w < workers.Length; w++)
        {
            workers[w] = new Thread(() =>
            {
                BackgroundPriority.LowerThisThread();
                for (int i = Interlocked.Increment(ref next); i < Charts.Count && !cancel.IsCancellationRequested; i = Interlocked.Increment(ref next))
                    BakeChart(Charts[i], light, covered);
            }) { IsBackground = true, Name = "Light baker " + (w + 1) };
            workers[w].Start();
        }
        foreach (var t in workers) t.Join();
        cancel.ThrowIfCancellationRequested();
        Dilate(light, covered);

        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < light.Length; i++)
        {
            bytes[4 * i] = Encode(light[i].X);
            bytes[4 * i + 1] = Encode(light[i].Y);
            bytes[4 * i + 2] = Encode(light[i].Z);
            bytes[4 * i + 3] = Encode(light[i].W);
        }
        return bytes;
    }

    private static byte Encode(float v) => (byte)Math.Clamp((int)MathF.Round(MathF.Sqrt(MathF.Max(v, 0f) / Range) * 255f), 0, 255);

    private void BakeChart(in LightmapChart c, Vector4[] light, bool[] covered)
    {
        var s = _surfaces[c.Surface];
        if (c.Single)
        {
            int one = c.Y * Width + c.X;
            light[one] = Gather(c.Middle, c.Normal, Seed(c.Surface, c.Faces[0], 0, 0));
            covered[one] = true;
            return;
        }
        for (int ty = 0; ty < c.Height; ty++)
        for (int tx = 0; tx < c.Width; tx++)
        {
            // The texel's middle on the chart's plane; the border texels reach just past the chart's edge.
            var uv = c.Min + new Vector2((tx - 1 + 0.5f) * TexelSize, (ty - 1 + 0.5f) * TexelSize);
            if (!Locate(s, c, uv, out var point, out var normal)) continue;
            int at = (c.Y + ty) * Width + c.X + tx;
            light[at] = Gather(point, normal, Seed(c.Surface, c.Faces[0], tx, ty));
            covered[at] = true;
        }
    }

    /// <summary>The point of the chart under plane coordinates, and the surface's normal there; false when no
    /// triangle of the chart holds it (a border texel, or a notch of the chart).</summary>
    private static bool Locate(BakeSurface s, in LightmapChart c, Vector2 uv, out Vector3 point, out Vector3 normal)
    {
        var p = s.Positions;
        var tris = s.Triangles;
        foreach (int f in c.Faces)
        {
            int i0 = tris[3 * f], i1 = tris[3 * f + 1], i2 = tris[3 * f + 2];
            var a = Plane(c, p[i0]); var b = Plane(c, p[i1]); var d = Plane(c, p[i2]);
            var v0 = b - a; var v1 = d - a; var v2 = uv - a;
            float den = v0.X * v1.Y - v1.X * v0.Y;
            if (MathF.Abs(den) < 1e-12f) continue;
            float w1 = (v2.X * v1.Y - v1.X * v2.Y) / den;
            float w2 = (v0.X * v2.Y - v2.X * v0.Y) / den;
            float w0 = 1f - w1 - w2;
            const float slack = -1e-4f;
            if (w0 < slack || w1 < slack || w2 < slack) continue;
            point = p[i0] * w0 + p[i1] * w1 + p[i2] * w2;
            var n = s.Normals.Length == p.Length ? s.Normals[i0] * w0 + s.Normals[i1] * w1 + s.Normals[i2] * w2 : c.Normal;
            normal = n.LengthSquared() > 1e-8f ? Vector3.Normalize(n) : c.Normal;
            // A smooth normal that turns away from the face would light the back; the face's own is the limit.
            if (Vector3.Dot(normal, c.Normal) < 0.2f) normal = c.Normal;
            return true;
        }
        point = normal = default;
        return false;
    }

    private static Vector2 Plane(in LightmapChart c, Vector3 q) => new(Vector3.Dot(q, c.U), Vector3.Dot(q, c.V));

    private static uint Seed(int surface, int face, int x, int y)
    {
        uint h = (uint)surface * 0x9E3779B1u ^ (uint)face * 0x85EBCA77u ^ (uint)x * 0xC2B2AE3Du ^ (uint)y * 0x27D4EB2Fu;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        return h;
    }

    private static float Next(ref uint state)
    {
        state = state * 1664525u + 1013904223u;
        return (state >> 8) * (1f / 16777216f);
    }

    /// <summary>The light arriving at a point of a surface facing <paramref name="n"/>: rgb the steady light
    /// (ambient included), w the live light's reach.</summary>
    private Vector4 Gather(Vector3 p, Vector3 n, uint seed)
    {
        var tree = _tree;
        var origin = p + n * 0.01f;
        var t1 = Mathf.Normalized(Vector3.Cross(MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, n));
        var t2 = Vector3.Cross(n, t1);

        // Ambient occlusion: the share of cosine-weighted rays that leave the point's neighbourhood.
        int open = 0;
        for (int r = 0; r < OcclusionRays; r++)
        {
            float u1 = (r + Next(ref seed)) / OcclusionRays, u2 = Next(ref seed);
            float radius = MathF.Sqrt(u1), angle = 2f * MathF.PI * u2;
            var dir = t1 * (radius * MathF.Cos(angle)) + t2 * (radius * MathF.Sin(angle)) + n * MathF.Sqrt(MathF.Max(0f, 1f - u1));
            if (!tree.Blocked(origin, Mathf.Normalized(dir), OcclusionRadius)) open++;
        }
        float occlusion = open / (float)OcclusionRays;
        var steady = _ambient * (0.15f + 0.85f * occlusion);
        float live = 0f;

        foreach (var l in _lights)
        {
            if (l.Directional)
            {
                steady += l.Color * MathF.Max(0f, Vector3.Dot(n, -l.Direction));
                continue;
            }
            var toLight = l.Position - p;
            float d2 = toLight.LengthSquared();
            if (d2 >= l.Range * l.Range) continue;
            float nl = Vector3.Dot(n, toLight) / MathF.Sqrt(MathF.Max(d2, 1e-8f));
            if (nl <= 0f) continue;
            float reach = Falloff(d2, l.Range) * nl;
            if (reach <= 1e-5f) continue;
            int seen = 0;
            for (int r = 0; r < LightRays; r++)
            {
                var target = l.Position + new Vector3(Next(ref seed) - 0.5f, Next(ref seed) - 0.5f, Next(ref seed) - 0.5f) * (2f * BulbRadius);
                var ray = target - origin;
                float length = ray.Length();
                if (length <= BulbClearance || !tree.Blocked(origin, ray / length, length - BulbClearance)) seen++;
            }
            float lit = reach * seen / LightRays;
            if (l.Live) live += lit;
            else steady += l.Color * lit;
        }
        return new Vector4(steady, live);
    }

    /// <summary>The lit shader's fall-off, so baked and live light fade alike: 1 at the light, 0 from its range on.</summary>
    public static float Falloff(float d2, float range)
    {
        float x = d2 / (range * range);
        float w = Math.Clamp(1f - x * x, 0f, 1f);
        return w * w / (1f + 4f * x);
    }

    /// <summary>Texels no triangle holds take the mean of their held neighbours, twice over, so that filtering at
    /// a chart's edge never reaches into black.</summary>
    private void Dilate(Vector4[] light, bool[] covered)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            var grown = (bool[])covered.Clone();
            foreach (var c in Charts)
                for (int ty = 0; ty < c.Height; ty++)
                for (int tx = 0; tx < c.Width; tx++)
                {
                    int at = (c.Y + ty) * Width + c.X + tx;
                    if (covered[at]) continue;
                    var sum = Vector4.Zero;
                    int n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int x = tx + dx, y = ty + dy;
                        if (x < 0 || y < 0 || x >= c.Width || y >= c.Height) continue;
                        int o = (c.Y + y) * Width + c.X + x;
                        if (covered[o]) { sum += light[o]; n++; }
                    }
                    if (n == 0) continue;
                    light[at] = sum / n;
                    grown[at] = true;
                }
            Array.Copy(grown, covered, covered.Length);
        }
    }
}
