using System.Numerics;

namespace Duskward.Platform;

/// <summary>
/// A built navigation mesh. The walkable area is a fine grid of cells, each free when its whole square keeps
/// at least the agent radius from every obstacle and ledge; the free cells are merged into axis-aligned
/// rectangles that share edges (portals). A path query searches the rectangle graph, pulls the path taut through
/// the portals it crosses and then drops every corner it can see past, so paths run straight with any angle and
/// bend only where an obstacle's clearance boundary makes them.
/// Queries reuse buffers owned by the mesh: use it from the engine's thread only.
/// </summary>
public sealed partial class NavMeshData
{
    internal struct Rect
    {
        public int x0, z0, x1, z1;
        public float minX, minZ, maxX, maxZ, y;
        public int comp, firstPortal, portalCount;
    }

    /// <summary>Shared edge towards rectangle <see cref="rect"/>: the segment on the line x = coord (alongZ)
    /// or z = coord, from lo to hi along the other axis.</summary>
    internal struct Portal
    {
        public int rect;
        public bool alongZ;
        public float coord, lo, hi;
    }

    public NavMeshBuildSettings settings { get; }
    internal readonly float originX, originZ, cell;
    internal readonly int nx, nz;
    internal readonly float[] floor;
    internal readonly bool[] walkable;
    internal readonly int[] rectOf;
    internal readonly Rect[] rects;
    internal readonly Portal[] portals;
    internal readonly int components;

    public float cellSize => cell;
    public int areaCount => rects.Length;
    public int regionCount => components;
    public int walkableCellCount { get; }

    /// <summary>The grid's corners on the ground plane (x, z).</summary>
    public Vector2 gridMin => new(originX, originZ);
    public Vector2 gridMax => new(originX + nx * cell, originZ + nz * cell);

    private NavMeshData(NavMeshBuildSettings settings, float originX, float originZ, float cell, int nx, int nz,
        float[] floor, bool[] walkable)
    {
        this.settings = settings;
        this.originX = originX;
        this.originZ = originZ;
        this.cell = cell;
        this.nx = nx;
        this.nz = nz;
        this.floor = floor;
        this.walkable = walkable;
        rectOf = new int[nx * nz];
        int count = 0;
        for (int i = 0; i < walkable.Length; i++) if (walkable[i]) count++;
        walkableCellCount = count;
        BuildRects(out rects, out portals);
        components = LabelComponents();
        AllocateScratch();
    }

    // ------------------------------------------------------------------ building

    private struct BoxInfo
    {
        public Vector2[] hull;          // footprint grown by half a cell on each axis (see Build)
        public float minX, minZ, maxX, maxZ, yMin, yMax;
    }

    internal static NavMeshData Build(NavMeshBuildSettings settings, IReadOnlyList<NavBox> walkableBoxes, IReadOnlyList<NavBox> obstacleBoxes)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(walkableBoxes);
        ArgumentNullException.ThrowIfNull(obstacleBoxes);
        settings.Validate();
        settings = settings.Clone();

        float c = settings.cellSize;
        float half = c * 0.5f;
        float r = settings.agentRadius;

        // A cell square is clear of a convex footprint P exactly when the cell's centre is clear of P grown by
        // the square (the Minkowski sum), so every footprint is stored grown by half a cell on both axes.
        var infos = new BoxInfo[walkableBoxes.Count + obstacleBoxes.Count];
        float bMinX = float.PositiveInfinity, bMinZ = float.PositiveInfinity, bMaxX = float.NegativeInfinity, bMaxZ = float.NegativeInfinity;
        Span<Vector3> corners = stackalloc Vector3[8];
        var pts = new List<Vector2>(32);
        for (int i = 0; i < infos.Length; i++)
        {
            var box = i < walkableBoxes.Count ? walkableBoxes[i] : obstacleBoxes[i - walkableBoxes.Count];
            box.GetCorners(corners);
            var info = new BoxInfo
            {
                minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity,
                yMin = float.PositiveInfinity, yMax = float.NegativeInfinity,
            };
            pts.Clear();
            foreach (var p in corners)
            {
                info.minX = MathF.Min(info.minX, p.X); info.maxX = MathF.Max(info.maxX, p.X);
                info.minZ = MathF.Min(info.minZ, p.Z); info.maxZ = MathF.Max(info.maxZ, p.Z);
                info.yMin = MathF.Min(info.yMin, p.Y); info.yMax = MathF.Max(info.yMax, p.Y);
                pts.Add(new Vector2(p.X - half, p.Z - half));
                pts.Add(new Vector2(p.X + half, p.Z - half));
                pts.Add(new Vector2(p.X - half, p.Z + half));
                pts.Add(new Vector2(p.X + half, p.Z + half));
            }
            info.hull = ConvexHull(pts);
            infos[i] = info;
            if (i < walkableBoxes.Count)
            {
                bMinX = MathF.Min(bMinX, info.minX); bMaxX = MathF.Max(bMaxX, info.maxX);
                bMinZ = MathF.Min(bMinZ, info.minZ); bMaxZ = MathF.Max(bMaxZ, info.maxZ);
            }
        }

        if (walkableBoxes.Count == 0 || !float.IsFinite(bMinX + bMaxX + bMinZ + bMaxZ))
            return new NavMeshData(settings, 0, 0, c, 0, 0, Array.Empty<float>(), Array.Empty<bool>());

        float originX = bMinX - c, originZ = bMinZ - c;
        long nxl = (long)MathF.Ceiling((bMaxX - bMinX) / c) + 2;
        long nzl = (long)MathF.Ceiling((bMaxZ - bMinZ) / c) + 2;
        if (nxl * nzl > settings.maxCells)
            throw new ArgumentException($"The walkable area needs {nxl}×{nzl} cells of {c} m, more than the {settings.maxCells} allowed; use larger cells.");
        int nx = (int)nxl, nz = (int)nzl;

        // Floors: the highest top of a walkable box above each cell centre.
        var floor = new float[nx * nz];
        Array.Fill(floor, float.NaN);
        for (int b = 0; b < walkableBoxes.Count; b++)
        {
            var probe = new NavBox.TopProbe(walkableBoxes[b]);
            ref var info = ref infos[b];
            CellRange(info.minX, info.maxX, originX, c, nx, out int ix0, out int ix1);
            CellRange(info.minZ, info.maxZ, originZ, c, nz, out int iz0, out int iz1);
            for (int z = iz0; z <= iz1; z++)
            {
                float cz = originZ + (z + 0.5f) * c;
                for (int x = ix0; x <= ix1; x++)
                {
                    float top = probe.TopAt(originX + (x + 0.5f) * c, cz);
                    if (float.IsNaN(top)) continue;
                    int i = z * nx + x;
                    if (float.IsNaN(floor[i]) || top > floor[i]) floor[i] = top;
                }
            }
        }

        var blocked = new bool[nx * nz];
        for (int i = 0; i < blocked.Length; i++) blocked[i] = float.IsNaN(floor[i]);

        // Boxes reaching into the agent's height band above a floor block the cells near them.
        // Walkable boxes count too: a raised platform is a wall for the floor around it.
        float step = settings.maxStepHeight, height = settings.agentHeight;
        for (int b = 0; b < infos.Length; b++)
        {
            ref var info = ref infos[b];
            CellRange(info.minX - r - half, info.maxX + r + half, originX, c, nx, out int ix0, out int ix1);
            CellRange(info.minZ - r - half, info.maxZ + r + half, originZ, c, nz, out int iz0, out int iz1);
            for (int z = iz0; z <= iz1; z++)
            {
                float cz = originZ + (z + 0.5f) * c;
                for (int x = ix0; x <= ix1; x++)
                {
                    int i = z * nx + x;
                    if (blocked[i]) continue;
                    float f = floor[i];
                    if (!(info.yMax > f + step && info.yMin < f + height)) continue;
                    float d = HullDistance(info.hull, new Vector2(originX + (x + 0.5f) * c, cz), out bool inside);
                    if (inside || d < r - 1e-4f) blocked[i] = true;
                }
            }
        }

        // Ledges: where the floor ends or drops by more than a step, the cells within the radius of the edge go.
        if (r > 0)
        {
            var ledge = new bool[nx * nz];
            for (int z = 0; z < nz; z++)
                for (int x = 0; x < nx; x++)
                {
                    int i = z * nx + x;
                    float f = floor[i];
                    if (float.IsNaN(f)) continue;
                    for (int dir = 0; dir < 4; dir++)
                    {
                        int qx = x + (dir == 0 ? 1 : dir == 1 ? -1 : 0), qz = z + (dir == 2 ? 1 : dir == 3 ? -1 : 0);
                        bool edge = qx < 0 || qz < 0 || qx >= nx || qz >= nz;
                        if (!edge)
                        {
                            float g = floor[qz * nx + qx];
                            edge = float.IsNaN(g) || f - g > step;
                        }
                        if (edge) StampLedge(x, z, dir, f, floor, ledge, nx, nz, c, r, step);
                    }
                }
            for (int i = 0; i < blocked.Length; i++) blocked[i] |= ledge[i];
        }

        var walk = new bool[nx * nz];
        for (int i = 0; i < walk.Length; i++) walk[i] = !blocked[i];
        return new NavMeshData(settings, originX, originZ, c, nx, nz, floor, walk);
    }

    /// <summary>Blocks the cells of floor height <paramref name="f"/> whose square lies closer than the radius to
    /// the edge on side <paramref name="dir"/> of cell (x, z).</summary>
    private static void StampLedge(int x, int z, int dir, float f, float[] floor, bool[] ledge, int nx, int nz, float c, float r, float step)
    {
        // The edge as a segment in cell units.
        float ex0, ez0, ex1, ez1;
        switch (dir)
        {
            case 0: ex0 = ex1 = x + 1; ez0 = z; ez1 = z + 1; break;
            case 1: ex0 = ex1 = x; ez0 = z; ez1 = z + 1; break;
            case 2: ez0 = ez1 = z + 1; ex0 = x; ex1 = x + 1; break;
            default: ez0 = ez1 = z; ex0 = x; ex1 = x + 1; break;
        }
        float rc = r / c;
        int reach = (int)MathF.Ceiling(rc) + 1;
        for (int qz = Math.Max(0, z - reach); qz <= Math.Min(nz - 1, z + reach); qz++)
            for (int qx = Math.Max(0, x - reach); qx <= Math.Min(nx - 1, x + reach); qx++)
            {
                int i = qz * nx + qx;
                if (ledge[i]) continue;
                float g = floor[i];
                if (float.IsNaN(g) || MathF.Abs(g - f) > step) continue;
                // Distance between the cell square [qx, qx+1]×[qz, qz+1] and the edge segment (both axis-aligned).
                float dx = MathF.Max(0, MathF.Max(ex0 - (qx + 1), qx - ex1));
                float dz = MathF.Max(0, MathF.Max(ez0 - (qz + 1), qz - ez1));
                if (MathF.Sqrt(dx * dx + dz * dz) < rc - 1e-4f / c) ledge[i] = true;
            }
    }

    private static void CellRange(float min, float max, float origin, float c, int n, out int i0, out int i1)
    {
        i0 = Math.Max(0, (int)MathF.Floor((min - origin) / c) - 1);
        i1 = Math.Min(n - 1, (int)MathF.Floor((max - origin) / c) + 1);
    }

    /// <summary>Counter-clockwise convex hull (monotone chain).</summary>
    internal static Vector2[] ConvexHull(List<Vector2> points)
    {
        var p = points.Distinct().OrderBy(v => v.X).ThenBy(v => v.Y).ToArray();
        if (p.Length < 3) return p;
        var h = new Vector2[p.Length * 2];
        int k = 0;
        for (int i = 0; i < p.Length; i++)
        {
            while (k >= 2 && Cross(h[k - 2], h[k - 1], p[i]) <= 0) k--;
            h[k++] = p[i];
        }
        for (int i = p.Length - 2, t = k + 1; i >= 0; i--)
        {
            while (k >= t && Cross(h[k - 2], h[k - 1], p[i]) <= 0) k--;
            h[k++] = p[i];
        }
        Array.Resize(ref h, k - 1);
        return h;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    /// <summary>Distance from a point to a counter-clockwise convex polygon; <paramref name="inside"/> when the point
    /// lies strictly inside it (distance 0).</summary>
    internal static float HullDistance(Vector2[] hull, Vector2 p, out bool inside)
    {
        int n = hull.Length;
        inside = n >= 3;
        float best = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            var a = hull[i];
            var b = hull[(i + 1) % n];
            if (Cross(a, b, p) <= 0) inside = false;
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            float d = Vector2.DistanceSquared(p, a + ab * t);
            if (d < best) best = d;
        }
        if (inside) return 0;
        return n == 0 ? float.PositiveInfinity : MathF.Sqrt(best);
    }

    private void BuildRects(out Rect[] rectArray, out Portal[] portalArray)
    {
        Array.Fill(rectOf, -1);
        var list = new List<Rect>();
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                int i = z * nx + x;
                if (!walkable[i] || rectOf[i] >= 0) continue;
                float y = floor[i];
                int x1 = x + 1;
                while (x1 < nx && Joinable(x1, z, y)) x1++;
                int z1 = z + 1;
                while (z1 < nz)
                {
                    bool full = true;
                    for (int q = x; q < x1 && full; q++) full = Joinable(q, z1, y);
                    if (!full) break;
                    z1++;
                }
                int id = list.Count;
                for (int qz = z; qz < z1; qz++)
                    for (int qx = x; qx < x1; qx++) rectOf[qz * nx + qx] = id;
                list.Add(new Rect
                {
                    x0 = x, z0 = z, x1 = x1, z1 = z1, y = y,
                    minX = originX + x * cell, maxX = originX + x1 * cell,
                    minZ = originZ + z * cell, maxZ = originZ + z1 * cell,
                });
            }

        // Portals: runs of a common neighbour along each rectangle's +x and +z sides, recorded on both rectangles.
        var links = new List<(int from, Portal portal)>();
        for (int id = 0; id < list.Count; id++)
        {
            var rc = list[id];
            if (rc.x1 < nx) ScanSide(id, rc.y, rc.x1, rc.z0, rc.z1, alongZ: true, list, links);
            if (rc.z1 < nz) ScanSide(id, rc.y, rc.z1, rc.x0, rc.x1, alongZ: false, list, links);
        }
        links.Sort((a, b) => a.from.CompareTo(b.from));
        portalArray = new Portal[links.Count];
        rectArray = list.ToArray();
        for (int i = 0; i < links.Count; i++)
        {
            portalArray[i] = links[i].portal;
            ref var rr = ref rectArray[links[i].from];
            if (rr.portalCount == 0) rr.firstPortal = i;
            rr.portalCount++;
        }
    }

    private bool Joinable(int x, int z, float y)
    {
        int i = z * nx + x;
        return walkable[i] && rectOf[i] < 0 && MathF.Abs(floor[i] - y) < 1e-4f;
    }

    /// <summary>Walks the cells just beyond one side of a rectangle (the column x = line, or the row z = line)
    /// and records a portal for each run of cells of the same neighbouring rectangle.</summary>
    private void ScanSide(int id, float y, int line, int from, int to, bool alongZ, List<Rect> list, List<(int, Portal)> links)
    {
        int runStart = from, runRect = -1;
        for (int s = from; s <= to; s++)
        {
            int n = -1;
            if (s < to)
            {
                int i = alongZ ? s * nx + line : line * nx + s;
                n = rectOf[i];
                if (n >= 0 && MathF.Abs(list[n].y - y) > settings.maxStepHeight) n = -1;
            }
            if (n == runRect) continue;
            if (runRect >= 0)
            {
                float coord = (alongZ ? originX : originZ) + line * cell;
                float o = alongZ ? originZ : originX;
                float lo = o + runStart * cell, hi = o + s * cell;
                links.Add((id, new Portal { rect = runRect, alongZ = alongZ, coord = coord, lo = lo, hi = hi }));
                links.Add((runRect, new Portal { rect = id, alongZ = alongZ, coord = coord, lo = lo, hi = hi }));
            }
            runRect = n;
            runStart = s;
        }
    }

    private int LabelComponents()
    {
        for (int i = 0; i < rects.Length; i++) rects[i].comp = -1;
        int label = 0;
        var stack = new Stack<int>();
        for (int i = 0; i < rects.Length; i++)
        {
            if (rects[i].comp >= 0) continue;
            rects[i].comp = label;
            stack.Push(i);
            while (stack.Count > 0)
            {
                int r = stack.Pop();
                for (int p = rects[r].firstPortal, e = p + rects[r].portalCount; p < e; p++)
                {
                    int n = portals[p].rect;
                    if (rects[n].comp >= 0) continue;
                    rects[n].comp = label;
                    stack.Push(n);
                }
            }
            label++;
        }
        return label;
    }

    // ------------------------------------------------------------------ cells

    internal bool Free(int x, int z) => (uint)x < (uint)nx && (uint)z < (uint)nz && walkable[z * nx + x];

    /// <summary>Whether the point's cell is walkable and its floor lies within <paramref name="maxHeight"/> of the point.</summary>
    public bool IsWalkable(Vector3 point, float maxHeight = 0.5f)
    {
        int x = (int)MathF.Floor((point.X - originX) / cell), z = (int)MathF.Floor((point.Z - originZ) / cell);
        return Free(x, z) && MathF.Abs(floor[z * nx + x] - point.Y) <= maxHeight;
    }

    /// <summary>The walkable rectangles, as (minimum corner, maximum corner) at floor height, for debug drawing.</summary>
    public IEnumerable<(Vector3 min, Vector3 max)> EnumerateAreas()
    {
        for (int i = 0; i < rects.Length; i++)
        {
            var r = rects[i];
            yield return (new Vector3(r.minX, r.y, r.minZ), new Vector3(r.maxX, r.y, r.maxZ));
        }
    }
}
