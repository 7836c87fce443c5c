using System.Numerics;

namespace Duskward.Platform;

/// <summary>An opening between two cells of a <see cref="CellMap"/>: a flat four-cornered gap, corners in order round it.</summary>
public readonly record struct CellPortal(int A, int B, Vector3 P0, Vector3 P1, Vector3 P2, Vector3 P3, bool Open = true)
{
    public int Other(int cell) => cell == A ? B : A;
    public Vector3 Center => (P0 + P1 + P2 + P3) * 0.25f;
}

/// <summary>
/// The closed spaces of a scene (rooms) as boxes, and the openings between them: what the camera can see is what
/// lies in its own cell and in the cells seen through chains of open portals, each within the part of the screen
/// the portals leave open. Which cell sees which (<see cref="CanSee"/>) also bounds how far a light reaches: a
/// light shines only into the cells that can see its own. Made once for a scene; the queries allocate nothing.
/// </summary>
/// <remarks>
/// A cell's box should take in its walls (up to the middle of each), so that a wall belongs to the cells either
/// side of it. Things that lie in no cell (outside the house) are drawn whenever they are in view.
/// </remarks>
public sealed class CellMap
{
    /// <summary>At most this many cells: a renderer's cells are a bit mask.</summary>
    public const int MaxCells = 32;

    private readonly Bounds[] _cells;
    private readonly CellPortal[] _portals;
    private readonly int[][] _portalsOf;
    private readonly int[] _sees;

    public IReadOnlyList<Bounds> Cells => _cells;
    public IReadOnlyList<CellPortal> Portals => _portals;

    /// <param name="sees">Which cells see which; by default, a cell sees itself and the cells one open portal or
    /// a chain of them joins it to.</param>
    public CellMap(IReadOnlyList<Bounds> cells, IReadOnlyList<CellPortal> portals, Func<int, int, bool>? sees = null)
    {
        if (cells.Count > MaxCells) throw new ArgumentException($"at most {MaxCells} cells", nameof(cells));
        _cells = [.. cells];
        _portals = [.. portals];
        foreach (var p in _portals)
            if (p.A < 0 || p.A >= _cells.Length || p.B < 0 || p.B >= _cells.Length)
                throw new ArgumentException($"a portal joins cell {p.A} to cell {p.B}, of {_cells.Length}", nameof(portals));
        _portalsOf = new int[_cells.Length][];
        for (int c = 0; c < _cells.Length; c++)
        {
            var list = new List<int>();
            for (int p = 0; p < _portals.Length; p++)
                if (_portals[p].A == c || _portals[p].B == c) list.Add(p);
            _portalsOf[c] = [.. list];
        }
        _sees = new int[_cells.Length];
        for (int a = 0; a < _cells.Length; a++)
        {
            if (sees is null) _sees[a] = Reachable(a);
            else
                for (int b = 0; b < _cells.Length; b++)
                    if (a == b || sees(a, b)) _sees[a] |= 1 << b;
        }
    }

    private int Reachable(int from)
    {
        int seen = 1 << from;
        var stack = new Stack<int>();
        stack.Push(from);
        while (stack.Count > 0)
        {
            int c = stack.Pop();
            foreach (int p in _portalsOf[c])
            {
                if (!_portals[p].Open) continue;
                int o = _portals[p].Other(c);
                if ((seen & (1 << o)) != 0) continue;
                seen |= 1 << o;
                stack.Push(o);
            }
        }
        return seen;
    }

    /// <summary>The first cell whose box holds the point, or -1.</summary>
    public int CellAt(Vector3 p)
    {
        for (int i = 0; i < _cells.Length; i++)
            if (_cells[i].Contains(p)) return i;
        return -1;
    }

    /// <summary>The cells a box reaches into, as bits (bit i for cell i); 0 outside every cell.</summary>
    public int CellsOf(in Bounds box)
    {
        int mask = 0;
        for (int i = 0; i < _cells.Length; i++)
            if (_cells[i].Intersects(box)) mask |= 1 << i;
        return mask;
    }

    /// <summary>Whether anything in cell a can see into cell b.</summary>
    public bool CanSee(int a, int b) => a >= 0 && b >= 0 && a < _cells.Length && b < _cells.Length && (_sees[a] & (1 << b)) != 0;

    /// <summary>The cells seen from cell a, as bits; every cell for a = -1 (outside them all).</summary>
    public int SeenFrom(int a) => a >= 0 && a < _cells.Length ? _sees[a] : -1;

    /// <summary>The portals of a cell (indices into <see cref="Portals"/>).</summary>
    public ReadOnlySpan<int> PortalsOf(int cell) => _portalsOf[cell];
}

/// <summary>Gives the scene's renderer its <see cref="CellMap"/> while this component is enabled.</summary>
public sealed class CellCulling : Component
{
    public CellMap? map;

    protected override void OnEnable()
    {
        if (Engine.Current is { } e) e.Rendering.Cells = this;
    }

    protected override void OnDisable()
    {
        if (Engine.Current is { } e && ReferenceEquals(e.Rendering.Cells, this)) e.Rendering.Cells = null;
    }
}
