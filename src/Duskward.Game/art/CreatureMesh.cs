using System.Numerics;
using Duskward.Platform;

namespace Duskward.Game.Art;

/// <summary>One cross-section of a tube: its centre, its two radii and the skin colour there.</summary>
public readonly record struct Section(Vector3 Center, float Width, float Depth, Color Color);

/// <summary>
/// Sketches organic shapes into one mesh: tubes through elliptical sections (limbs, a torso, a skull), lumpy
/// ellipsoids, cones for claws and teeth, thin bent tubes for ribs. Every surface gets a slight irregular swelling,
/// so nothing reads as a clean primitive; vertex colours carry the skin's shading. Texture coordinates run round
/// and along each shape, a repeat every <see cref="SkinTile"/> units, so a skin texture keeps its size all over.
/// </summary>
public sealed class CreatureMesh
{
    private readonly List<Vector3> _v = new();
    private readonly List<Color> _c = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _t = new();
    // Vertices made twice where a ring's texture wraps round: they share one normal, so no seam shows in the light.
    private readonly List<(int a, int b)> _welds = new();
    private readonly int _seed;

    public CreatureMesh(int seed) { _seed = seed; }

    /// <summary>World units one repeat of the skin's texture covers.</summary>
    public const float SkinTile = 0.22f;

    public int VertexCount => _v.Count;

    /// <summary>How much surfaces swell and shrink (a fraction of their radius).</summary>
    public float Lumpiness = 0.06f;

    /// <summary>A closed tube through <paramref name="sections"/>, smoothed between them. The first section's width
    /// runs along <paramref name="widthAxis"/> (made perpendicular to the tube); later sections carry that frame along.</summary>
    public void Tube(IReadOnlyList<Section> sections, Vector3 widthAxis, int sides = 14, bool capStart = true, bool capEnd = true, int smoothing = 3)
    {
        var rings = Smooth(sections, smoothing);
        int n = rings.Count;
        if (n < 2) return;
        var axisA = widthAxis;
        int first = _v.Count;
        int stride = sides + 1;
        float along = 0f, around = 0f;
        for (int i = 0; i < n; i++) around += MathF.Tau * (rings[i].Width + rings[i].Depth) / 2f;
        float repeats = MathF.Max(1f, MathF.Round(around / n / SkinTile));
        for (int i = 0; i < n; i++)
        {
            var s = rings[i];
            if (i > 0) along += Vector3.Distance(s.Center, rings[i - 1].Center);
            var tangent = Mathf.Normalized(rings[Math.Min(i + 1, n - 1)].Center - rings[Math.Max(i - 1, 0)].Center);
            // Carry the width axis along the bends (parallel transport, by projection).
            axisA = Mathf.Normalized(axisA - Vector3.Dot(axisA, tangent) * tangent);
            if (axisA == Vector3.Zero) axisA = Perpendicular(tangent);
            var axisB = Vector3.Cross(tangent, axisA);
            for (int j = 0; j <= sides; j++)
            {
                float a = MathF.Tau * j / sides;
                float bump = Bump(a, i * 0.45f + first * 0.013f);
                float swell = 1f + Lumpiness * bump;
                var p = s.Center + axisA * (MathF.Cos(a) * s.Width * swell) + axisB * (MathF.Sin(a) * s.Depth * swell);
                // Hollows between the sinews are darker than the ridges.
                Add(p, Mottle(s.Color * (1f + 0.28f * bump * MathF.Min(1f, Lumpiness * 12f)), p), new Vector2(repeats * j / sides, along / SkinTile));
            }
            _welds.Add((first + i * stride, first + i * stride + sides));
        }
        for (int i = 0; i + 1 < n; i++)
        {
            var inside = (rings[i].Center + rings[i + 1].Center) * 0.5f;
            for (int j = 0; j < sides; j++)
            {
                int a = first + i * stride + j, b = a + 1;
                int c = a + stride, d = b + stride;
                Tri(a, b, d, inside);
                Tri(a, d, c, inside);
            }
        }
        if (capStart) Cap(first, sides, rings[0], rings[1].Center, 0f);
        if (capEnd) Cap(first + (n - 1) * stride, sides, rings[n - 1], rings[n - 2].Center, along / SkinTile);
    }

    /// <summary>The sections with <paramref name="steps"/> − 1 more between each pair, on a curve through them.</summary>
    private static List<Section> Smooth(IReadOnlyList<Section> s, int steps)
    {
        var result = new List<Section>();
        int n = s.Count;
        if (steps <= 1 || n < 2) { result.AddRange(s); return result; }
        for (int i = 0; i + 1 < n; i++)
        {
            var p0 = s[Math.Max(i - 1, 0)].Center;
            var p1 = s[i].Center;
            var p2 = s[i + 1].Center;
            var p3 = s[Math.Min(i + 2, n - 1)].Center;
            for (int k = 0; k < steps; k++)
            {
                float t = (float)k / steps;
                var c = CatmullRom(p0, p1, p2, p3, t);
                float u = t * t * (3 - 2 * t);
                result.Add(new Section(c, s[i].Width + (s[i + 1].Width - s[i].Width) * u, s[i].Depth + (s[i + 1].Depth - s[i].Depth) * u,
                                       Color.Lerp(s[i].Color, s[i + 1].Color, u)));
            }
        }
        result.Add(s[n - 1]);
        return result;
    }

    /// <summary>Closes a ring with a point pushed out a little beyond it, so ends are rounded rather than flat.</summary>
    private void Cap(int ring, int sides, Section s, Vector3 inward, float v)
    {
        var outward = Mathf.Normalized(s.Center - inward);
        var tip = s.Center + outward * MathF.Min(s.Width, s.Depth) * 0.6f;
        int centre = Add(tip, Mottle(s.Color, tip), new Vector2(0.5f, v + 0.3f));
        for (int j = 0; j < sides; j++)
            Tri(ring + j, ring + j + 1, centre, inward);
    }

    /// <summary>A lumpy ellipsoid.</summary>
    public void Blob(Vector3 center, Vector3 radii, Color color, Quaternion rotation = default, int segments = 12, int rings = 8)
    {
        if (rotation == default) rotation = Quaternion.Identity;
        int first = _v.Count;
        int stride = segments + 1;
        float girth = MathF.Tau * (radii.X + radii.Z) / 2f, height = MathF.PI * radii.Y;
        float repeatsU = MathF.Max(1f, MathF.Round(girth / SkinTile)), repeatsV = MathF.Max(0.5f, height / SkinTile);
        for (int r = 0; r <= rings; r++)
        {
            float v = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float u = MathF.Tau * s / segments;
                var unit = new Vector3(MathF.Sin(v) * MathF.Cos(u), MathF.Cos(v), MathF.Sin(v) * MathF.Sin(u));
                float swell = 1f + Lumpiness * Bump(u, v * 3f + first * 0.01f);
                var p = center + Vector3.Transform(unit * radii * swell, rotation);
                Add(p, Mottle(color, p), new Vector2(repeatsU * s / segments, repeatsV * r / rings));
            }
            _welds.Add((first + r * stride, first + r * stride + segments));
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = first + r * stride + s, b = a + 1;
                int c = a + stride, d = b + stride;
                Tri(a, b, d, center);
                Tri(a, d, c, center);
            }
    }

    /// <summary>A cone from a round base to a point: a claw, a tooth, a spine.</summary>
    public void Spike(Vector3 from, Vector3 tip, float radius, Color baseColor, Color tipColor, int sides = 6)
    {
        var axis = Mathf.Normalized(tip - from);
        if (axis == Vector3.Zero) return;
        var a = Perpendicular(axis);
        var b = Vector3.Cross(axis, a);
        int first = _v.Count;
        for (int j = 0; j < sides; j++)
        {
            float t = MathF.Tau * j / sides;
            Add(from + (a * MathF.Cos(t) + b * MathF.Sin(t)) * radius, baseColor, new Vector2((float)j / sides, 0f));
        }
        int top = Add(tip, tipColor, new Vector2(0.5f, Vector3.Distance(from, tip) / SkinTile));
        var inside = from + (tip - from) * 0.2f;
        for (int j = 0; j < sides; j++) Tri(first + j, first + (j + 1) % sides, top, inside);
    }

    /// <summary>A thin tube along a path of points, tapering from <paramref name="r0"/> to <paramref name="r1"/>.</summary>
    public void Strand(IReadOnlyList<Vector3> path, float r0, float r1, Color color, Vector3 widthAxis, int sides = 6)
    {
        var sections = new Section[path.Count];
        for (int i = 0; i < path.Count; i++)
        {
            float r = r0 + (r1 - r0) * i / Math.Max(1, path.Count - 1);
            sections[i] = new Section(path[i], r, r, color);
        }
        float keep = Lumpiness;
        Lumpiness = 0f;
        Tube(sections, widthAxis, sides, smoothing: path.Count > 2 ? 2 : 1);
        Lumpiness = keep;
    }

    /// <summary>The mesh, with smooth normals.</summary>
    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name) { vertices = _v.ToArray() };
        mesh.triangles = _t.ToArray();
        mesh.colors = _c.ToArray();
        mesh.uv = _uv.ToArray();
        mesh.RecalculateNormals();
        var normals = mesh.normals;
        foreach (var (a, b) in _welds)
            normals[a] = normals[b] = Mathf.Normalized(normals[a] + normals[b]);
        mesh.normals = normals;
        return mesh;
    }

    private int Add(Vector3 p, Color c, Vector2 uv)
    {
        _v.Add(p);
        _c.Add(c);
        _uv.Add(uv);
        return _v.Count - 1;
    }

    /// <summary>A triangle whose front side faces away from <paramref name="inside"/>.</summary>
    private void Tri(int a, int b, int c, Vector3 inside)
    {
        var face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
        if (face.LengthSquared() < 1e-16f) return;
        var centroid = (_v[a] + _v[b] + _v[c]) / 3f;
        if (Vector3.Dot(face, centroid - inside) < 0) (b, c) = (c, b);
        _t.Add(a);
        _t.Add(b);
        _t.Add(c);
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private static Vector3 Perpendicular(Vector3 axis)
        => Mathf.Normalized(Vector3.Cross(MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, axis));

    /// <summary>A smooth irregular value in -1..1 around a ring and along a shape.</summary>
    private float Bump(float around, float along)
    {
        float s = _seed * 0.37f;
        return 0.45f * MathF.Sin(3f * around + 1.7f * along + s)
             + 0.25f * MathF.Sin(5f * around - 2.3f * along + 2.1f * s)
             + 0.18f * MathF.Sin(9f * around + 4.1f * along + 0.7f)
             + 0.12f * MathF.Sin(14f * around - 6.3f * along + 1.3f * s);
    }

    /// <summary>Skin colour with blotches that follow the position.</summary>
    private Color Mottle(Color c, Vector3 p)
    {
        float m = 0.5f + 0.5f * MathF.Sin(p.X * 31f + p.Y * 23f + _seed) * MathF.Sin(p.Z * 27f - p.Y * 13f + 2f * _seed);
        float k = 0.6f + 0.65f * m * m;
        return new Color(c.r * k, c.g * k, c.b * k, c.a);
    }
}
