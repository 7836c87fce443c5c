/*
 * Normalizes the direction once, on construction, so that GetPoint can take its distance as a true
 * length.
 */
using System.Numerics;

namespace Duskward.Platform;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly struct Ray
{
    public readonly Vector3 origin;
    public readonly Vector3 direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        // A direction no longer than 0.00001 becomes zero, and GetPoint then gives the origin at
        // any finite distance.
        this.direction = Mathf.Normalized(direction);
    }

    /// <summary>
    /// Not clamped: a negative distance gives a point behind the origin.
    /// </summary>
    public Vector3 GetPoint(float distance) => origin + direction * distance;

    public override string ToString() => $"Ray(origin: {origin}, dir: {direction})";
}
