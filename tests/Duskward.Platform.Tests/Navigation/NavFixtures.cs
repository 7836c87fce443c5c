using System.Numerics;

namespace Duskward.Platform.Tests.Navigation;

/// <summary>Small levels made of boxes, and geometric checks of paths against them.</summary>
internal static class NavFixtures
{
    public const float Radius = 0.3f;

    public static NavMeshBuildSettings Settings(float radius = Radius) => new() { agentRadius = radius, cellSize = 0.05f };

    /// <summary>A floor slab whose top is at y = 0, spanning x0..x1 and z0..z1.</summary>
    public static NavBox Floor(float x0, float z0, float x1, float z1, float top = 0f)
        => NavBox.FromMinMax(new Vector3(x0, top - 0.2f, z0), new Vector3(x1, top, z1));

    /// <summary>A 2.5 m high wall box between two corners on the ground.</summary>
    public static NavBox Wall(float x0, float z0, float x1, float z1)
        => NavBox.FromMinMax(new Vector3(x0, 0, z0), new Vector3(x1, 2.5f, z1));

    /// <summary>Four walls 0.2 m thick around x0..x1, z0..z1 (inner faces on the rectangle).</summary>
    public static List<NavBox> Enclosure(float x0, float z0, float x1, float z1)
        => new()
        {
            Wall(x0 - 0.2f, z0 - 0.2f, x1 + 0.2f, z0),
            Wall(x0 - 0.2f, z1, x1 + 0.2f, z1 + 0.2f),
            Wall(x0 - 0.2f, z0, x0, z1),
            Wall(x1, z0, x1 + 0.2f, z1),
        };

    /// <summary>A 16 × 10 m flat: a hall along z = 4..6, two rooms on each side with 1 m doorways, furniture
    /// (some of it turned) and a serpentine of shelves in one room.</summary>
    public static (NavBox[] floors, List<NavBox> obstacles) Flat()
    {
        var o = Enclosure(0, 0, 16, 10);
        void Wall(float x0, float z0, float x1, float z1) => o.Add(NavFixtures.Wall(x0, z0, x1, z1));
        // Hall walls with doorways at x 2..3, 10..11 (south) and 5..6, 13..14 (north).
        Wall(0, 3.9f, 2, 4); Wall(3, 3.9f, 10, 4); Wall(11, 3.9f, 16, 4);
        Wall(0, 6, 5, 6.1f); Wall(6, 6, 13, 6.1f); Wall(14, 6, 16, 6.1f);
        Wall(7.95f, 0, 8.05f, 3.9f);
        Wall(7.95f, 6.1f, 8.05f, 10);
        // Shelves across the south-east room, alternately open at the top and the bottom.
        for (int i = 0; i < 4; i++)
        {
            float x = 9.2f + i * 1.6f;
            if (i % 2 == 0) Wall(x, 0, x + 0.1f, 2.9f); else Wall(x, 1.0f, x + 0.1f, 3.9f);
        }
        o.Add(new NavBox(new Vector3(3, 0.4f, 8), new Vector3(1.2f, 0.4f, 0.5f), 30f));
        o.Add(new NavBox(new Vector3(11, 0.3f, 8.2f), new Vector3(1f, 0.3f, 0.8f), -15f));
        o.Add(NavBox.FromMinMax(new Vector3(1, 0, 1), new Vector3(2.5f, 0.9f, 1.6f)));
        return (new[] { Floor(0, 0, 16, 10) }, o);
    }

    /// <summary>Horizontal distance from a point to the footprint of a box (0 inside).</summary>
    public static float FootprintDistance(NavBox box, Vector3 p)
    {
        var local = Vector3.Transform(p - box.center, Quaternion.Conjugate(box.rotation));
        float dx = MathF.Max(0, MathF.Abs(local.X) - box.halfExtents.X);
        float dz = MathF.Max(0, MathF.Abs(local.Z) - box.halfExtents.Z);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Smallest horizontal distance from any point of the path to any of the boxes.</summary>
    public static float Clearance(Vector3[] corners, IEnumerable<NavBox> boxes)
    {
        float best = float.PositiveInfinity;
        var list = boxes.ToList();
        for (int i = 1; i < corners.Length; i++)
        {
            var a = corners[i - 1];
            var b = corners[i];
            int steps = Math.Max(1, (int)(Vector3.Distance(a, b) / 0.005f));
            for (int s = 0; s <= steps; s++)
            {
                var p = Vector3.Lerp(a, b, s / (float)steps);
                foreach (var box in list) best = MathF.Min(best, FootprintDistance(box, p));
            }
        }
        return best;
    }

    public static float Length(Vector3[] corners)
    {
        float sum = 0;
        for (int i = 1; i < corners.Length; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
        return sum;
    }

    /// <summary>Signs of the turns at the inner corners (seen from above): a path wrapping round one obstacle
    /// turns one way only, a zig-zag alternates.</summary>
    public static int[] TurnSigns(Vector3[] corners)
    {
        var signs = new List<int>();
        for (int i = 1; i < corners.Length - 1; i++)
        {
            var a = corners[i] - corners[i - 1];
            var b = corners[i + 1] - corners[i];
            float cross = a.X * b.Z - a.Z * b.X;
            if (MathF.Abs(cross) > 1e-6f) signs.Add(Math.Sign(cross));
        }
        return signs.ToArray();
    }
}
