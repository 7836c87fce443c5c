using System.Numerics;

namespace Duskward.Platform;

/// <summary>
/// An oriented box of the level's static geometry, as the navigation mesh builder sees it:
/// a walkable box offers its top as floor, an obstacle box blocks the floor below it where it
/// reaches into the agent's height band.
/// </summary>
public readonly struct NavBox
{
    public readonly Vector3 center;
    public readonly Vector3 halfExtents;
    public readonly Quaternion rotation;

    public NavBox(Vector3 center, Vector3 halfExtents, Quaternion rotation)
    {
        this.center = center;
        this.halfExtents = Vector3.Abs(halfExtents);
        this.rotation = rotation == default ? Quaternion.Identity : Quaternion.Normalize(rotation);
    }

    /// <summary>A box turned about the vertical axis by <paramref name="yawDegrees"/> (clockwise seen from above).</summary>
    public NavBox(Vector3 center, Vector3 halfExtents, float yawDegrees = 0f)
        : this(center, halfExtents, Mathf.Euler(0f, yawDegrees, 0f)) { }

    /// <summary>An axis-aligned box between two corners.</summary>
    public static NavBox FromMinMax(Vector3 min, Vector3 max)
        => new((min + max) * 0.5f, Vector3.Abs(max - min) * 0.5f, Quaternion.Identity);

    /// <summary>The eight corners in world space.</summary>
    public void GetCorners(Span<Vector3> corners)
    {
        if (corners.Length < 8) throw new ArgumentException("needs room for 8 corners", nameof(corners));
        int i = 0;
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
                for (int sz = -1; sz <= 1; sz += 2)
                    corners[i++] = center + Vector3.Transform(new Vector3(sx * halfExtents.X, sy * halfExtents.Y, sz * halfExtents.Z), rotation);
    }

    /// <summary>Height of the box's upper surface above the point (x, z), or NaN where the vertical line misses the box.</summary>
    public float TopAt(float x, float z) => new TopProbe(this).TopAt(x, z);

    /// <summary>Finds the upper surface along vertical lines, with the box's frame worked out once.</summary>
    internal readonly struct TopProbe
    {
        private readonly Vector3 _origin, _ax, _az, _up, _half;

        public TopProbe(NavBox box)
        {
            var inv = Quaternion.Conjugate(box.rotation);
            _origin = Vector3.Transform(-box.center, inv);
            _ax = Vector3.Transform(Vector3.UnitX, inv);
            _az = Vector3.Transform(Vector3.UnitZ, inv);
            _up = Vector3.Transform(Vector3.UnitY, inv);
            _half = box.halfExtents;
        }

        public float TopAt(float x, float z)
        {
            // The line (x, t, z) in the box's frame is p + t * up.
            var p = _origin + _ax * x + _az * z;
            float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
            if (!Slab(p.X, _up.X, _half.X, ref tMin, ref tMax)) return float.NaN;
            if (!Slab(p.Y, _up.Y, _half.Y, ref tMin, ref tMax)) return float.NaN;
            if (!Slab(p.Z, _up.Z, _half.Z, ref tMin, ref tMax)) return float.NaN;
            return tMin <= tMax ? tMax : float.NaN;
        }
    }

    private static bool Slab(float p, float d, float h, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(d) < 1e-7f) return p >= -h && p <= h;
        float t0 = (-h - p) / d, t1 = (h - p) / d;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > tMin) tMin = t0;
        if (t1 < tMax) tMax = t1;
        return tMin <= tMax;
    }

    public override string ToString() => $"NavBox(center {center}, half {halfExtents})";
}
