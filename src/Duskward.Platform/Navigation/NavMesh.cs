using System.Numerics;

namespace Duskward.Platform;

/// <summary>
/// The level's navigation mesh and the queries on it. The running engine has one current mesh: the one last built
/// (or set) while its active scene was loaded. It belongs to that scene: after a scene switch no mesh is current
/// until the next build, and a new engine starts without one. Without a running engine no mesh is current.
/// </summary>
/// <remarks>
/// Point snapping: a path query accepts a start or goal within <see cref="NavMeshBuildSettings.querySnapDistance"/>
/// horizontally and <see cref="NavMeshBuildSettings.querySnapHeight"/> vertically of the walkable area and moves it
/// to the nearest walkable point; a start farther off gives an invalid path, and so does such a goal.
/// A goal on the mesh that the start cannot reach gives a partial path to the reachable point nearest the goal.
/// </remarks>
public static class NavMesh
{
    public const int AllAreas = -1;

    /// <summary>The current mesh, or null when none was built for the active scene.</summary>
    public static NavMeshData? current => Engine.Current?.NavMesh;

    /// <summary>Builds a mesh from the level's boxes and makes it current.</summary>
    public static NavMeshData Build(NavMeshBuildSettings settings, IReadOnlyList<NavBox> walkable, IReadOnlyList<NavBox> obstacles)
    {
        var mesh = NavMeshData.Build(settings, walkable, obstacles);
        SetCurrent(mesh);
        return mesh;
    }

    /// <summary>Makes a built mesh current for the active scene.</summary>
    public static void SetCurrent(NavMeshData? mesh)
    {
        if (Engine.Current is { } e) e.NavMesh = mesh;
    }

    public static void Clear() => SetCurrent(null);

    /// <summary>Plans a path on the current mesh; true for a complete or partial path.</summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
        => CalculatePath(sourcePosition, targetPosition, path);

    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var mesh = current;
        if (mesh is null)
        {
            path.ClearCorners();
            return false;
        }
        return mesh.CalculatePath(sourcePosition, targetPosition, path);
    }

    /// <summary>Nearest point of the walkable area within <paramref name="maxDistance"/> (straight-line distance).</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask = AllAreas)
    {
        var mesh = current;
        if (mesh is null)
        {
            hit = default;
            hit.position = new Vector3(float.PositiveInfinity);
            hit.distance = float.PositiveInfinity;
            return false;
        }
        return mesh.SamplePosition(sourcePosition, out hit, maxDistance);
    }
}
