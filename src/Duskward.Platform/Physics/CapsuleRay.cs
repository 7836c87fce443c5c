/*
 * Finds where a ray first enters a capsule: the smallest lambda among the cylinder side and the
 * two cap spheres, which compete through best and bestNormal. Lambda counts in lengths of d, so d
 * need not be normalised. A start inside returns true with lambda 0 and a zero normal, which
 * CapsuleProxy turns into a miss.
 */
using Jitter2.LinearMath;

namespace Duskward.Platform;

/// <summary>Ray against a capsule along Y centred on the origin: segment ±h on Y, radius r.</summary>
internal static class CapsuleRay
{
    public static bool Cast(float r, float h, in JVector o, in JVector d, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        // Height of the segment point nearest the start: with h = 1, o.Y = 3 gives 1 and o.Y = 0.5
        // stays 0.5.
        float cy = MathF.Max(-h, MathF.Min(h, o.Y));
        float ex = o.X, ey = o.Y - cy, ez = o.Z;
        if (ex * ex + ey * ey + ez * ez <= r * r) return true; // starts inside

        float best = float.PositiveInfinity;
        JVector bestNormal = JVector.Zero;

        // Side of the cylinder.
        float a = d.X * d.X + d.Z * d.Z;
        // A ray along Y can enter only through a cap, and skipping it here avoids dividing by a
        // near-zero a.
        if (a > 1e-12f)
        {
            float b = o.X * d.X + o.Z * d.Z;
            float c = o.X * o.X + o.Z * o.Z - r * r;
            float disc = b * b - a * c;
            if (disc >= 0f)
            {
                float t = (-b - MathF.Sqrt(disc)) / a;
                if (t >= 0f)
                {
                    float y = o.Y + t * d.Y;
                    if (y >= -h && y <= h)
                    {
                        best = t;
                        bestNormal = new JVector((o.X + t * d.X) / r, 0f, (o.Z + t * d.Z) / r);
                    }
                }
            }
        }

        // The two end caps; a sphere lies inside the capsule, so its entry is never before the capsule's.
        Sphere(r, h, o, d, ref best, ref bestNormal);
        Sphere(r, -h, o, d, ref best, ref bestNormal);

        if (float.IsPositiveInfinity(best)) return false;
        lambda = best;
        normal = bestNormal;
        return true;
    }

    private static void Sphere(float r, float cy, in JVector o, in JVector d, ref float best, ref JVector bestNormal)
    {
        float px = o.X, py = o.Y - cy, pz = o.Z;
        float a = d.X * d.X + d.Y * d.Y + d.Z * d.Z;
        float b = px * d.X + py * d.Y + pz * d.Z;
        float c = px * px + py * py + pz * pz - r * r;
        float disc = b * b - a * c;
        if (disc < 0f || a <= 1e-12f) return;
        float t = (-b - MathF.Sqrt(disc)) / a;
        // A negative t lies behind the start; on a tie the earlier hit keeps its normal.
        if (t < 0f || t >= best) return;
        best = t;
        bestNormal = new JVector((px + t * d.X) / r, (py + t * d.Y) / r, (pz + t * d.Z) / r);
    }
}
