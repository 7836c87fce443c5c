using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Duskward.Platform.Tests.Physics;

/// <summary>The exact ray tests of the collider shapes.</summary>
public class ShapeRayTests
{
    private static readonly Collider Owner = new BoxCollider();

    [Fact]
    public void Capsule_ray_test_matches_the_general_one_and_ignores_rays_from_inside()
    {
        var reference = new CapsuleShape(0.3f, 1.2f);
        var fast = new CapsuleProxy(Owner, 0.3f, 1.2f);
        Compare(reference, fast, new Random(1), spread: 1.5f);
    }

    [Fact]
    public void Turned_and_offset_child_colliders_of_a_body_are_where_their_transforms_say()
    {
        Rigidbody body = null!;
        using var e = TestEngine.Start(() =>
        {
            var root = new GameObject("Body");
            root.transform.SetPositionAndRotation(new Vector3(10, 0, 0), Mathf.Euler(0, 90, 0));
            body = root.AddComponent<Rigidbody>();
            body.isKinematic = true;
            // Local X of the root points to world -Z; the beam child turns back by -90, so its X is world X.
            var beam = GameObject.CreateChild("Beam", root.transform, new Vector3(0, 1, 0));
            beam.transform.localRotation = Mathf.Euler(0, -90, 0);
            var box = beam.AddComponent<BoxCollider>();
            box.size = new Vector3(4, 0.2f, 0.2f);
            box.center = new Vector3(1, 0, 0);
            // A slanted beam: world yaw 30, so its long axis points along (cos 30, 0, -sin 30).
            var slant = GameObject.CreateChild("Slant", root.transform, new Vector3(-3, 1, 0));
            slant.transform.localRotation = Mathf.Euler(0, -60, 0);
            slant.AddComponent<BoxCollider>().size = new Vector3(4, 0.2f, 0.2f);
            // A capsule along the root's local Z (world X), offset along local X (world -Z).
            var cap = root.AddComponent<CapsuleCollider>();
            cap.direction = 2;
            cap.radius = 0.25f;
            cap.height = 3f;
            cap.center = new Vector3(2, 0.25f, 0);
        });

        // Beam: world X from 9 to 13 at y = 1, z = 0.
        Assert.True(Duskward.Platform.Physics.Raycast(new Vector3(12.9f, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Beam", hit.collider.name);
        Assert.Equal(1.1f, hit.point.Y, 3);
        Assert.Same(body, hit.rigidbody);
        Assert.False(Duskward.Platform.Physics.Raycast(new Vector3(13.1f, 5, 0), -Vector3.UnitY, 3f));
        Assert.False(Duskward.Platform.Physics.Raycast(new Vector3(11, 5, 0.2f), -Vector3.UnitY, 3f));

        // Slant: centred at (10, 1, 3), through (10 + 1.5 cos 30, 1, 3 - 1.5 sin 30) but not its mirror image.
        Assert.True(Duskward.Platform.Physics.Raycast(new Vector3(11.299f, 5, 2.25f), -Vector3.UnitY, out hit));
        Assert.Equal("Slant", hit.collider.name);
        Assert.False(Duskward.Platform.Physics.Raycast(new Vector3(11.299f, 5, 3.75f), -Vector3.UnitY, 4.5f));

        // Capsule: axis along world X through (10, 0.25, -2), from x = 8.5 to 11.5.
        Assert.True(Duskward.Platform.Physics.Raycast(new Vector3(11.2f, 5, -2), -Vector3.UnitY, out hit));
        Assert.IsType<CapsuleCollider>(hit.collider);
        Assert.Equal(0.5f, hit.point.Y, 2);
        Assert.True(hit.normal.Y > 0.99f);
        Assert.True(Duskward.Platform.Physics.Raycast(new Vector3(10, 0.25f, 0), -Vector3.UnitZ, out hit));
        Assert.Equal(1.75f, hit.distance, 2);
        Assert.False(Duskward.Platform.Physics.Raycast(new Vector3(11.6f, 5, -2), -Vector3.UnitY, 10f));

        // Contacts use the same placement: a ball dropped over the slant lands on it, over its mirror image it
        // falls past.
        var onSlant = Ball(new Vector3(11.299f, 3, 2.25f));
        var past = Ball(new Vector3(11.299f, 3, 3.75f));
        e.RunSeconds(1f);
        Assert.InRange(onSlant.transform.position.Y, 1f, 1.3f);
        Assert.True(past.transform.position.Y < 0f);
        onSlant.gameObject.SetActive(false);
        past.gameObject.SetActive(false);

        // The body turns: its colliders turn with it.
        body.transform.rotation = Quaternion.Identity; // root X now world X: beam along world Z
        Assert.True(Duskward.Platform.Physics.Raycast(new Vector3(10, 5, 2.9f), -Vector3.UnitY, out hit));
        Assert.Equal("Beam", hit.collider.name);
    }

    private static Rigidbody Ball(Vector3 at)
    {
        var go = new GameObject("Ball");
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = 0.05f;
        return go.AddComponent<Rigidbody>();
    }

    private static void Compare(RigidBodyShape reference, RigidBodyShape fast, Random rng, float spread)
    {
        int hits = 0, inside = 0;
        for (int i = 0; i < 500; i++)
        {
            float reach = i % 5 == 0 ? 0.3f : spread * 2; // some rays start inside
            var o = new JVector(R(rng) * reach, R(rng) * reach, R(rng) * reach);
            var target = new JVector(R(rng) * spread * 0.5f, R(rng) * spread * 0.5f, R(rng) * spread * 0.5f);
            var d = (target - o) * (0.5f + rng.NextSingle());
            bool a = reference.LocalRayCast(o, d, out var na, out var la);
            bool b = fast.LocalRayCast(o, d, out var nb, out var lb);
            if (a && la == 0f)
            {
                // Starts inside: the collider shape does not see itself.
                inside++;
                Assert.False(b, $"ray {i} from {o} starts inside");
                continue;
            }
            Assert.True(a == b, $"ray {i} from {o} along {d}: general {a} at {la}, exact {b} at {lb}");
            if (!a) continue;
            hits++;
            Assert.True(MathF.Abs(la - lb) * d.Length() < 2e-3f, $"ray {i}: lambda {la} vs {lb}");
            Assert.True(JVector.Dot(na, nb) > 0.99f, $"ray {i}: normal {na} vs {nb}");
        }
        Assert.True(hits > 100 && inside > 5, $"{hits} hits, {inside} from inside");
    }

    private static float R(Random rng) => rng.NextSingle() * 2f - 1f;
}
