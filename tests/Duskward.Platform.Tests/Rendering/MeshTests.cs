/*
 * Checks the built-in primitive shapes and the rules a Mesh keeps when its arrays are assigned.
 * PrimitiveTests runs each shape of Sizes through size, stream and winding checks, then looks at
 * the objects Primitives.Create makes from them. MeshTests starts from one small triangle, assigns
 * good and bad arrays, and checks that a refused one leaves the old data in place and logs one
 * error. Tests that count errors open an Engine first, since Log.ErrorCount is static.
 */
using System.Numerics;
using Duskward.Platform;

namespace Duskward.Platform.Tests.Rendering;

public class PrimitiveTests
{
    /// <summary>
    /// The expected extents of the bounding box; Plane and Quad are flat, so one axis is 0. The
    /// winding test reuses the list and ignores the size.
    /// </summary>
    public static TheoryData<PrimitiveType, Vector3> Sizes => new()
    {
        { PrimitiveType.Cube, new Vector3(1, 1, 1) },
        { PrimitiveType.Sphere, new Vector3(1, 1, 1) },
        { PrimitiveType.Cylinder, new Vector3(1, 2, 1) },
        { PrimitiveType.Capsule, new Vector3(1, 2, 1) },
        { PrimitiveType.Plane, new Vector3(10, 0, 10) },
        { PrimitiveType.Quad, new Vector3(1, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Shapes_have_their_sizes_and_consistent_streams(PrimitiveType type, Vector3 size)
    {
        var m = Primitives.Build(type);
        // The winding test relies on this centring: it takes the direction from the origin as
        // outwards.
        Assert.Equal(Vector3.Zero, m.bounds.center);
        Assert.True(Vector3.Distance(size, m.bounds.size) < 1e-4f, $"{type}: size {m.bounds.size}");
        Assert.Equal(m.vertexCount, m.normals.Length);
        Assert.Equal(m.vertexCount, m.uv.Length);
        Assert.True(m.triangleCount > 0);
        // An index equal to vertexCount would already point past the end.
        Assert.All(m.triangles, i => Assert.InRange(i, 0, m.vertexCount - 1));
        Assert.All(m.normals, n => Assert.Equal(1f, n.Length(), 3));
        Assert.All(m.uv, uv => { Assert.InRange(uv.X, 0f, 1f); Assert.InRange(uv.Y, 0f, 1f); });
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Front_faces_wind_clockwise_towards_their_normals(PrimitiveType type, Vector3 _)
    {
        // Cross(b - a, c - a) points out of a front face; it must agree with the vertex normals and, for the
        // closed shapes, point away from the centre.
        var m = Primitives.Build(type);
        // Read once into locals, because the vertices getter returns a fresh copy at each call.
        var v = m.vertices; var n = m.normals; var t = m.triangles;
        // The flat shapes pass through the origin, so face and centroid are at right angles there
        // and their dot product of 0 would fail the test.
        bool closed = type is not (PrimitiveType.Plane or PrimitiveType.Quad);
        for (int i = 0; i < t.Length; i += 3)
        {
            // The three normals are summed because on a round shape each corner has its own. A
            // triangle without area has a zero cross product and fails too, so collapsed triangles
            // at a pole are not allowed.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0, $"{type} triangle {i / 3} winds backwards");
            if (closed)
            {
                // For a convex shape around the origin the centroid itself points outwards, which
                // catches a triangle whose winding and normals are both flipped.
                var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3;
                Assert.True(Vector3.Dot(face, centroid) > 0, $"{type} triangle {i / 3} faces inwards");
            }
        }
    }

    [Fact]
    public void Quad_faces_minus_z_and_plane_faces_up()
    {
        Assert.All(Primitives.Build(PrimitiveType.Quad).normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.All(Primitives.Build(PrimitiveType.Plane).normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    [Fact]
    public void Create_adds_a_filter_and_a_renderer_only_sharing_the_mesh_but_not_the_material()
    {
        using var e = TestEngine.Start(() => { });
        var a = Primitives.Create(PrimitiveType.Cube, "A");
        var b = Primitives.Create(PrimitiveType.Cube);
        Assert.Equal("A", a.name);
        // Without a name the object is called after its primitive type.
        Assert.Equal("Cube", b.name);
        // Two components are just the filter and the renderer, so no collider comes along.
        Assert.Equal(2, a.ComponentCount);
        Assert.NotNull(a.GetComponent<MeshFilter>());
        Assert.NotNull(a.GetComponent<MeshRenderer>());
        Assert.Same(a.GetComponent<MeshFilter>()!.sharedMesh, b.GetComponent<MeshFilter>()!.sharedMesh);
        // Each primitive has its own material, so a test can change one object's sharedMaterial
        // without touching the others.
        Assert.NotSame(a.GetComponent<MeshRenderer>()!.sharedMaterial, b.GetComponent<MeshRenderer>()!.sharedMaterial);
    }
}

public class MeshTests
{
    /// <summary>
    /// Wound so that Cross((0, 1, 0), (1, 0, 0)) = (0, 0, -1): the front faces -Z. It has no
    /// normals or uv.
    /// </summary>
    private static Mesh Triangle()
    {
        var m = new Mesh();
        m.vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0) };
        m.triangles = new[] { 0, 1, 2 };
        return m;
    }

    [Fact]
    public void Setting_positions_updates_bounds_and_version_and_arrays_are_copies()
    {
        var m = Triangle();
        int v0 = m.version;
        m.vertices = new[] { new Vector3(-2, 0, 0), new Vector3(0, 3, 0), new Vector3(1, 0, 4) };
        Assert.True(m.version > v0);
        // The corners are taken per axis over the three points: x from -2 to 1, y from 0 to 3, z
        // from 0 to 4.
        Assert.Equal(new Vector3(-2, 0, 0), m.bounds.min);
        Assert.Equal(new Vector3(1, 3, 4), m.bounds.max);

        // Writing into the returned array must not move the mesh, or bounds and version would no
        // longer match the positions.
        var copy = m.vertices;
        copy[0] = new Vector3(100, 100, 100);
        Assert.Equal(new Vector3(-2, 0, 0), m.vertices[0]);
    }

    public static TheoryData<int[]> BadTriangles => new()
    {
        new[] { 0, 1 },          // not whole triangles
        new[] { 0, 1, 3 },       // index past the positions
        new[] { 0, -1, 2 },      // negative index
    };

    [Theory]
    [MemberData(nameof(BadTriangles))]
    public void Bad_triangles_are_refused_with_an_error_and_the_old_ones_kept(int[] bad)
    {
        using var e = new Engine();   // the errors are counted by a run of their own
        // Read before the triangle is built, so an error from the valid setup would break the
        // count as well.
        int errors = Log.ErrorCount;
        var m = Triangle();
        m.triangles = bad;
        Assert.Equal(new[] { 0, 1, 2 }, m.triangles);
        Assert.Equal(errors + 1, Log.ErrorCount);
    }

    [Fact]
    public void Positions_fewer_than_the_triangles_use_are_refused()
    {
        using var e = new Engine();   // the errors are counted by a run of their own
        var m = Triangle();
        // Two positions would leave triangle index 2 pointing at nothing, so the three old ones
        // stay.
        m.vertices = new[] { Vector3.Zero, Vector3.One };
        Assert.Equal(3, m.vertexCount);
        Assert.Equal(1, Log.ErrorCount);
    }

    [Fact]
    public void Normals_of_the_wrong_length_are_refused_and_changed_positions_keep_streams_in_step()
    {
        using var e = new Engine();   // the errors are counted by a run of their own
        var m = Triangle();
        m.normals = new[] { Vector3.UnitZ };
        // Refusal keeps what was there before, and Triangle sets no normals.
        Assert.Empty(m.normals);
        Assert.Equal(1, Log.ErrorCount);

        m.uv = new[] { Vector2.Zero, Vector2.One, Vector2.UnitX };
        // Going from 3 to 4 positions must lengthen uv to 4 as well; the value of the added entry
        // is not checked.
        m.vertices = new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX, Vector3.One };
        Assert.Equal(4, m.uv.Length);
    }

    [Fact]
    public void Recalculated_normals_point_out_of_the_front_face()
    {
        // Clockwise seen from −Z: the front faces −Z.
        var m = Triangle();
        m.RecalculateNormals();
        // The three corners belong to a single triangle, so each normal is that of the face.
        Assert.All(m.normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void Copy_is_independent()
    {
        var m = Triangle();
        var c = m.Copy();
        c.vertices = new[] { Vector3.One, Vector3.One * 2, Vector3.One * 3 };
        Assert.Equal(Vector3.Zero, m.vertices[0]);
        // The triangles are compared by content, which does not show whether the two meshes share
        // an array.
        Assert.Equal(m.triangles, c.triangles);
    }

    [Fact]
    public void Bounds_transformed_by_rotation_and_scale_enclose_the_corners()
    {
        // Bounds takes a centre and a full size: x runs from 0 to 2, y and z from -1 to 1, which
        // are the corners the loops visit.
        var b = new Bounds(new Vector3(1, 0, 0), new Vector3(2, 2, 2));
        // System.Numerics transforms row vectors, so the product applies from left to right:
        // scale, turn, then lift.
        var m = Matrix4x4.CreateScale(2) * Matrix4x4.CreateFromQuaternion(Mathf.Euler(0, 45, 0)) * Matrix4x4.CreateTranslation(0, 5, 0);
        var t = b.Transformed(m);
        // Corners may lie exactly on the new box's faces, so a little slack absorbs the rounding.
        t.Expand(1e-4f);
        foreach (var x in new[] { 0f, 2f })
            foreach (var y in new[] { -1f, 1f })
                foreach (var z in new[] { -1f, 1f })
                {
                    var p = Vector3.Transform(new Vector3(x, y, z), m);
                    Assert.True(t.Contains(p), $"{p} outside {t}");
                }
        // A turn about Y leaves the height alone: 2 * 2 = 4. This shows that the box is also tight
        // in Y, as a huge one would pass the loop.
        Assert.Equal(4f, t.size.Y, 2);
    }
}
