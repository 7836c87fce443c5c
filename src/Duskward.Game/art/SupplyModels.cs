using System.Numerics;
using Duskward.Platform;

namespace Duskward.Game.Art;

/// <summary>
/// The meat and the alarm clock as the player sees them, modelled in code: a haunch of raw meat with its bone,
/// and a red twin-bell alarm clock with a white face. Both are coloured per vertex, so one plain material draws
/// them, and each is made once per run. Sizes are in world units (metres).
/// </summary>
public static class SupplyModels
{
    static readonly Lazy<Mesh> _meat = new(BuildMeat);
    static readonly Lazy<Mesh> _clock = new(BuildClock);
    static readonly Lazy<Material> _material = new(() => new Material("Supplies") { color = Color.white });

    /// <summary>A haunch of meat, 0.46 long along +Z (the bone at the back), resting on its flat side.</summary>
    public static Mesh Meat => _meat.Value;
    /// <summary>An alarm clock, its face towards +Z, the bells on top; 0.26 high.</summary>
    public static Mesh Clock => _clock.Value;
    /// <summary>White, so the vertex colours show as they are.</summary>
    public static Material Material => _material.Value;

    // Both are drawn a little larger than life, so that they read at a glance in the dark.
    const float MeatScale = 1.15f, ClockScale = 1.35f;

    /// <summary>The box that holds the meat, centred on its object (for its collider).</summary>
    public static readonly Vector3 MeatBox = new Vector3(0.2f, 0.15f, 0.4f) * MeatScale;
    public static readonly Vector3 MeatBoxCenter = new Vector3(0f, 0f, -0.06f) * MeatScale;
    /// <summary>The box that holds the clock, centred on its object (for its collider).</summary>
    public static readonly Vector3 ClockBox = new Vector3(0.15f, 0.19f, 0.07f) * ClockScale;
    public static readonly Vector3 ClockBoxCenter = new Vector3(0f, 0.015f, 0f) * ClockScale;

    /// <summary>Gives <paramref name="go"/> the look of <paramref name="mesh"/>.</summary>
    public static void Show(GameObject go, Mesh mesh)
    {
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = Material;
    }

    // ---------------------------------------------------------------- meat

    static readonly Color MeatRed = new(0.50f, 0.07f, 0.06f);
    static readonly Color MeatDark = new(0.30f, 0.03f, 0.03f);
    static readonly Color Marbling = new(0.86f, 0.62f, 0.55f);
    static readonly Color Fat = new(0.88f, 0.80f, 0.60f);
    static readonly Color Bone = new(0.90f, 0.87f, 0.78f);

    static Mesh BuildMeat()
    {
        var kit = new ModelKit();
        // The flesh: a lumpy egg, thick at the front, with a rind of fat over the top and white streaks through it.
        kit.Add(Lumpy(Primitives.Sphere(1f, 28, 18), 0.09f, 3.1f), Matrix4x4.CreateScale(0.095f, 0.07f, 0.14f) * Matrix4x4.CreateTranslation(0f, 0f, 0.02f),
            p => FleshColor(p));
        // Where the flesh narrows to the bone.
        kit.Add(Primitives.Cylinder(1f, 1f, 16), Matrix4x4.CreateScale(0.045f, 0.06f, 0.045f) * Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0f, 0f, -0.115f),
            _ => MeatDark);
        // The bone and its knuckle.
        kit.Add(Primitives.Cylinder(1f, 1f, 14), Matrix4x4.CreateScale(0.02f, 0.13f, 0.02f) * Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0f, 0f, -0.185f),
            _ => Bone);
        kit.Add(Primitives.Sphere(1f, 14, 10), Matrix4x4.CreateScale(0.027f) * Matrix4x4.CreateTranslation(-0.02f, 0f, -0.245f), _ => Bone);
        kit.Add(Primitives.Sphere(1f, 14, 10), Matrix4x4.CreateScale(0.027f) * Matrix4x4.CreateTranslation(0.02f, 0f, -0.245f), _ => Bone);
        return kit.ToMesh("Meat", MeatScale);
    }

    /// <summary>The flesh's colour at a point of the unit sphere it is made from.</summary>
    static Color FleshColor(Vector3 p)
    {
        // The rind of fat runs along the top towards the bone.
        float rind = p.Y + MathF.Max(0f, -p.Z) * 0.25f;
        if (rind > 0.86f) return Mix(Fat, MeatRed, Math.Clamp((0.95f - rind) * 10f, 0f, 1f));
        float streak = MathF.Sin(p.X * 9f + MathF.Sin(p.Z * 5f) * 2.2f + p.Y * 4f);
        var c = streak > 0.86f ? Mix(MeatRed, Marbling, (streak - 0.86f) * 6f) : MeatRed;
        return Mix(MeatDark, c, Math.Clamp(0.6f + p.Y * 0.8f, 0f, 1f));
    }

    static Color Mix(Color a, Color b, float t) => a * (1f - t) + b * t;

    /// <summary>A sphere with soft bumps along its normals, a fraction <paramref name="amount"/> of its radius.</summary>
    static Mesh Lumpy(Mesh sphere, float amount, float frequency)
    {
        var v = sphere.vertices;
        for (int i = 0; i < v.Length; i++)
        {
            var p = v[i];
            float bump = MathF.Sin(p.X * frequency + 1.3f) * MathF.Sin(p.Y * frequency * 1.7f + 0.4f) * MathF.Sin(p.Z * frequency * 1.3f + 2.1f);
            v[i] = p * (1f + amount * bump);
        }
        sphere.vertices = v;
        sphere.RecalculateNormals();
        return sphere;
    }

    // ---------------------------------------------------------------- clock

    static readonly Color ClockRed = new(0.66f, 0.06f, 0.05f);
    static readonly Color Brass = new(0.82f, 0.66f, 0.30f);
    static readonly Color Dial = new(0.95f, 0.93f, 0.84f);
    static readonly Color Ink = new(0.05f, 0.05f, 0.05f);

    static Mesh BuildClock()
    {
        var kit = new ModelKit();
        var faceOn = Matrix4x4.CreateRotationX(MathF.PI / 2);   // cylinders stand along +Y; the clock's axis is Z
        // The case, a brass rim round the face and a brass back.
        kit.Add(Primitives.Cylinder(0.068f, 0.05f, 32), faceOn, _ => ClockRed);
        kit.Add(Primitives.Cylinder(0.072f, 0.01f, 32), faceOn * Matrix4x4.CreateTranslation(0f, 0f, 0.026f), _ => Brass);
        kit.Add(Primitives.Cylinder(0.05f, 0.01f, 24), faceOn * Matrix4x4.CreateTranslation(0f, 0f, -0.028f), _ => Brass);
        // The dial, its twelve marks and the hands at ten past ten.
        kit.Add(Primitives.Cylinder(0.062f, 0.004f, 32), faceOn * Matrix4x4.CreateTranslation(0f, 0f, 0.031f), _ => Dial);
        for (int h = 0; h < 12; h++)
        {
            float a = MathF.Tau * h / 12f;
            float length = h % 3 == 0 ? 0.014f : 0.008f;
            kit.Add(Primitives.Box(new Vector3(0.004f, length, 0.002f)),
                Matrix4x4.CreateTranslation(0f, 0.05f, 0f) * Matrix4x4.CreateRotationZ(-a) * Matrix4x4.CreateTranslation(0f, 0f, 0.0335f), _ => Ink);
        }
        kit.Add(Primitives.Box(new Vector3(0.006f, 0.03f, 0.002f)),
            Matrix4x4.CreateTranslation(0f, 0.014f, 0f) * Matrix4x4.CreateRotationZ(MathF.PI * 2 / 12 * 2.2f) * Matrix4x4.CreateTranslation(0f, 0f, 0.035f), _ => Ink);
        kit.Add(Primitives.Box(new Vector3(0.004f, 0.046f, 0.002f)),
            Matrix4x4.CreateTranslation(0f, 0.022f, 0f) * Matrix4x4.CreateRotationZ(-MathF.PI * 2 / 12 * 2f) * Matrix4x4.CreateTranslation(0f, 0f, 0.036f), _ => Ink);
        kit.Add(Primitives.Cylinder(0.005f, 0.004f, 10), faceOn * Matrix4x4.CreateTranslation(0f, 0f, 0.037f), _ => Brass);
        // Two bells on stems, the hammer between them, the carrying handle over all, two feet.
        foreach (float side in stackalloc[] { -1f, 1f })
        {
            var tilt = Matrix4x4.CreateRotationZ(-side * 0.5f);
            kit.Add(Primitives.Sphere(1f, 20, 12), Matrix4x4.CreateScale(0.034f, 0.026f, 0.034f) * tilt * Matrix4x4.CreateTranslation(side * 0.047f, 0.077f, 0f), _ => Brass);
            kit.Add(Primitives.Cylinder(0.004f, 0.03f, 8), tilt * Matrix4x4.CreateTranslation(side * 0.04f, 0.067f, 0f), _ => Brass);
            kit.Add(Primitives.Cylinder(0.007f, 0.022f, 10), Matrix4x4.CreateRotationZ(side * 0.4f) * Matrix4x4.CreateTranslation(side * 0.045f, -0.072f, 0f), _ => Brass);
        }
        kit.Add(Primitives.Box(new Vector3(0.004f, 0.04f, 0.004f)), Matrix4x4.CreateTranslation(0f, 0.085f, 0f), _ => Brass);
        kit.Add(Primitives.Box(new Vector3(0.014f, 0.01f, 0.01f)), Matrix4x4.CreateTranslation(0f, 0.106f, 0f), _ => Brass);
        kit.Add(Primitives.Box(new Vector3(0.06f, 0.006f, 0.008f)), Matrix4x4.CreateTranslation(0f, 0.104f, -0.018f), _ => Brass);
        return kit.ToMesh("Alarm clock", ClockScale);
    }

    /// <summary>Puts transformed, coloured parts together into one mesh.</summary>
    private sealed class ModelKit
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Color> _c = new();
        private readonly List<int> _t = new();

        /// <summary>Adds <paramref name="part"/> moved by <paramref name="m"/>, coloured by its own (untransformed) vertex positions.</summary>
        public void Add(Mesh part, Matrix4x4 m, Func<Vector3, Color> color)
        {
            Matrix4x4.Invert(m, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            int first = _v.Count;
            var v = part.vertices;
            var n = part.normals;
            for (int i = 0; i < v.Length; i++)
            {
                _v.Add(Vector3.Transform(v[i], m));
                _n.Add(Mathf.Normalized(Vector3.TransformNormal(n[i], normalMatrix)));
                _c.Add(color(v[i]));
            }
            foreach (int index in part.triangles) _t.Add(first + index);
        }

        /// <summary>The parts as one mesh, every position scaled by <paramref name="scale"/>.</summary>
        public Mesh ToMesh(string name, float scale)
        {
            var mesh = new Mesh(name) { vertices = _v.Select(v => v * scale).ToArray() };
            mesh.normals = _n.ToArray();
            mesh.colors = _c.ToArray();
            mesh.uv = new Vector2[_v.Count];
            mesh.triangles = _t.ToArray();
            return mesh;
        }
    }
}
