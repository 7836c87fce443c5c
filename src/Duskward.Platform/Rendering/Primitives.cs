using System.Numerics;

namespace Duskward.Platform;

public enum PrimitiveType { Sphere, Capsule, Cylinder, Cube, Plane, Quad }

/// <summary>
/// The built-in shapes, in the sizes scene code expects: a unit cube, a sphere of diameter 1, a cylinder and a
/// capsule 1 wide and 2 tall, a 10 × 10 plane facing up and a 1 × 1 quad facing −Z, all centred on the origin.
/// </summary>
public static class Primitives
{
    private static readonly Mesh?[] Shared = new Mesh?[6];

    /// <summary>The shared mesh of a shape (built once; rebuilt if it was destroyed).</summary>
    public static Mesh GetMesh(PrimitiveType type)
    {
        ref var m = ref Shared[(int)type];
        if (m is null || m.IsDestroyed) m = Build(type);
        return m;
    }

    /// <summary>A new scene object showing the shape: a mesh filter with the shared mesh and a mesh renderer
    /// with a material of its own (white). Colliders are the caller's business.</summary>
    public static GameObject Create(PrimitiveType type, string? name = null)
    {
        var go = new GameObject(name ?? type.ToString());
        go.AddComponent<MeshFilter>().sharedMesh = GetMesh(type);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material("Default-Material");
        return go;
    }

    /// <summary>A freshly built mesh of a shape.</summary>
    public static Mesh Build(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Box(Vector3.One, "Cube"),
        PrimitiveType.Sphere => Sphere(0.5f, 24, 16, "Sphere"),
        PrimitiveType.Cylinder => Cylinder(0.5f, 2f, 24, "Cylinder"),
        PrimitiveType.Capsule => Capsule(0.5f, 2f, 24, 8, "Capsule"),
        PrimitiveType.Plane => Plane(10f, 10f, 10, "Plane"),
        PrimitiveType.Quad => Quad(1f, 1f, "Quad"),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    /// <summary>A box of the given size: four vertices per face, each face's texture 0..1.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var b = new Builder();
        var h = size * 0.5f;
        // Each face: outward normal and the direction that is "up" when looking at it from outside.
        Face(b, Vector3.UnitX, Vector3.UnitY, h);
        Face(b, -Vector3.UnitX, Vector3.UnitY, h);
        Face(b, Vector3.UnitY, Vector3.UnitZ, h);
        Face(b, -Vector3.UnitY, -Vector3.UnitZ, h);
        Face(b, Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, -Vector3.UnitZ, Vector3.UnitY, h);
        return b.ToMesh(name);
    }

    private static void Face(Builder b, Vector3 n, Vector3 up, Vector3 half)
    {
        // Seen from outside (looking along −n) with "up" up, right is up × (−n) in a left-handed frame.
        var right = Vector3.Cross(n, up);
        var c = n * half;
        var r = right * half;
        var u = up * half;
        int bl = b.Add(c - r - u, n, new Vector2(0, 0));
        int tl = b.Add(c - r + u, n, new Vector2(0, 1));
        int tr = b.Add(c + r + u, n, new Vector2(1, 1));
        int br = b.Add(c + r - u, n, new Vector2(1, 0));
        b.Tri(bl, tl, tr);
        b.Tri(bl, tr, br);
    }

    public static Mesh Sphere(float radius, int segments, int rings, string name = "Sphere")
    {
        var b = new Builder();
        for (int i = 0; i <= rings; i++)
        {
            float theta = MathF.PI * i / rings;
            for (int j = 0; j <= segments; j++)
            {
                float phi = 2 * MathF.PI * j / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.Add(n * radius, n, new Vector2((float)j / segments, 1f - (float)i / rings));
            }
        }
        b.Grid(0, rings, segments);
        return b.ToMesh(name);
    }

    /// <summary>An upright cylinder, closed at both ends.</summary>
    public static Mesh Cylinder(float radius, float height, int segments, string name = "Cylinder")
    {
        var b = new Builder();
        float hy = height * 0.5f;
        for (int i = 0; i <= 1; i++)
        {
            float y = i == 0 ? hy : -hy;
            for (int j = 0; j <= segments; j++)
            {
                float phi = 2 * MathF.PI * j / segments;
                var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
                b.Add(n * radius + new Vector3(0, y, 0), n, new Vector2((float)j / segments, 1 - i));
            }
        }
        b.Grid(0, 1, segments);
        Cap(b, radius, hy, segments, 1);
        Cap(b, radius, -hy, segments, -1);
        return b.ToMesh(name);
    }

    private static void Cap(Builder b, float radius, float y, int segments, int side)
    {
        var n = new Vector3(0, side, 0);
        int center = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.Count;
        for (int j = 0; j <= segments; j++)
        {
            float phi = 2 * MathF.PI * j / segments;
            float x = MathF.Cos(phi), z = MathF.Sin(phi);
            b.Add(new Vector3(x * radius, y, z * radius), n, new Vector2(0.5f + x * 0.5f, 0.5f + z * 0.5f));
        }
        for (int j = 0; j < segments; j++) b.Tri(center, first + j, first + j + 1);
    }

    /// <summary>An upright capsule: a cylinder of the given total height with hemispherical ends.</summary>
    public static Mesh Capsule(float radius, float height, int segments, int capRings, string name = "Capsule")
    {
        var b = new Builder();
        float half = MathF.Max(0, height * 0.5f - radius);
        int rows = 0;
        // Top hemisphere down to its equator, then the bottom one from its equator; the two equators make the side.
        for (int part = 0; part < 2; part++)
        {
            float yOffset = part == 0 ? half : -half;
            for (int i = 0; i <= capRings; i++)
            {
                float theta = MathF.PI * 0.5f * (part == 0 ? (float)i / capRings : 1f + (float)i / capRings);
                for (int j = 0; j <= segments; j++)
                {
                    float phi = 2 * MathF.PI * j / segments;
                    var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                    var p = n * radius + new Vector3(0, yOffset, 0);
                    float v = height > 0 ? p.Y / height + 0.5f : 0.5f;
                    b.Add(p, n, new Vector2((float)j / segments, v));
                }
                rows++;
            }
        }
        b.Grid(0, rows - 1, segments);
        return b.ToMesh(name);
    }

    /// <summary>A flat grid in the XZ plane facing +Y, <paramref name="cells"/> cells a side.</summary>
    public static Mesh Plane(float width, float depth, int cells, string name = "Plane")
    {
        var b = new Builder();
        for (int i = 0; i <= cells; i++)
        {
            float t = (float)i / cells;
            for (int j = 0; j <= cells; j++)
            {
                float s = (float)j / cells;
                b.Add(new Vector3((s - 0.5f) * width, 0, (t - 0.5f) * depth), Vector3.UnitY, new Vector2(s, t));
            }
        }
        b.Grid(0, cells, cells);
        return b.ToMesh(name);
    }

    /// <summary>A rectangle in the XY plane whose front faces −Z.</summary>
    public static Mesh Quad(float width, float height, string name = "Quad")
    {
        var b = new Builder();
        Face(b, -Vector3.UnitZ, Vector3.UnitY, new Vector3(width * 0.5f, height * 0.5f, 0));
        return b.ToMesh(name);
    }

    /// <summary>Collects vertices and triangles; each triangle is wound so that its front side is the side its
    /// vertex normals point to, and triangles without area are dropped.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _t = new();

        public int Count => _v.Count;

        public int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            _v.Add(p); _n.Add(n); _uv.Add(uv);
            return _v.Count - 1;
        }

        public void Tri(int a, int b, int c)
        {
            var face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
            if (face.LengthSquared() < 1e-14f) return;
            if (Vector3.Dot(face, _n[a] + _n[b] + _n[c]) < 0) (b, c) = (c, b);
            _t.Add(a); _t.Add(b); _t.Add(c);
        }

        /// <summary>Quads between consecutive rows of <paramref name="columns"/> + 1 vertices.</summary>
        public void Grid(int start, int rows, int columns)
        {
            int stride = columns + 1;
            for (int i = 0; i < rows; i++)
                for (int j = 0; j < columns; j++)
                {
                    int a = start + i * stride + j, bb = a + 1, c = a + stride, d = c + 1;
                    Tri(a, c, d);
                    Tri(a, d, bb);
                }
        }

        public Mesh ToMesh(string name)
        {
            var m = new Mesh(name);
            m.SetAll(_v.ToArray(), _n.ToArray(), _uv.ToArray(), _t.ToArray());
            return m;
        }
    }
}
