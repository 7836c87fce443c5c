using System.Numerics;
using Duskward.Platform;

namespace Duskward.Game;

/// <summary>One cross-section of a tube: its centre, its two radii and the skin colour there.</summary>
public readonly record struct Section(Vector3 Center, float Width, float Depth, Color Color);

/// <summary>
/// Sketches organic shapes into one mesh: tubes through elliptical sections (limbs, a torso, a skull), lumpy
/// ellipsoids, cones for claws and teeth, thin bent tubes for ribs. Every surface gets a slight irregular swelling,
/// so nothing reads as a clean primitive; vertex colours carry the skin's shading.
/// </summary>
public sealed class CreatureMesh
{
    private readonly List<Vector3> _v = new();
    private readonly List<Color> _c = new();
    private readonly List<int> _t = new();
    private readonly int _seed;

    public CreatureMesh(int seed) { _seed = seed; }

    public int VertexCount => _v.Count;

    /// <summary>How much surfaces swell and shrink (a fraction of their radius).</summary>
    public float Lumpiness = 0.06f;

    /// <summary>A closed tube through <paramref name="sections"/>. The first section's width runs along
    /// <paramref name="widthAxis"/> (made perpendicular to the tube); later sections carry that frame along.</summary>
    public void Tube(IReadOnlyList<Section> sections, Vector3 widthAxis, int sides = 12, bool capStart = true, bool capEnd = true)
    {
        int n = sections.Count;
        if (n < 2) return;
        var axisA = widthAxis;
        int first = _v.Count;
        for (int i = 0; i < n; i++)
        {
            var s = sections[i];
            var tangent = Mathf.Normalized(sections[Math.Min(i + 1, n - 1)].Center - sections[Math.Max(i - 1, 0)].Center);
            // Carry the width axis along the bends (parallel transport, by projection).
            axisA = Mathf.Normalized(axisA - Vector3.Dot(axisA, tangent) * tangent);
            if (axisA == Vector3.Zero) axisA = Perpendicular(tangent);
            var axisB = Vector3.Cross(tangent, axisA);
            for (int j = 0; j < sides; j++)
            {
                float a = MathF.Tau * j / sides;
                float swell = 1f + Lumpiness * Bump(a, i + first * 0.013f);
                var p = s.Center + axisA * (MathF.Cos(a) * s.Width * swell) + axisB * (MathF.Sin(a) * s.Depth * swell);
                Add(p, Mottle(s.Color, p));
            }
        }
        for (int i = 0; i + 1 < n; i++)
        {
            var inside = (sections[i].Center + sections[i + 1].Center) * 0.5f;
            for (int j = 0; j < sides; j++)
            {
                int a = first + i * sides + j, b = first + i * sides + (j + 1) % sides;
                int c = a + sides, d = b + sides;
                Tri(a, b, d, inside);
                Tri(a, d, c, inside);
            }
        }
        if (capStart) Cap(first, sides, sections[0], sections[1].Center);
        if (capEnd) Cap(first + (n - 1) * sides, sides, sections[n - 1], sections[n - 2].Center);
    }

    /// <summary>Closes a ring with a point pushed out a little beyond it, so ends are rounded rather than flat.</summary>
    private void Cap(int ring, int sides, Section s, Vector3 inward)
    {
        var outward = Mathf.Normalized(s.Center - inward);
        var tip = s.Center + outward * MathF.Min(s.Width, s.Depth) * 0.6f;
        int centre = Add(tip, Mottle(s.Color, tip));
        for (int j = 0; j < sides; j++)
            Tri(ring + j, ring + (j + 1) % sides, centre, inward);
    }

    /// <summary>A lumpy ellipsoid.</summary>
    public void Blob(Vector3 center, Vector3 radii, Color color, Quaternion rotation = default, int segments = 12, int rings = 8)
    {
        if (rotation == default) rotation = Quaternion.Identity;
        int first = _v.Count;
        for (int r = 0; r <= rings; r++)
        {
            float v = MathF.PI * r / rings;
            for (int s = 0; s < segments; s++)
            {
                float u = MathF.Tau * s / segments;
                var unit = new Vector3(MathF.Sin(v) * MathF.Cos(u), MathF.Cos(v), MathF.Sin(v) * MathF.Sin(u));
                float swell = 1f + Lumpiness * Bump(u, v * 3f + first * 0.01f);
                var p = center + Vector3.Transform(unit * radii * swell, rotation);
                Add(p, Mottle(color, p));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = first + r * segments + s, b = first + r * segments + (s + 1) % segments;
                int c = a + segments, d = b + segments;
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
            Add(from + (a * MathF.Cos(t) + b * MathF.Sin(t)) * radius, baseColor);
        }
        int top = Add(tip, tipColor);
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
        Tube(sections, widthAxis, sides);
        Lumpiness = keep;
    }

    /// <summary>The mesh, with smooth normals.</summary>
    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name) { vertices = _v.ToArray() };
        mesh.triangles = _t.ToArray();
        mesh.colors = _c.ToArray();
        mesh.uv = new Vector2[_v.Count];
        mesh.RecalculateNormals();
        return mesh;
    }

    private int Add(Vector3 p, Color c)
    {
        _v.Add(p);
        _c.Add(c);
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

    private static Vector3 Perpendicular(Vector3 axis)
        => Mathf.Normalized(Vector3.Cross(MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, axis));

    /// <summary>A smooth irregular value in -1..1 around a ring and along a shape.</summary>
    private float Bump(float around, float along)
    {
        float s = _seed * 0.37f;
        return 0.55f * MathF.Sin(3f * around + 1.7f * along + s)
             + 0.30f * MathF.Sin(5f * around - 2.3f * along + 2.1f * s)
             + 0.15f * MathF.Sin(9f * around + 4.1f * along + 0.7f);
    }

    /// <summary>Skin colour with blotches that follow the position.</summary>
    private Color Mottle(Color c, Vector3 p)
    {
        float m = 0.5f + 0.5f * MathF.Sin(p.X * 23f + p.Y * 17f) * MathF.Sin(p.Z * 19f - p.Y * 11f + _seed);
        float k = 0.82f + 0.3f * m;
        return new Color(c.r * k, c.g * k, c.b * k, c.a);
    }
}
