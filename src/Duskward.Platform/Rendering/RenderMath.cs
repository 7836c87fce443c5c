using System.Numerics;

namespace Duskward.Platform;

/// <summary>
/// Matrices for the drawing backend. Matrices are in the row-vector convention of System.Numerics
/// (p' = p × M), like <see cref="Transform.localToWorldMatrix"/>. The world is left-handed; the backend is
/// right-handed OpenGL, so the view matrix mirrors Z once and nothing else does.
/// </summary>
public static class RenderMath
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World to OpenGL eye space for a camera at <paramref name="position"/> looking along its +Z.</summary>
    public static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation)
        => Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation)) * MirrorZ;

    /// <summary>OpenGL perspective projection: eye space looking along −Z to clip space with depth in −1..1.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        near = MathF.Max(near, 1e-4f);
        if (far <= near) far = near + 1e-3f;
        float f = 1f / MathF.Tan(Math.Clamp(fovYDegrees, 0.01f, 179.9f) * 0.5f * Mathf.Deg2Rad);
        var m = new Matrix4x4
        {
            M11 = f / MathF.Max(aspect, 1e-6f),
            M22 = f,
            M33 = (far + near) / (near - far),
            M34 = -1f,
            M43 = 2f * far * near / (near - far),
        };
        return m;
    }

    /// <summary>The six planes (left, right, bottom, top, near, far) of a view-projection matrix, normalised,
    /// as (normal, d) with the inside where normal·p + d ≥ 0.</summary>
    public static void FrustumPlanes(in Matrix4x4 m, Span<Vector4> planes)
    {
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c3 + c0;
        planes[1] = c3 - c0;
        planes[2] = c3 + c1;
        planes[3] = c3 - c1;
        planes[4] = c3 + c2;
        planes[5] = c3 - c2;
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            if (len > 0) planes[i] = p / len;
        }
    }

    /// <summary>Whether a box is at least partly inside the planes.</summary>
    public static bool BoxInside(ReadOnlySpan<Vector4> planes, Vector3 center, Vector3 extents)
    {
        for (int i = 0; i < planes.Length; i++)
        {
            var p = planes[i];
            float dist = p.X * center.X + p.Y * center.Y + p.Z * center.Z + p.W;
            float r = MathF.Abs(p.X) * extents.X + MathF.Abs(p.Y) * extents.Y + MathF.Abs(p.Z) * extents.Z;
            if (dist < -r) return false;
        }
        return true;
    }

    public static bool SphereInside(ReadOnlySpan<Vector4> planes, Vector3 center, float radius)
    {
        for (int i = 0; i < planes.Length; i++)
        {
            var p = planes[i];
            if (p.X * center.X + p.Y * center.Y + p.Z * center.Z + p.W < -radius) return false;
        }
        return true;
    }

    /// <summary>Whether a transformation turns the winding of triangles over (a mirroring scale).</summary>
    public static bool Mirrors(in Matrix4x4 m)
    {
        float det3 = m.M11 * (m.M22 * m.M33 - m.M23 * m.M32)
                   - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31)
                   + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);
        return det3 < 0;
    }
}
