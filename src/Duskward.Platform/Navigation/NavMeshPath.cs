using System.Numerics;

namespace Duskward.Platform;

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the goal.</summary>
    PathComplete = 0,
    /// <summary>The goal cannot be reached; the path ends at the reachable point nearest to it.</summary>
    PathPartial = 1,
    /// <summary>No path: the start (or the goal) is not on or near the mesh.</summary>
    PathInvalid = 2,
}

/// <summary>A planned path: its corners from start to end, and whether it reaches the goal.</summary>
public sealed class NavMeshPath
{
    internal Vector3[] buffer = new Vector3[64];
    internal int count;
    private int _version, _cornersVersion = -1;
    private Vector3[]? _corners;

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>The corners from start to end (a fresh copy whenever the path has changed since the last read).</summary>
    public Vector3[] corners
    {
        get
        {
            if (_corners is null || _cornersVersion != _version)
            {
                _corners = new Vector3[count];
                Array.Copy(buffer, _corners, count);
                _cornersVersion = _version;
            }
            return _corners;
        }
    }

    public int cornerCount => count;

    /// <summary>Copies as many corners as fit into <paramref name="results"/>; returns how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(count, results.Length);
        Array.Copy(buffer, results, n);
        return n;
    }

    public Vector3 GetCorner(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return buffer[index];
    }

    /// <summary>Length of the polyline through the corners.</summary>
    public float length
    {
        get
        {
            float sum = 0;
            for (int i = 1; i < count; i++) sum += Vector3.Distance(buffer[i - 1], buffer[i]);
            return sum;
        }
    }

    public void ClearCorners()
    {
        count = 0;
        _version++;
        status = NavMeshPathStatus.PathInvalid;
    }

    internal void Begin()
    {
        count = 0;
        _version++;
    }

    internal void Add(Vector3 p)
    {
        if (count == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
        buffer[count++] = p;
        _version++;
    }

    internal void CopyFrom(NavMeshPath other)
    {
        if (buffer.Length < other.count) buffer = new Vector3[other.buffer.Length];
        Array.Copy(other.buffer, buffer, other.count);
        count = other.count;
        status = other.status;
        _version++;
    }
}

/// <summary>Result of a nearest-point query on the navigation mesh.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public Vector3 normal;
    public float distance;
    public int mask;
    public bool hit;
}
