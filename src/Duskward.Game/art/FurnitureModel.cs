using System.Numerics;
using Duskward.Platform;

namespace Duskward.Game.Art;

/// <summary>
/// One piece of furniture as parts, sorted by what they are drawn with: grained wood, paint (metal, enamel, book
/// spines), cloth, glaze (ceramic, mirrors), window glass and embers. Each group becomes one mesh in the piece's own
/// space, so a piece draws with a handful of materials at most, all of them shared by every piece in the house.
/// </summary>
/// <remarks>
/// The piece's space: the middle of its box is the origin, width runs along X, height along Y and depth along Z,
/// its front faces +Z. The helpers take heights from the bottom of the box, as a carpenter measures.
/// </remarks>
public sealed class FurnitureModel
{
    public const float ClothTile = 0.6f;

    public readonly Vector3 Size;
    public readonly MeshKit Wood = new(PropLook.GrainTile);
    public readonly MeshKit Paint = new();
    public readonly MeshKit Cloth = new(ClothTile);
    public readonly MeshKit Gloss = new();
    public readonly MeshKit Glass = new();
    public readonly MeshKit Glow = new();

    public FurnitureModel(Vector3 size) => Size = size;

    public float W => Size.X;
    public float H => Size.Y;
    public float D => Size.Z;
    /// <summary>The front face's z.</summary>
    public float Front => D / 2f;
    /// <summary>The back face's z.</summary>
    public float Back => -D / 2f;

    /// <summary>A point given with its height from the bottom of the box.</summary>
    public Vector3 At(float x, float up, float z) => new(x, up - H / 2f, z);

    /// <summary>A box from height <paramref name="y0"/> to <paramref name="y1"/>, centred on (x, z).</summary>
    public FurnitureModel Box(MeshKit kit, float x, float z, float y0, float y1, float w, float d, Color c, float yaw = 0f, float tilt = 0f)
    {
        if (y1 - y0 <= 0f || w <= 0f || d <= 0f) return this;
        Quaternion? rot = yaw != 0f || tilt != 0f ? Mathf.Euler(tilt, yaw, 0f) : null;
        kit.Box(At(x, (y0 + y1) / 2f, z), new Vector3(w, y1 - y0, d), c, rot);
        return this;
    }

    /// <summary>A round rod between two points given with heights from the bottom.</summary>
    public FurnitureModel Rod(MeshKit kit, Vector3 a, Vector3 b, float radius, Color c, int segments = 8)
    {
        kit.Rod(At(a.X, a.Y, a.Z), At(b.X, b.Y, b.Z), radius, c, segments);
        return this;
    }

    /// <summary>Four legs of <paramref name="thick"/> under the corners of a w × d frame, up to <paramref name="top"/>.</summary>
    public FurnitureModel Legs(MeshKit kit, float w, float d, float top, float thick, Color c, float inset = 0f)
    {
        float x = w / 2f - thick / 2f - inset, z = d / 2f - thick / 2f - inset;
        foreach (var (sx, sz) in Corners)
            Box(kit, sx * x, sz * z, 0f, top, thick, thick, c);
        return this;
    }

    /// <summary>Round turned legs, slightly thinner at the foot.</summary>
    public FurnitureModel RoundLegs(MeshKit kit, float w, float d, float top, float radius, Color c, float inset = 0f)
    {
        float x = w / 2f - radius - inset, z = d / 2f - radius - inset;
        foreach (var (sx, sz) in Corners)
        {
            Rod(kit, new(sx * x, 0f, sz * z), new(sx * x, top * 0.25f, sz * z), radius * 0.75f, c, 8);
            Rod(kit, new(sx * x, top * 0.25f, sz * z), new(sx * x, top, sz * z), radius, c, 8);
        }
        return this;
    }

    /// <summary>A knob or handle: a small ball standing out of a face that looks along +Z, at (x, up).</summary>
    public FurnitureModel Knob(float x, float up, float z, float radius, Color c)
    {
        Paint.Ball(At(x, up, z + radius * 0.6f), radius, c);
        return this;
    }

    /// <summary>A bar handle standing off a front face at z, upright or across, centred on (x, up).</summary>
    public FurnitureModel Handle(float x, float up, float z, float length, bool upright, Color c)
    {
        var dir = upright ? Vector3.UnitY : Vector3.UnitX;
        var face = new Vector3(x, up, z);
        var bar = face + new Vector3(0f, 0f, 0.03f);
        float end = length / 2f - 0.01f;
        Rod(Paint, bar - dir * (length / 2f), bar + dir * (length / 2f), 0.008f, c, 6);
        Rod(Paint, face - dir * end, bar - dir * end, 0.006f, c, 5);
        Rod(Paint, face + dir * end, bar + dir * end, 0.006f, c, 5);
        return this;
    }

    /// <summary>A panelled front (a door or drawer face) from x0 to x1 and y0 to y1, its face at z: a raised field in a frame.</summary>
    public FurnitureModel Panel(MeshKit kit, float x0, float x1, float y0, float y1, float z, Color c, float rail = 0.05f)
    {
        float w = x1 - x0, h = y1 - y0, cx = (x0 + x1) / 2f;
        Box(kit, cx, z - 0.01f, y0, y1, w, 0.02f, c);
        if (w > rail * 3f && h > rail * 3f)
            Box(kit, cx, z + 0.005f, y0 + rail, y1 - rail, w - 2f * rail, 0.012f, c * 0.88f);
        return this;
    }

    public static readonly (float, float)[] Corners = [(-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f)];
}
