using System.Numerics;

namespace Duskward.Platform;

/// <summary>
/// A bounding-volume tree over world triangles, for the one question light baking asks millions of times: does
/// anything lie on the segment between two points? Built once (median splits along the longest axis of each
/// node's centroids), then read from any number of threads. Nodes and triangles are flat arrays, walked with a
/// small stack, nearest child first.
/// </summary>
public sealed class TriangleTree
{
    private struct Node
    {
        public Vector3 Min, Max;
        /// <summary>Inner node: index of the first child (the second follows it); leaf: first triangle.</summary>
        public int Start;
        /// <summary>0 for an inner node, else the triangles in the leaf.</summary>
        public int Count;
    }

    private const int LeafSize = 4;

    private readonly Node[] _nodes;
    private int _nodeCount;
    // Per triangle, in leaf order: a corner and the two edges from it.
    private readonly Vector3[] _a, _e1, _e2;

    public int TriangleCount => _a.Length;

    /// <summary>Triangles longer than this on a side are cut into smaller ones first: a floor in two triangles
    /// would otherwise put a box the size of the room round every ray near it.</summary>
    private const float LongestEdge = 1.2f;

    /// <param name="triangles">Three corners per triangle, in world space.</param>
    public TriangleTree(ReadOnlySpan<Vector3> triangles)
    {
        var cut = new List<Vector3>(triangles.Length);
        for (int t = 0; t + 2 < triangles.Length; t += 3) Cut(triangles[t], triangles[t + 1], triangles[t + 2], cut);
        var corners = cut.ToArray();
        int n = corners.Length / 3;
        var order = new int[n];
        var centroid = new Vector3[n];
        var lo = new Vector3[n];
        var hi = new Vector3[n];
        for (int t = 0; t < n; t++)
        {
            order[t] = t;
            var a = corners[3 * t]; var b = corners[3 * t + 1]; var c = corners[3 * t + 2];
            lo[t] = Vector3.Min(a, Vector3.Min(b, c));
            hi[t] = Vector3.Max(a, Vector3.Max(b, c));
            centroid[t] = (a + b + c) / 3f;
        }
        _nodes = new Node[Math.Max(1, 2 * n)];
        _nodeCount = 1;
        if (n > 0) Split(0, order, 0, n, centroid, lo, hi);
        _a = new Vector3[n]; _e1 = new Vector3[n]; _e2 = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            int t = order[i];
            _a[i] = corners[3 * t];
            _e1[i] = corners[3 * t + 1] - corners[3 * t];
            _e2[i] = corners[3 * t + 2] - corners[3 * t];
        }
    }

    private static void Cut(Vector3 a, Vector3 b, Vector3 c, List<Vector3> into)
    {
        float ab = Vector3.DistanceSquared(a, b), bc = Vector3.DistanceSquared(b, c), ca = Vector3.DistanceSquared(c, a);
        float longest = MathF.Max(ab, MathF.Max(bc, ca));
        if (longest <= LongestEdge * LongestEdge) { into.Add(a); into.Add(b); into.Add(c); return; }
        // Halve the longest side; each half keeps the winding.
        if (longest == ab) { var m = (a + b) / 2f; Cut(a, m, c, into); Cut(m, b, c, into); }
        else if (longest == bc) { var m = (b + c) / 2f; Cut(a, b, m, into); Cut(a, m, c, into); }
        else { var m = (c + a) / 2f; Cut(a, b, m, into); Cut(m, b, c, into); }
    }

    private void Split(int node, int[] order, int start, int end, Vector3[] centroid, Vector3[] lo, Vector3[] hi)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var cmin = min;
        var cmax = max;
        for (int i = start; i < end; i++)
        {
            int t = order[i];
            min = Vector3.Min(min, lo[t]);
            max = Vector3.Max(max, hi[t]);
            cmin = Vector3.Min(cmin, centroid[t]);
            cmax = Vector3.Max(cmax, centroid[t]);
        }
        _nodes[node].Min = min;
        _nodes[node].Max = max;
        int count = end - start;
        var extent = cmax - cmin;
        if (count <= LeafSize || extent.X + extent.Y + extent.Z <= 1e-6f)
        {
            _nodes[node].Start = start;
            _nodes[node].Count = count;
            return;
        }
        int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        int mid = SurfaceAreaSplit(order, start, end, axis, Axis(cmin, axis), Axis(extent, axis), centroid, lo, hi);
        if (mid <= start || mid >= end)
        {
            // No plane separates them well: halves by position, a stable order on ties.
            mid = (start + end) / 2;
            Array.Sort(order, start, count, Comparer<int>.Create((p, q) =>
            {
                int c = Axis(centroid[p], axis).CompareTo(Axis(centroid[q], axis));
                return c != 0 ? c : p.CompareTo(q);
            }));
        }
        int first = _nodeCount;
        _nodeCount += 2;
        _nodes[node].Start = first;
        _nodes[node].Count = 0;
        Split(first, order, start, mid, centroid, lo, hi);
        Split(first + 1, order, mid, end, centroid, lo, hi);
    }

    private const int Bins = 12;

    /// <summary>Splits the triangles where the summed surface of the two halves' boxes, each weighted by its
    /// triangles, is least (of <see cref="Bins"/> planes across the centroids), keeping their order within each
    /// half. Returns where the second half starts.</summary>
    private static int SurfaceAreaSplit(int[] order, int start, int end, int axis, float from, float width,
                                        Vector3[] centroid, Vector3[] lo, Vector3[] hi)
    {
        Span<int> counts = stackalloc int[Bins];
        Span<Vector3> bmin = stackalloc Vector3[Bins];
        Span<Vector3> bmax = stackalloc Vector3[Bins];
        for (int b = 0; b < Bins; b++) { bmin[b] = new Vector3(float.MaxValue); bmax[b] = new Vector3(float.MinValue); }
        float scale = Bins / width;
        for (int i = start; i < end; i++)
        {
            int t = order[i];
            int b = Math.Min(Bins - 1, (int)((Axis(centroid[t], axis) - from) * scale));
            counts[b]++;
            bmin[b] = Vector3.Min(bmin[b], lo[t]);
            bmax[b] = Vector3.Max(bmax[b], hi[t]);
        }
        Span<float> leftCost = stackalloc float[Bins];
        var lmin = new Vector3(float.MaxValue); var lmax = new Vector3(float.MinValue);
        int left = 0;
        for (int b = 0; b < Bins - 1; b++)
        {
            left += counts[b];
            if (counts[b] > 0) { lmin = Vector3.Min(lmin, bmin[b]); lmax = Vector3.Max(lmax, bmax[b]); }
            leftCost[b] = left == 0 ? 0 : left * Area(lmin, lmax);
        }
        var rmin = new Vector3(float.MaxValue); var rmax = new Vector3(float.MinValue);
        int right = 0, best = -1;
        float bestCost = float.MaxValue;
        for (int b = Bins - 1; b > 0; b--)
        {
            right += counts[b];
            if (counts[b] > 0) { rmin = Vector3.Min(rmin, bmin[b]); rmax = Vector3.Max(rmax, bmax[b]); }
            int leftCount = end - start - right;
            if (right == 0 || leftCount == 0) continue;
            float cost = leftCost[b - 1] + right * Area(rmin, rmax);
            if (cost < bestCost) { bestCost = cost; best = b; }
        }
        if (best < 0) return start;
        var tmp = new int[end - start];
        int w = 0;
        for (int i = start; i < end; i++)
            if (Math.Min(Bins - 1, (int)((Axis(centroid[order[i]], axis) - from) * scale)) < best) tmp[w++] = order[i];
        int mid = start + w;
        for (int i = start; i < end; i++)
            if (Math.Min(Bins - 1, (int)((Axis(centroid[order[i]], axis) - from) * scale)) >= best) tmp[w++] = order[i];
        Array.Copy(tmp, 0, order, start, tmp.Length);
        return mid;
    }

    private static float Area(Vector3 min, Vector3 max)
    {
        var d = Vector3.Max(max - min, Vector3.Zero);
        return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
    }

    private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>Whether a triangle crosses the segment from <paramref name="from"/> along <paramref name="direction"/>
    /// (normalised) for <paramref name="length"/>, either face.</summary>
    public bool Blocked(Vector3 from, Vector3 direction, float length)
    {
        if (_a.Length == 0) return false;
        var inv = new Vector3(1f / NonZero(direction.X), 1f / NonZero(direction.Y), 1f / NonZero(direction.Z));
        Span<int> stack = stackalloc int[64];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref readonly var node = ref _nodes[stack[--top]];
            if (!HitsBox(from, inv, length, node.Min, node.Max)) continue;
            if (node.Count > 0)
            {
                for (int i = node.Start, end = node.Start + node.Count; i < end; i++)
                    if (HitsTriangle(from, direction, length, i)) return true;
                continue;
            }
            if (top + 2 > stack.Length) return false;   // deeper than any tree this builds
            stack[top++] = node.Start;
            stack[top++] = node.Start + 1;
        }
        return false;
    }

    private static float NonZero(float v) => MathF.Abs(v) > 1e-20f ? v : (v < 0 ? -1e-20f : 1e-20f);

    private static bool HitsBox(Vector3 o, Vector3 inv, float length, Vector3 min, Vector3 max)
    {
        var t0 = (min - o) * inv;
        var t1 = (max - o) * inv;
        var near = Vector3.Min(t0, t1);
        var far = Vector3.Max(t0, t1);
        float enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
        float exit = MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, length));
        return enter <= exit;
    }

    private bool HitsTriangle(Vector3 o, Vector3 d, float length, int i)
    {
        var e1 = _e1[i];
        var e2 = _e2[i];
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float invDet = 1f / det;
        var s = o - _a[i];
        float u = Vector3.Dot(s, p) * invDet;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * invDet;
        if (v < 0f || u + v > 1f) return false;
        float t = Vector3.Dot(e2, q) * invDet;
        return t > 0f && t < length;
    }
}
