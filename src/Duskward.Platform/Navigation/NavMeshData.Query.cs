using System.Numerics;

namespace Duskward.Platform;

public sealed partial class NavMeshData
{
    // Search buffers, sized once at build time so that queries allocate nothing.
    private float[] _g = null!;
    private Vector2[] _entry = null!;
    private int[] _parentRect = null!, _parentPortal = null!, _seen = null!, _closed = null!;
    private float[] _heapKey = null!;
    private int[] _heapRect = null!;
    private int _heapCount, _search;
    private int[] _chain = null!;
    private Vector2[] _left = null!, _right = null!, _funnel = null!, _taut = null!;

    private void AllocateScratch()
    {
        int n = rects.Length;
        _g = new float[n];
        _entry = new Vector2[n];
        _parentRect = new int[n];
        _parentPortal = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        _heapKey = new float[portals.Length + 1];
        _heapRect = new int[portals.Length + 1];
        _chain = new int[n];
        _left = new Vector2[n + 2];
        _right = new Vector2[n + 2];
        _funnel = new Vector2[n + 2];
        _taut = new Vector2[n + 2];
    }

    private float Eps => cell * 1e-3f;

    // ------------------------------------------------------------------ public queries

    /// <summary>Plans a path; true for a complete or partial path (see <see cref="NavMesh"/> for the snapping rule).</summary>
    public bool CalculatePath(Vector3 source, Vector3 target, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Begin();
        if (!Snap(source, settings.querySnapDistance, settings.querySnapHeight, false, out int sc, out var sp)
            || !Snap(target, settings.querySnapDistance, settings.querySnapHeight, false, out int tc, out var tp))
        {
            path.status = NavMeshPathStatus.PathInvalid;
            return false;
        }
        int sr = rectOf[sc], tr = rectOf[tc];
        var status = NavMeshPathStatus.PathComplete;
        if (rects[sr].comp != rects[tr].comp)
        {
            status = NavMeshPathStatus.PathPartial;
            tr = NearestInRegion(rects[sr].comp, target, out tp);
        }
        if (!FindPath(sr, sp, tr, tp, path))
        {
            path.Begin();
            path.status = NavMeshPathStatus.PathInvalid;
            return false;
        }
        path.status = status;
        return true;
    }

    /// <summary>Nearest walkable point within <paramref name="maxDistance"/> (straight-line, 3D) of a point.</summary>
    public bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance)
    {
        hit = default;
        if (maxDistance >= 0 && Snap(source, maxDistance, maxDistance, true, out _, out var p))
        {
            hit.position = p;
            hit.distance = Vector3.Distance(source, p);
            hit.normal = Vector3.UnitY;
            hit.mask = 1;
            hit.hit = true;
            return true;
        }
        hit.position = new Vector3(float.PositiveInfinity);
        hit.distance = float.PositiveInfinity;
        return false;
    }

    /// <summary>Moves a point onto the walkable area: the nearest point of a free cell within the limits.
    /// With <paramref name="straight"/> the distance is measured in 3D, otherwise horizontally.</summary>
    internal bool Snap(Vector3 p, float maxH, float maxV, bool straight, out int cellIndex, out Vector3 result)
    {
        cellIndex = -1;
        result = p;
        if (nx == 0 || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return false;
        float gx = (p.X - originX) / cell, gz = (p.Z - originZ) / cell;
        if (gx < -maxH / cell - 1 || gz < -maxH / cell - 1 || gx > nx + maxH / cell + 1 || gz > nz + maxH / cell + 1) return false;
        int cx = (int)MathF.Floor(gx), cz = (int)MathF.Floor(gz);
        float best = float.PositiveInfinity;
        float maxH2 = maxH * maxH, eps = Eps;
        int rings = (int)MathF.Ceiling(maxH / cell) + 1;
        for (int k = 0; k <= rings; k++)
        {
            float bound = (k - 1) * cell;
            if (k > 1 && (bound * bound > maxH2 || bound * bound > best)) break;
            for (int z = cz - k; z <= cz + k; z++)
            {
                if ((uint)z >= (uint)nz) continue;
                bool edgeRow = z == cz - k || z == cz + k;
                for (int x = cx - k; x <= cx + k; x += edgeRow || k == 0 ? 1 : 2 * k)
                {
                    if ((uint)x >= (uint)nx) continue;
                    int i = z * nx + x;
                    if (!walkable[i]) continue;
                    float dy = p.Y - floor[i];
                    if (MathF.Abs(dy) > maxV) continue;
                    float px = ClampInto(p.X, originX + x * cell, eps);
                    float pz = ClampInto(p.Z, originZ + z * cell, eps);
                    float h2 = (px - p.X) * (px - p.X) + (pz - p.Z) * (pz - p.Z);
                    if (h2 > maxH2) continue;
                    float metric = straight ? h2 + dy * dy : h2 + dy * dy * 1e-6f;
                    if (straight && metric > maxH2) continue;
                    if (metric < best)
                    {
                        best = metric;
                        cellIndex = i;
                        result = new Vector3(px, floor[i], pz);
                    }
                }
            }
        }
        return cellIndex >= 0;
    }

    /// <summary>A coordinate inside the cell [lo, lo + cell] stays; one outside comes a hair inside it.</summary>
    private float ClampInto(float v, float lo, float eps)
    {
        float hi = lo + cell;
        if (v >= lo && v <= hi) return v;
        return v < lo ? lo + eps : hi - eps;
    }

    /// <summary>The rectangle of a region holding the point nearest to <paramref name="target"/> (horizontally).</summary>
    private int NearestInRegion(int comp, Vector3 target, out Vector3 point)
    {
        float best = float.PositiveInfinity, eps = Eps;
        int bestRect = -1;
        point = target;
        for (int i = 0; i < rects.Length; i++)
        {
            ref var r = ref rects[i];
            if (r.comp != comp) continue;
            float x = Math.Clamp(target.X, r.minX + eps, r.maxX - eps);
            float z = Math.Clamp(target.Z, r.minZ + eps, r.maxZ - eps);
            float d = (x - target.X) * (x - target.X) + (z - target.Z) * (z - target.Z);
            if (d < best)
            {
                best = d;
                bestRect = i;
                point = new Vector3(x, r.y, z);
            }
        }
        return bestRect;
    }

    // ------------------------------------------------------------------ search

    private bool FindPath(int sr, Vector3 sp, int tr, Vector3 tp, NavMeshPath path)
    {
        path.Begin();
        if (sr == tr)
        {
            path.Add(sp);
            path.Add(tp);
            return true;
        }
        var s2 = new Vector2(sp.X, sp.Z);
        var t2 = new Vector2(tp.X, tp.Z);
        if (!Search(sr, s2, tr, t2)) return false;

        // The corridor of portals from start to goal, then the taut string through it.
        int m = 0;
        for (int r = tr; r != sr; r = _parentRect[r]) m++;
        int k = m;
        for (int r = tr; r != sr; r = _parentRect[r]) _chain[--k] = r;
        _left[0] = _right[0] = s2;
        for (int i = 0; i < m; i++)
        {
            int next = _chain[i];
            ref var p = ref portals[_parentPortal[next]];
            OrientPortal(ref p, rects[next], out _left[i + 1], out _right[i + 1]);
        }
        _left[m + 1] = _right[m + 1] = t2;
        int n = StringPull(m + 2);

        for (int i = 1; i < n - 1; i++) _funnel[i] = Nudge(_funnel[i]);

        // Drop the corners that the free area lets the path cut (the corridor's own bends in open space).
        int t = 0;
        _taut[t++] = _funnel[0];
        int at = 0;
        while (at < n - 1)
        {
            int j = at + 1;
            while (j + 1 < n && LineOfSight(_funnel[at], _funnel[j + 1])) j++;
            _taut[t++] = _funnel[j];
            at = j;
        }

        path.Add(sp);
        float y = sp.Y;
        for (int i = 1; i < t - 1; i++)
        {
            var c = _taut[i];
            y = FloorAt(c, y);
            path.Add(new Vector3(c.X, y, c.Y));
        }
        path.Add(tp);
        return true;
    }

    private float FloorAt(Vector2 p, float fallback)
    {
        int x = (int)MathF.Floor((p.X - originX) / cell), z = (int)MathF.Floor((p.Y - originZ) / cell);
        if ((uint)x >= (uint)nx || (uint)z >= (uint)nz) return fallback;
        float f = floor[z * nx + x];
        return float.IsNaN(f) ? fallback : f;
    }

    /// <summary>A* over the rectangles. A rectangle is entered at the point of its portal that makes the straight
    /// way from the previous entry point to the goal shortest; costs are the lengths between entry points.</summary>
    private bool Search(int sr, Vector2 s, int tr, Vector2 t)
    {
        if (++_search == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _search = 1;
        }
        int id = _search;
        _heapCount = 0;
        _g[sr] = 0;
        _entry[sr] = s;
        _seen[sr] = id;
        _parentRect[sr] = -1;
        Push(Vector2.Distance(s, t), sr);
        while (_heapCount > 0)
        {
            int r = Pop();
            if (_closed[r] == id) continue;
            _closed[r] = id;
            if (r == tr) return true;
            var e = _entry[r];
            float g = _g[r];
            ref var rr = ref rects[r];
            for (int pi = rr.firstPortal, end = pi + rr.portalCount; pi < end; pi++)
            {
                ref var p = ref portals[pi];
                int n = p.rect;
                if (_closed[n] == id) continue;
                var q = Crossing(ref p, e, t);
                float ng = g + Vector2.Distance(e, q);
                if (_seen[n] == id && ng >= _g[n]) continue;
                _seen[n] = id;
                _g[n] = ng;
                _entry[n] = q;
                _parentRect[n] = r;
                _parentPortal[n] = pi;
                Push(ng + Vector2.Distance(q, t), n);
            }
        }
        return false;
    }

    /// <summary>The point of the portal where the shortest straight way from a to b (mirrored across the
    /// portal's line when both lie on one side) crosses it.</summary>
    private static Vector2 Crossing(ref Portal p, Vector2 a, Vector2 b)
    {
        // Work in (u, v): u across the portal's line, v along it.
        float au = p.alongZ ? a.X : a.Y, av = p.alongZ ? a.Y : a.X;
        float bu = p.alongZ ? b.X : b.Y, bv = p.alongZ ? b.Y : b.X;
        float da = au - p.coord, db = bu - p.coord;
        if (da * db > 0) db = -db;
        float v;
        float denom = da - db;
        if (MathF.Abs(denom) < 1e-9f) v = av;
        else v = av + (bv - av) * (da / denom);
        v = Math.Clamp(v, p.lo, p.hi);
        return p.alongZ ? new Vector2(p.coord, v) : new Vector2(v, p.coord);
    }

    /// <summary>The portal's end points as seen walking into rectangle <paramref name="into"/>:
    /// left is the counter-clockwise side of the walking direction in the (x, z) plane.</summary>
    private void OrientPortal(ref Portal p, in Rect into, out Vector2 left, out Vector2 right)
    {
        float eps = Eps;
        if (p.alongZ)
        {
            var lo = new Vector2(p.coord, p.lo);
            var hi = new Vector2(p.coord, p.hi);
            bool plusX = into.minX >= p.coord - eps;
            left = plusX ? hi : lo;
            right = plusX ? lo : hi;
        }
        else
        {
            var lo = new Vector2(p.lo, p.coord);
            var hi = new Vector2(p.hi, p.coord);
            bool plusZ = into.minZ >= p.coord - eps;
            left = plusZ ? lo : hi;
            right = plusZ ? hi : lo;
        }
    }

    private static float TriArea2(Vector2 a, Vector2 b, Vector2 c)
    {
        float ax = b.X - a.X, ay = b.Y - a.Y;
        float bx = c.X - a.X, by = c.Y - a.Y;
        return bx * ay - ax * by;
    }

    /// <summary>Funnel algorithm over _left/_right[0..count); writes the corners to _funnel, returns their number.</summary>
    private int StringPull(int count)
    {
        const float eq = 1e-10f;
        int n = 0;
        var apex = _left[0];
        var pl = _left[0];
        var pr = _right[0];
        int apexI = 0, leftI = 0, rightI = 0;
        _funnel[n++] = apex;
        // Every restart moves the apex to a later portal, so at most count scans of at most count portals.
        long guard = (long)count * count + 16;
        for (int i = 1; i < count && guard-- > 0; i++)
        {
            var l = _left[i];
            var r = _right[i];
            if (TriArea2(apex, pr, r) <= 0f)
            {
                if (Vector2.DistanceSquared(apex, pr) < eq || TriArea2(apex, pl, r) > 0f)
                {
                    pr = r;
                    rightI = i;
                }
                else
                {
                    apex = pl;
                    apexI = leftI;
                    if (Vector2.DistanceSquared(_funnel[n - 1], apex) > eq) _funnel[n++] = apex;
                    pl = pr = apex;
                    leftI = rightI = apexI;
                    i = apexI;
                    continue;
                }
            }
            if (TriArea2(apex, pl, l) >= 0f)
            {
                if (Vector2.DistanceSquared(apex, pl) < eq || TriArea2(apex, pr, l) < 0f)
                {
                    pl = l;
                    leftI = i;
                }
                else
                {
                    apex = pr;
                    apexI = rightI;
                    if (Vector2.DistanceSquared(_funnel[n - 1], apex) > eq) _funnel[n++] = apex;
                    pl = pr = apex;
                    leftI = rightI = apexI;
                    i = apexI;
                    continue;
                }
            }
        }
        var goal = _left[count - 1];
        if (Vector2.DistanceSquared(_funnel[n - 1], goal) > eq || n == 1) _funnel[n++] = goal;
        return n;
    }

    /// <summary>Moves a corner that sits on a grid vertex a hair into the free cells around it, so that the
    /// straight lines to it run through free cells rather than along their borders.</summary>
    private Vector2 Nudge(Vector2 v)
    {
        float gx = (v.X - originX) / cell, gz = (v.Y - originZ) / cell;
        int vx = (int)MathF.Round(gx), vz = (int)MathF.Round(gz);
        if (MathF.Abs(gx - vx) > 1e-3f || MathF.Abs(gz - vz) > 1e-3f) return v;
        float dx = 0, dz = 0;
        bool a = Free(vx - 1, vz - 1), b = Free(vx, vz - 1), c = Free(vx - 1, vz), d = Free(vx, vz);
        if (a) { dx -= 1; dz -= 1; }
        if (b) { dx += 1; dz -= 1; }
        if (c) { dx -= 1; dz += 1; }
        if (d) { dx += 1; dz += 1; }
        if (dx == 0 && dz == 0)
        {
            if (d) { dx = 1; dz = 1; }
            else if (a) { dx = -1; dz = -1; }
            else if (b) { dx = 1; dz = -1; }
            else if (c) { dx = -1; dz = 1; }
            else return v;
        }
        float len = MathF.Sqrt(dx * dx + dz * dz);
        float s = cell * 0.002f / len;
        return new Vector2(vx * cell + originX + dx * s, vz * cell + originZ + dz * s);
    }

    /// <summary>Whether the straight segment runs through free cells only, over steps no higher than allowed.
    /// Where it passes exactly through a cell corner both side cells must be free.</summary>
    internal bool LineOfSight(Vector2 a, Vector2 b)
    {
        float ax = (a.X - originX) / cell, az = (a.Y - originZ) / cell;
        float bx = (b.X - originX) / cell, bz = (b.Y - originZ) / cell;
        float dx = bx - ax, dz = bz - az;
        // End points may sit on cell borders: take the cells the segment runs through next to them.
        const float inward = 1e-4f;
        float len = MathF.Sqrt(dx * dx + dz * dz);
        if (len > 0)
        {
            float s = MathF.Min(inward / len, 0.25f);
            ax += dx * s; az += dz * s;
            bx -= dx * s; bz -= dz * s;
            dx = bx - ax; dz = bz - az;
        }
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        if (!Free(x, z) || !Free(ex, ez)) return false;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        int sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tdx = sx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tdz = sz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tx = sx > 0 ? (x + 1 - ax) * tdx : sx < 0 ? (ax - x) * tdx : float.PositiveInfinity;
        float tz = sz > 0 ? (z + 1 - az) * tdz : sz < 0 ? (az - z) * tdz : float.PositiveInfinity;
        float step = settings.maxStepHeight;
        float y = floor[z * nx + x];
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            float diff = tx - tz;
            if (MathF.Abs(diff) < 1e-5f)
            {
                if (!Free(x + sx, z) || !Free(x, z + sz)) return false;
                x += sx; z += sz;
                tx += tdx; tz += tdz;
            }
            else if (diff < 0) { x += sx; tx += tdx; }
            else { z += sz; tz += tdz; }
            if (!Free(x, z)) return false;
            float f = floor[z * nx + x];
            if (MathF.Abs(f - y) > step) return false;
            y = f;
        }
        return x == ex && z == ez;
    }

    // ------------------------------------------------------------------ heap

    private void Push(float key, int rect)
    {
        if (_heapCount == _heapKey.Length)
        {
            Array.Resize(ref _heapKey, _heapKey.Length * 2);
            Array.Resize(ref _heapRect, _heapRect.Length * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heapKey[parent] <= key) break;
            _heapKey[i] = _heapKey[parent];
            _heapRect[i] = _heapRect[parent];
            i = parent;
        }
        _heapKey[i] = key;
        _heapRect[i] = rect;
    }

    private int Pop()
    {
        int top = _heapRect[0];
        int last = --_heapCount;
        if (last > 0)
        {
            float key = _heapKey[last];
            int rect = _heapRect[last];
            int i = 0;
            while (true)
            {
                int c = 2 * i + 1;
                if (c >= last) break;
                if (c + 1 < last && _heapKey[c + 1] < _heapKey[c]) c++;
                if (_heapKey[c] >= key) break;
                _heapKey[i] = _heapKey[c];
                _heapRect[i] = _heapRect[c];
                i = c;
            }
            _heapKey[i] = key;
            _heapRect[i] = rect;
        }
        return top;
    }
}
