using System.Numerics;
using Duskward.Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Duskward.Host;

/// <summary>
/// Uploaded copies of engine meshes and textures, made on first use and made again when the engine object's
/// version changes. A copy stays as long as its engine object lives, drawn or not: letting go of the copies of a
/// room out of sight only had them uploaded again, a hitch, the moment the player came back. Copies whose engine
/// object was destroyed, or that nothing holds any more, are released now and then.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private const int SweepEvery = 300;

    internal sealed class GpuMesh
    {
        public RL.Mesh mesh;
        public int version;
        public WeakReference<Platform.Mesh> owner = null!;
        public GpuResources host = null!;
    }

    private sealed class GpuTexture
    {
        public RL.Texture2D texture;
        public int version;
        public WeakReference<Platform.Texture2D> owner = null!;
    }

    private readonly List<GpuMesh> _meshes = new();
    // A texture's copy hangs on the texture itself (a table that holds its keys weakly), and the list keeps them
    // all for the sweep.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Platform.Texture2D, GpuTexture> _textureOf = new();
    private readonly List<GpuTexture> _textures = new();
    private long _frame;

    /// <summary>A white texture for surfaces without one. It is sampled like every painted texture (mipmaps,
    /// trilinear, repeating), so the software rasterizer needs no separate shader code for untextured surfaces.</summary>
    public RL.Texture2D White { get; }

    public int MeshCount => _meshes.Count;
    /// <summary>Meshes and textures uploaded so far.</summary>
    public (int meshes, int textures) Uploads => (_meshUploads, _textureUploads);
    private int _meshUploads, _textureUploads;
    public int TextureCount => _textures.Count;

    public GpuResources()
    {
        var white = new Platform.Texture2D(4, 4, "White");
        Array.Fill(white.pixels, (byte)255);
        White = UploadTexture(white);
    }

    public RL.Mesh Mesh(Platform.Mesh m)
    {
        if (m.hostData is GpuMesh g && g.host == this)
        {
            if (g.version != m.version)
            {
                UnloadMesh(g.mesh);
                g.mesh = Upload(m);
                _meshUploads++;
                g.version = m.version;
            }
        }
        else
        {
            g = new GpuMesh { mesh = Upload(m), version = m.version, owner = new WeakReference<Platform.Mesh>(m), host = this };
            _meshUploads++;
            m.hostData = g;
            _meshes.Add(g);
        }
        return g.mesh;
    }

    public RL.Texture2D Texture(Platform.Texture2D? t)
    {
        if (t is null || t.IsDestroyed || t.width <= 0 || t.height <= 0) return White;
        if (_textureOf.TryGetValue(t, out var g))
        {
            if (g.version != t.version)
            {
                UnloadTexture(g.texture);
                g.texture = UploadTexture(t);
                g.version = t.version;
                _textureUploads++;
            }
        }
        else
        {
            g = new GpuTexture { texture = UploadTexture(t), version = t.version, owner = new WeakReference<Platform.Texture2D>(t) };
            _textureOf.Add(t, g);
            _textures.Add(g);
            _textureUploads++;
        }
        return g.texture;
    }

    /// <summary>Counts frames and now and then lets go of the copies whose engine objects are gone.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % SweepEvery != 0) return;
        for (int i = _meshes.Count - 1; i >= 0; i--)
        {
            var g = _meshes[i];
            if (g.owner.TryGetTarget(out var m) && !m.IsDestroyed) continue;
            Release(g);
            _meshes[i] = _meshes[^1];
            _meshes.RemoveAt(_meshes.Count - 1);
        }
        for (int i = _textures.Count - 1; i >= 0; i--)
        {
            var g = _textures[i];
            if (g.owner.TryGetTarget(out var t) && !t.IsDestroyed) continue;
            UnloadTexture(g.texture);
            if (t is not null) _textureOf.Remove(t);
            _textures[i] = _textures[^1];
            _textures.RemoveAt(_textures.Count - 1);
        }
    }

    public void Dispose()
    {
        foreach (var g in _meshes) Release(g);
        _meshes.Clear();
        foreach (var g in _textures) UnloadTexture(g.texture);
        _textures.Clear();
        _textureOf.Clear();
        UnloadTexture(White);
    }

    private static void Release(GpuMesh g)
    {
        UnloadMesh(g.mesh);
        if (g.owner.TryGetTarget(out var m) && m.hostData == g) m.hostData = null;
    }

    /// <summary>Uploads the picture with all its mipmap levels, each the average of the 2 × 2 texels above it.
    /// They are made here rather than by the GL driver: the software rasterizer builds a shader for its first
    /// mipmap generation of a run, which held up the first frame by a tenth of a second.</summary>
    private static RL.Texture2D UploadTexture(Platform.Texture2D t)
    {
        bool mips = t.filterMode == Platform.FilterMode.Trilinear;
        int count = 1;
        var levels = mips ? MipChain(t.pixels, t.width, t.height, out count) : t.pixels;
        RL.Texture2D tex;
        fixed (byte* p = levels)
            tex = new RL.Texture2D
            {
                Id = RL.Rlgl.LoadTexture(p, t.width, t.height, RL.PixelFormat.UncompressedR8G8B8A8, count),
                Width = t.width,
                Height = t.height,
                Mipmaps = count,
                Format = RL.PixelFormat.UncompressedR8G8B8A8,
            };
        SetTextureFilter(tex, t.filterMode switch
        {
            Platform.FilterMode.Point => RL.TextureFilter.Point,
            Platform.FilterMode.Bilinear => RL.TextureFilter.Bilinear,
            _ => RL.TextureFilter.Trilinear,
        });
        SetTextureWrap(tex, t.wrapMode == Platform.TextureWrapMode.Clamp ? RL.TextureWrap.Clamp : RL.TextureWrap.Repeat);
        return tex;
    }

    /// <summary>Every mipmap level of an RGBA8 picture, one after the other, down to 1 × 1: level n + 1 is
    /// max(1, w / 2) × max(1, h / 2), each texel the rounded mean of the (up to) 2 × 2 texels above it.</summary>
    internal static byte[] MipChain(byte[] top, int width, int height, out int count)
    {
        count = 1;
        int total = width * height * 4;
        for (int w = width, h = height; w > 1 || h > 1; count++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += w * h * 4;
        }
        var all = new byte[total];
        top.AsSpan(0, width * height * 4).CopyTo(all);
        int src = 0, dst = width * height * 4;
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            int sx = w > 1 ? 2 : 1, sy = h > 1 ? 2 : 1;
            for (int y = 0; y < nh; y++)
            for (int x = 0; x < nw; x++)
            for (int c = 0; c < 4; c++)
            {
                int sum = 0;
                for (int dy = 0; dy < sy; dy++)
                for (int dx = 0; dx < sx; dx++)
                    sum += all[src + (((y * sy + dy) * w) + x * sx + dx) * 4 + c];
                int n = sx * sy;
                all[dst + (y * nw + x) * 4 + c] = (byte)((sum + n / 2) / n);
            }
            src = dst;
            dst += nw * nh * 4;
            w = nw;
            h = nh;
        }
        return all;
    }

    /// <summary>Copies the geometry into raylib's buffers. Meshes beyond 16-bit indices are sent without an index.</summary>
    internal static RL.Mesh Upload(Platform.Mesh m)
    {
        var verts = m.vertexData;
        var tris = m.triangleData;
        var norms = m.normalData.Length == verts.Length ? m.normalData : Platform.Mesh.ComputeNormals(verts, tris);
        var uvs = m.uvData.Length == verts.Length ? m.uvData : null;
        var cols = m.colorData.Length == verts.Length ? m.colorData : null;
        var uv2 = m.uv2Data.Length == verts.Length ? m.uv2Data : null;
        bool indexed = verts.Length <= ushort.MaxValue;
        int count = indexed ? verts.Length : tris.Length;

        var rm = new RL.Mesh
        {
            VertexCount = count,
            TriangleCount = tris.Length / 3,
            Vertices = (float*)MemAlloc((uint)(count * 3 * sizeof(float))),
            Normals = (float*)MemAlloc((uint)(count * 3 * sizeof(float))),
            TexCoords = (float*)MemAlloc((uint)(count * 2 * sizeof(float))),
            Colors = (byte*)MemAlloc((uint)(count * 4)),
            TexCoords2 = uv2 is null ? null : (float*)MemAlloc((uint)(count * 2 * sizeof(float))),
        };
        for (int k = 0; k < count; k++)
        {
            int i = indexed ? k : tris[k];
            var p = verts[i];
            var n = norms[i];
            var uv = uvs is null ? Vector2.Zero : uvs[i];
            rm.Vertices[k * 3] = p.X; rm.Vertices[k * 3 + 1] = p.Y; rm.Vertices[k * 3 + 2] = p.Z;
            rm.Normals[k * 3] = n.X; rm.Normals[k * 3 + 1] = n.Y; rm.Normals[k * 3 + 2] = n.Z;
            rm.TexCoords[k * 2] = uv.X; rm.TexCoords[k * 2 + 1] = uv.Y;
            if (uv2 is not null) { rm.TexCoords2[k * 2] = uv2[i].X; rm.TexCoords2[k * 2 + 1] = uv2[i].Y; }
            var c = cols is null ? Platform.Color.white : cols[i];
            rm.Colors[k * 4] = ToByte(c.r); rm.Colors[k * 4 + 1] = ToByte(c.g); rm.Colors[k * 4 + 2] = ToByte(c.b); rm.Colors[k * 4 + 3] = ToByte(c.a);
        }
        if (indexed)
        {
            rm.Indices = (ushort*)MemAlloc((uint)(tris.Length * sizeof(ushort)));
            for (int k = 0; k < tris.Length; k++) rm.Indices[k] = (ushort)tris[k];
        }
        UploadMesh(ref rm, false);
        return rm;
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
