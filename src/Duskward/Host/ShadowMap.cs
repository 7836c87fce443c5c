using System.Numerics;
using System.Runtime.InteropServices;
using Duskward.Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Duskward.Host;

/// <summary>
/// The spot light's shadow map: each frame the depth of every caster the frame chose
/// (<see cref="RenderFrame.shadowCasters"/>) is drawn from the light into a depth texture, which the lit programs
/// then compare against with filtering (each tap is four comparisons blended, so edges come out soft). Made at
/// the size the frame's quality asks for, again when that changes.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    private const int TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D, CompareRefToTexture = 0x884E, Lequal = 0x0203;
    private const int Texture2D = 0x0DE1, None = 0;

    private uint _fbo, _depth;
    private int _size;
    private bool _failed;

    /// <summary>The depth texture of the last map drawn, or 0.</summary>
    public uint Texture => _size > 0 ? _depth : 0;
    public int Size => _size;
    /// <summary>Casters drawn into the last map.</summary>
    public int Casters { get; private set; }

    /// <summary>Draws the frame's shadow map; false (and nothing drawn) when the frame has no shadows or the
    /// driver cannot make a depth texture to compare against.</summary>
    public bool Draw(RenderFrame f, GpuResources gpu, RL.Shader depthShader, int depthMvp)
    {
        Casters = 0;
        if (f.shadows == ShadowQuality.Off || _failed) return false;
        if (!Make(f.ShadowMapSize)) return false;

        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableFramebuffer(_fbo);
        RL.Rlgl.Viewport(0, 0, _size, _size);
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.ClearScreenBuffers();
        RL.Rlgl.ColorMask(false, false, false, false);
        // Both faces: a thin wall or an open box still casts, and the lit side's bias takes care of acne.
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.EnableShader(depthShader.Id);
        var vp = f.shadowViewProjection;
        var casters = f.shadowCasters;
        for (int i = 0; i < casters.Count; i++)
        {
            var item = casters[i];
            var mesh = gpu.Mesh(item.mesh);
            RL.Rlgl.SetUniformMatrix(depthMvp, Matrix4x4.Transpose(item.model * vp));
            RL.Rlgl.EnableVertexArray(mesh.VaoId);
            if (mesh.Indices != null) RL.Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
            else RL.Rlgl.DrawVertexArray(0, mesh.VertexCount);
        }
        Casters = casters.Count;
        RL.Rlgl.DisableVertexArray();
        RL.Rlgl.DisableShader();
        RL.Rlgl.ColorMask(true, true, true, true);
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.DisableDepthTest();
        RL.Rlgl.DisableFramebuffer();
        RL.Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
        return true;
    }

    private bool Make(int size)
    {
        if (_size == size) return true;
        Release();
        var tex = GlFunctions.Get();
        if (tex is null)
        {
            _failed = true;
            Log.AlwaysError("Shadows are off: the OpenGL functions to compare depths could not be found.");
            return false;
        }
        _fbo = RL.Rlgl.LoadFramebuffer();
        _depth = RL.Rlgl.LoadTextureDepth(size, size, false);
        if (_fbo == 0 || _depth == 0)
        {
            _failed = true;
            Release();
            Log.AlwaysError("Shadows are off: no depth texture could be made for them.");
            return false;
        }
        RL.Rlgl.FramebufferAttach(_fbo, _depth, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);
        RL.Rlgl.EnableFramebuffer(_fbo);
        tex.DrawBuffer(None);
        tex.ReadBuffer(None);
        bool complete = RL.Rlgl.FramebufferComplete(_fbo);
        RL.Rlgl.DisableFramebuffer();
        if (!complete)
        {
            _failed = true;
            Release();
            Log.AlwaysError("Shadows are off: the driver cannot draw into a depth texture.");
            return false;
        }
        // Filtered comparisons: each lookup blends the four nearest texels' answers.
        RL.Rlgl.TextureParameters(_depth, RL.Rlgl.TEXTURE_MIN_FILTER, RL.Rlgl.TEXTURE_FILTER_LINEAR);
        RL.Rlgl.TextureParameters(_depth, RL.Rlgl.TEXTURE_MAG_FILTER, RL.Rlgl.TEXTURE_FILTER_LINEAR);
        RL.Rlgl.TextureParameters(_depth, RL.Rlgl.TEXTURE_WRAP_S, RL.Rlgl.TEXTURE_WRAP_CLAMP);
        RL.Rlgl.TextureParameters(_depth, RL.Rlgl.TEXTURE_WRAP_T, RL.Rlgl.TEXTURE_WRAP_CLAMP);
        RL.Rlgl.ActiveTextureSlot(0);
        RL.Rlgl.EnableTexture(_depth);
        tex.TexParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
        tex.TexParameteri(Texture2D, TextureCompareFunc, Lequal);
        RL.Rlgl.DisableTexture();
        _size = size;
        return true;
    }

    private void Release()
    {
        if (_fbo != 0) RL.Rlgl.UnloadFramebuffer(_fbo);
        else if (_depth != 0) RL.Rlgl.UnloadTexture(_depth);
        _fbo = _depth = 0;
        _size = 0;
    }

    public void Dispose() => Release();

    /// <summary>The few OpenGL calls rlgl does not make for us, from the system's OpenGL library (raylib's context is current).</summary>
    private sealed class GlFunctions
    {
        public delegate* unmanaged[Cdecl]<int, int, int, void> TexParameteri;
        public delegate* unmanaged[Cdecl]<int, void> DrawBuffer;
        public delegate* unmanaged[Cdecl]<int, void> ReadBuffer;

        private static GlFunctions? s_found;
        private static bool s_looked;

        public static GlFunctions? Get()
        {
            if (s_looked) return s_found;
            s_looked = true;
            try
            {
                IntPtr a = glXGetProcAddressARB("glTexParameteri"), b = glXGetProcAddressARB("glDrawBuffer"), c = glXGetProcAddressARB("glReadBuffer");
                if (a == IntPtr.Zero || b == IntPtr.Zero || c == IntPtr.Zero) return null;
                s_found = new GlFunctions
                {
                    TexParameteri = (delegate* unmanaged[Cdecl]<int, int, int, void>)a,
                    DrawBuffer = (delegate* unmanaged[Cdecl]<int, void>)b,
                    ReadBuffer = (delegate* unmanaged[Cdecl]<int, void>)c,
                };
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
            return s_found;
        }

        [DllImport("libGL.so.1")]
        private static extern IntPtr glXGetProcAddressARB(string name);
    }
}
