using System.Numerics;

namespace Duskward.Platform.Tests.Physics;

/// <summary>Small level pieces for the physics tests.</summary>
internal static class Level
{
    /// <summary>A static box with its centre at <paramref name="center"/>.</summary>
    public static BoxCollider Box(string name, Vector3 center, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = center;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    /// <summary>A square floor (20 × 20 unless told) whose top is at y = 0.</summary>
    public static BoxCollider Floor(float size = 20f) => Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(size, 1, size));

    /// <summary>A dynamic unit cube.</summary>
    public static Rigidbody Crate(string name, Vector3 center, float mass = 1f)
    {
        var go = new GameObject(name);
        go.transform.position = center;
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }
}

/// <summary>Counts contact-begin and trigger-enter callbacks and keeps the last ones.</summary>
internal sealed class ContactProbe : Component
{
    public int collisions;
    public int triggers;
    public Collision? last;
    public Collider? lastTrigger;
    public readonly List<string> others = new();

    protected internal override void OnCollisionEnter(Collision collision)
    {
        collisions++;
        // The engine reuses the report object; keep a copy.
        last = new Collision(collision.collider, collision.relativeVelocity, collision.point, collision.normal);
        others.Add(collision.gameObject?.name ?? "?");
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        triggers++;
        lastTrigger = other;
    }
}

/// <summary>A component whose contact callbacks always throw.</summary>
internal sealed class ThrowingProbe : Component
{
    protected internal override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
}
