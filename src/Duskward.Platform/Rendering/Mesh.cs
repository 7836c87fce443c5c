using System.Numerics;

namespace Duskward.Platform;

/// <summary>
/// Triangle geometry: positions, normals, texture coordinates and triangle indices, with the bounds of the positions.
/// Front faces wind clockwise seen from their front side, so Vector3.Cross(b - a, c - a) points out of a front face.
/// The array properties hand out copies; every change bumps <see cref="version"/> so the window host knows to upload
/// the mesh again.
/// </summary>
public sealed class Mesh : EngineObject
{
    internal Vector3[] vertexData = Array.Empty<Vector3>();
    internal Vector3[] normalData = Array.Empty<Vector3>();
    internal Vector2[] uvData = Array.Empty<Vector2>();
    internal Color[] colorData = Array.Empty<Color>();
    /// <summary>Light map coordinates, one per vertex, or none.</summary>
    internal Vector2[] uv2Data = Array.Empty<Vector2>();
    internal int[] triangleData = Array.Empty<int>();
    private Bounds _bounds;

    /// <summary>Bumped on every change of the geometry.</summary>
    public int version { get; private set; }

    /// <summary>What the window host keeps for this mesh (its uploaded copy).</summary>
    internal object? hostData;

    public Mesh() { name = ""; }

    public Mesh(string name) { this.name = name; }

    public int vertexCount => vertexData.Length;
    public int triangleCount => triangleData.Length / 3;
    public int subMeshCount => 1;
    public bool isReadable => true;

    /// <summary>Positions. Setting fewer positions than the triangles refer to is refused.</summary>
    public Vector3[] vertices
    {
        get => (Vector3[])vertexData.Clone();
        set
        {
            value ??= Array.Empty<Vector3>();
            if (ReferencesBeyond(triangleData, value.Length))
            {
                Log.Error("Mesh.vertices is too small. The supplied vertex array has less vertices than are referenced by the triangles array.");
                return;
            }
            vertexData = (Vector3[])value.Clone();
            // The other vertex streams follow the new vertex count.
            if (normalData.Length != 0 && normalData.Length != vertexData.Length) Array.Resize(ref normalData, vertexData.Length);
            if (uvData.Length != 0 && uvData.Length != vertexData.Length) Array.Resize(ref uvData, vertexData.Length);
            if (colorData.Length != 0 && colorData.Length != vertexData.Length) Array.Resize(ref colorData, vertexData.Length);
            if (uv2Data.Length != 0 && uv2Data.Length != vertexData.Length) Array.Resize(ref uv2Data, vertexData.Length);
            RecalculateBounds();
            Changed();
        }
    }

    public Vector3[] normals
    {
        get => (Vector3[])normalData.Clone();
        set
        {
            if (!FitsVertices(value?.Length ?? 0, "normals")) return;
            normalData = value is null ? Array.Empty<Vector3>() : (Vector3[])value.Clone();
            Changed();
        }
    }

    public Vector2[] uv
    {
        get => (Vector2[])uvData.Clone();
        set
        {
            if (!FitsVertices(value?.Length ?? 0, "uv")) return;
            uvData = value is null ? Array.Empty<Vector2>() : (Vector2[])value.Clone();
            Changed();
        }
    }

    /// <summary>Per-vertex colours; multiplied with the material colour when drawn.</summary>
    public Color[] colors
    {
        get => (Color[])colorData.Clone();
        set
        {
            if (!FitsVertices(value?.Length ?? 0, "colors")) return;
            colorData = value is null ? Array.Empty<Color>() : (Color[])value.Clone();
            Changed();
        }
    }

    /// <summary>Three indices per triangle. A length that is not a multiple of 3, or an index outside the
    /// positions, is refused and the old triangles stay.</summary>
    public int[] triangles
    {
        get => (int[])triangleData.Clone();
        set => SetTriangles(value, 0);
    }

    public int[] GetTriangles(int submesh) => triangles;

    public void SetTriangles(int[]? tris, int submesh)
    {
        tris ??= Array.Empty<int>();
        if (submesh != 0)
        {
            Log.Error($"Failed setting triangles. Submesh index {submesh} is out of bounds.");
            return;
        }
        if (tris.Length % 3 != 0)
        {
            Log.Error("Failed setting triangles. The number of supplied triangle indices must be a multiple of 3.");
            return;
        }
        if (ReferencesBeyond(tris, vertexData.Length))
        {
            Log.Error("Failed setting triangles. Some indices are referencing out of bounds vertices.");
            return;
        }
        triangleData = (int[])tris.Clone();
        Changed();
    }

    /// <summary>Bounds of the positions in the mesh's own space; recomputed when the positions change.</summary>
    public Bounds bounds
    {
        get => _bounds;
        set { _bounds = value; Changed(); }
    }

    public void RecalculateBounds()
    {
        if (vertexData.Length == 0) { _bounds = default; return; }
        var lo = vertexData[0];
        var hi = lo;
        for (int i = 1; i < vertexData.Length; i++)
        {
            lo = Vector3.Min(lo, vertexData[i]);
            hi = Vector3.Max(hi, vertexData[i]);
        }
        _bounds = default;
        _bounds.SetMinMax(lo, hi);
        version++;
    }

    /// <summary>Smooth normals from the triangles: every vertex gets the area-weighted mean of its faces' normals.</summary>
    public void RecalculateNormals()
    {
        normalData = ComputeNormals(vertexData, triangleData);
        Changed();
    }

    internal static Vector3[] ComputeNormals(Vector3[] verts, int[] tris)
    {
        var n = new Vector3[verts.Length];
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            var face = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = Mathf.Normalized(n[i]);
        return n;
    }

    /// <summary>Removes all geometry.</summary>
    public void Clear()
    {
        vertexData = Array.Empty<Vector3>();
        normalData = Array.Empty<Vector3>();
        uvData = Array.Empty<Vector2>();
        colorData = Array.Empty<Color>();
        uv2Data = Array.Empty<Vector2>();
        triangleData = Array.Empty<int>();
        _bounds = default;
        Changed();
    }

    /// <summary>A separate mesh with the same geometry.</summary>
    public Mesh Copy(string? newName = null)
    {
        var m = new Mesh(newName ?? name)
        {
            vertexData = (Vector3[])vertexData.Clone(),
            normalData = (Vector3[])normalData.Clone(),
            uvData = (Vector2[])uvData.Clone(),
            colorData = (Color[])colorData.Clone(),
            uv2Data = (Vector2[])uv2Data.Clone(),
            triangleData = (int[])triangleData.Clone(),
            _bounds = _bounds,
        };
        return m;
    }

    /// <summary>The second texture coordinates: where each vertex lies in the scene's light map.</summary>
    public Vector2[] uv2
    {
        get => (Vector2[])uv2Data.Clone();
        set
        {
            value ??= Array.Empty<Vector2>();
            if (!FitsVertices(value.Length, "uv2")) return;
            uv2Data = (Vector2[])value.Clone();
            Changed();
        }
    }

    /// <summary>Sets everything at once (no intermediate checks); used by the mesh builders.</summary>
    internal void SetAll(Vector3[] verts, Vector3[] norms, Vector2[] uvs, int[] tris)
    {
        vertexData = verts;
        normalData = norms;
        uvData = uvs;
        colorData = Array.Empty<Color>();
        triangleData = tris;
        RecalculateBounds();
        Changed();
    }

    private bool FitsVertices(int length, string what)
    {
        if (length == 0 || length == vertexData.Length) return true;
        Log.Error($"Mesh.{what} is out of bounds. The supplied array needs to be the same size as the Mesh.vertices array.");
        return false;
    }

    private static bool ReferencesBeyond(int[] tris, int count)
    {
        for (int i = 0; i < tris.Length; i++)
            if ((uint)tris[i] >= (uint)count) return true;
        return false;
    }

    private void Changed() => version++;
}
