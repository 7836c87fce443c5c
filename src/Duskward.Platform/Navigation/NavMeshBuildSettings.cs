namespace Duskward.Platform;

/// <summary>How a navigation mesh is built and how loosely its queries accept points near it.</summary>
public sealed class NavMeshBuildSettings
{
    /// <summary>Radius of the agents the mesh is built for; the walkable area keeps this far from obstacles and ledges.</summary>
    public float agentRadius = 0.3f;

    /// <summary>Obstacles count only where they reach between the floor's step height and this height above it.</summary>
    public float agentHeight = 2f;

    /// <summary>Largest height difference between neighbouring floor cells that an agent walks over.</summary>
    public float maxStepHeight = 0.3f;

    /// <summary>Side of one cell of the walkability grid, in metres.</summary>
    public float cellSize = 0.05f;

    /// <summary>Path queries move a start or goal point onto the mesh when it lies at most this far (horizontally) away.</summary>
    public float querySnapDistance = 1f;

    /// <summary>... and at most this far above or below the floor there.</summary>
    public float querySnapHeight = 2f;

    /// <summary>Largest number of grid cells a build accepts.</summary>
    public int maxCells = 8_000_000;

    public NavMeshBuildSettings Clone() => (NavMeshBuildSettings)MemberwiseClone();

    internal void Validate()
    {
        if (!(cellSize > 0) || float.IsInfinity(cellSize)) throw new ArgumentException("cellSize must be a positive number.");
        if (!(agentRadius >= 0) || float.IsInfinity(agentRadius)) throw new ArgumentException("agentRadius must be zero or positive.");
        if (!(agentHeight > 0) || float.IsInfinity(agentHeight)) throw new ArgumentException("agentHeight must be positive.");
        if (!(maxStepHeight >= 0)) throw new ArgumentException("maxStepHeight must be zero or positive.");
        if (!(querySnapDistance >= 0) || !(querySnapHeight >= 0)) throw new ArgumentException("query snap limits must be zero or positive.");
    }
}
