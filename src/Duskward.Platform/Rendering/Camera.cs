using System.Numerics;

namespace Duskward.Platform;

public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

/// <summary>
/// A perspective view from its object's position along its forward (+Z) axis. The window draws the enabled camera
/// of highest <see cref="depth"/> (<see cref="main"/>). Screen points are pixels with the origin at the bottom left;
/// viewport points run from (0, 0) at the bottom left to (1, 1) at the top right.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public float depth;
    public Color backgroundColor = new(0.192f, 0.302f, 0.475f, 0f);
    /// <summary>There is no sky: "Skybox" clears to the fog colour while fog is on, otherwise to the background colour.</summary>
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    /// <summary>Layers drawn by this camera, one bit per layer.</summary>
    public int cullingMask = -1;

    /// <summary>The enabled camera of highest depth on an active object (the first one enabled on a tie), or null.</summary>
    public static Camera? main
    {
        get
        {
            Camera? best = null;
            var list = RenderRegistry.Current.Cameras;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (!c.isActiveAndEnabled) continue;
                if (best is null || c.depth > best.depth) best = c;
            }
            return best;
        }
    }

    public static int allCamerasCount
    {
        get
        {
            int n = 0;
            foreach (var c in RenderRegistry.Current.Cameras) if (c.isActiveAndEnabled) n++;
            return n;
        }
    }

    public int pixelWidth => Math.Max(1, Screen.width);
    public int pixelHeight => Math.Max(1, Screen.height);
    public float aspect => (float)pixelWidth / pixelHeight;

    protected override void OnEnable() => Engine.Current?.Rendering.Add(this);
    protected override void OnDisable() => Engine.Current?.Rendering.Remove(this);

    // ---- matrices (row-vector convention, like Transform.localToWorldMatrix) ----

    /// <summary>World to camera space in the drawing backend's right-handed convention: x right, y up, looking
    /// along −Z. This is where the left-handed world is mirrored (Z negated), once.</summary>
    public Matrix4x4 worldToCameraMatrix => RenderMath.ViewMatrix(transform.position, transform.rotation);

    /// <summary>Perspective projection to OpenGL clip space (depth −1 at the near plane, +1 at the far plane).</summary>
    public Matrix4x4 projectionMatrix => RenderMath.Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane);

    // ---- conversions ----

    /// <summary>A ray from the near plane through a screen pixel position (bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector3 screenPos)
        => ViewportPointToRay(new Vector3(screenPos.X / pixelWidth, screenPos.Y / pixelHeight, screenPos.Z));

    public Ray ScreenPointToRay(Vector2 screenPos) => ScreenPointToRay(new Vector3(screenPos, 0));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var local = LocalDirection(viewport.X, viewport.Y);
        var rot = transform.rotation;
        var origin = transform.position + Vector3.Transform(local * nearClipPlane, rot);
        return new Ray(origin, Vector3.Transform(local, rot));
    }

    /// <summary>Screen pixel position (bottom-left origin) of a world point; z is its distance in front of the camera
    /// along the view axis (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));
        float tanY = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        float z = local.Z;
        if (MathF.Abs(z) < 1e-7f) z = z < 0 ? -1e-7f : 1e-7f;
        float x = local.X / (z * tanY * aspect);
        float y = local.Y / (z * tanY);
        return new Vector3(x * 0.5f + 0.5f, y * 0.5f + 0.5f, local.Z);
    }

    /// <summary>The world point at a screen pixel position (bottom-left origin) and a distance z along the view axis.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPos)
        => ViewportToWorldPoint(new Vector3(screenPos.X / pixelWidth, screenPos.Y / pixelHeight, screenPos.Z));

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var local = LocalDirection(viewport.X, viewport.Y) * viewport.Z;
        return transform.position + Vector3.Transform(local, transform.rotation);
    }

    /// <summary>Camera-space direction (z = 1) through a viewport point.</summary>
    private Vector3 LocalDirection(float vx, float vy)
    {
        float tanY = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        return new Vector3((vx * 2f - 1f) * tanY * aspect, (vy * 2f - 1f) * tanY, 1f);
    }

    /// <summary>The colour the view is cleared to.</summary>
    internal Color ClearColor => clearFlags == CameraClearFlags.Skybox && RenderSettings.fog ? RenderSettings.fogColor : backgroundColor;
}
