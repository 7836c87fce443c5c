using System.Numerics;
using Duskward.Platform;

namespace Duskward.Game.Art;

/// <summary>
/// Builds one mesh out of simple coloured parts (boxes, rods, discs, rings), each placed in the mesh's own space.
/// The colours go into the vertices, so a whole prop draws with one white material in one call.
/// </summary>
public sealed class MeshKit
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _c = new();
    private readonly List<int> _t = new();
    private readonly float _uvTile;

    /// <summary>Vertices so far: 0 while nothing was added.</summary>
    public int VertexCount => _v.Count;

    /// <param name="uvTile">When above 0, a box's texture keeps its size in the world: one repeat per this many units.</param>
    public MeshKit(float uvTile = 0f) => _uvTile = uvTile;

    /// <summary>A box of <paramref name="size"/> centred on <paramref name="center"/>, turned by <paramref name="rotation"/>.</summary>
    public MeshKit Box(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null)
    {
        var box = Primitives.Box(size);
        if (_uvTile > 0f)
        {
            var normals = box.normals;
            var uv = box.uv;
            for (int i = 0; i < uv.Length; i++)
            {
                var n = Vector3.Abs(normals[i]);
                var face = n.X > 0.5f ? new Vector2(size.Z, size.Y) : n.Y > 0.5f ? new Vector2(size.X, size.Z) : new Vector2(size.X, size.Y);
                uv[i] *= face / _uvTile;
            }
            box.uv = uv;
        }
        return Add(box, Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(center), color);
    }

    /// <summary>A round rod of <paramref name="radius"/> from <paramref name="a"/> to <paramref name="b"/>, closed at both ends.</summary>
    public MeshKit Rod(Vector3 a, Vector3 b, float radius, Color color, int segments = 10)
    {
        var d = b - a;
        float length = d.Length();
        if (length < 1e-5f) return this;
        var mesh = Primitives.Cylinder(radius, length, segments);
        return Add(mesh, Matrix4x4.CreateFromQuaternion(FromUp(d / length)) * Matrix4x4.CreateTranslation((a + b) / 2f), color);
    }

    /// <summary>A flat round disc (a short rod) of <paramref name="radius"/> centred on <paramref name="center"/>, its faces along <paramref name="axis"/>.</summary>
    public MeshKit Disc(Vector3 center, Vector3 axis, float radius, float thickness, Color color, int segments = 16)
    {
        var half = Vector3.Normalize(axis) * (thickness / 2f);
        return Rod(center - half, center + half, radius, color, segments);
    }

    /// <summary>A ring of rods in the plane across <paramref name="axis"/> (a key's bow, a shackle's bend when partial).</summary>
    public MeshKit Ring(Vector3 center, Vector3 axis, float radius, float thickness, Color color, int pieces = 12,
                        float fromDegrees = 0f, float toDegrees = 360f)
    {
        var n = Vector3.Normalize(axis);
        var u = Vector3.Normalize(MathF.Abs(n.Y) < 0.9f ? Vector3.Cross(n, Vector3.UnitY) : Vector3.Cross(n, Vector3.UnitX));
        var w = Vector3.Cross(n, u);
        Vector3 At(float deg) => center + (u * MathF.Cos(deg * Mathf.Deg2Rad) + w * MathF.Sin(deg * Mathf.Deg2Rad)) * radius;
        for (int i = 0; i < pieces; i++)
        {
            float a = fromDegrees + (toDegrees - fromDegrees) * i / pieces;
            float b = fromDegrees + (toDegrees - fromDegrees) * (i + 1) / pieces;
            // Each piece overshoots a little so the joints close.
            var pa = At(a);
            var pb = At(b);
            var dir = Vector3.Normalize(pb - pa);
            Rod(pa - dir * thickness * 0.4f, pb + dir * thickness * 0.4f, thickness, color, 8);
        }
        return this;
    }

    /// <summary>A sphere of <paramref name="radius"/>.</summary>
    public MeshKit Ball(Vector3 center, float radius, Color color)
        => Add(Primitives.Sphere(radius, 12, 8), Matrix4x4.CreateTranslation(center), color);

    /// <summary>A thin flat triangle facing <paramref name="normal"/> (a warning sign's plate).</summary>
    public MeshKit Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Color color)
    {
        var n = Vector3.Normalize(normal);
        int i0 = Vertex(a, n, Vector2.Zero, color), i1 = Vertex(b, n, Vector2.UnitX, color), i2 = Vertex(c, n, Vector2.UnitY, color);
        Tri(i0, i1, i2);
        return this;
    }

    /// <summary>The parts so far as one mesh.</summary>
    public Mesh ToMesh(string name)
    {
        var m = new Mesh(name)
        {
            vertices = _v.ToArray(),
        };
        m.normals = _n.ToArray();
        m.uv = _uv.ToArray();
        m.colors = _c.ToArray();
        m.triangles = _t.ToArray();
        return m;
    }

    private MeshKit Add(Mesh part, Matrix4x4 placement, Color color)
    {
        var verts = part.vertices;
        var norms = part.normals;
        var uvs = part.uv;
        int start = _v.Count;
        for (int i = 0; i < verts.Length; i++)
        {
            _v.Add(Vector3.Transform(verts[i], placement));
            _n.Add(Vector3.Normalize(Vector3.TransformNormal(norms[i], placement)));
            _uv.Add(uvs[i]);
            _c.Add(color);
        }
        foreach (int t in part.triangles) _t.Add(start + t);
        return this;
    }

    private int Vertex(Vector3 p, Vector3 n, Vector2 uv, Color c)
    {
        _v.Add(p); _n.Add(n); _uv.Add(uv); _c.Add(c);
        return _v.Count - 1;
    }

    private void Tri(int a, int b, int c)
    {
        // Front faces wind clockwise seen from the side the normal points to.
        var face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
        if (Vector3.Dot(face, _n[a]) < 0) (b, c) = (c, b);
        _t.Add(a); _t.Add(b); _t.Add(c);
    }

    /// <summary>The rotation that turns +Y onto <paramref name="dir"/>.</summary>
    public static Quaternion FromUp(Vector3 dir)
    {
        float dot = Vector3.Dot(Vector3.UnitY, dir);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}
