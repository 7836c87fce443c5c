using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Duskward.Platform;

/// <summary>
/// Room made ahead in Jitter's own pools and buffers, so that bodies landing and touching during play make no
/// garbage. Jitter grows them the first times contacts form: contact records and islands come from pools that
/// start empty, the buffers of a step grow with the number of contacts, and every body keeps sets of the
/// contacts and bodies it touches that grow with its first touches.
/// A world therefore starts with a short rehearsal far below any level (a row of boxes that touch, step and are
/// taken out again, which leaves their contact records, islands and buffers behind), and each body gets
/// room for a number of touches when it is made. Jitter offers no way to size the sets of a body or of an island,
/// nor the parts of its table of contacts, so those go through reflection; without such fields (a later Jitter)
/// they are left to grow.
/// </summary>
internal sealed partial class PhysicsWorld
{
    private const BindingFlags AnyInstance = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    /// <summary>Contacts a body has room for from the start (and half as many bodies it is connected to).</summary>
    internal const int TouchesPerBody = 32;
    /// <summary>Contacts each part of the world's table of contacts has room for (the table is split in parts
    /// that each grow on their own).</summary>
    internal const int ContactsPerPart = 32;
    /// <summary>Bodies each spare island has room for, and how many spare islands the world keeps at first.</summary>
    internal const int BodiesPerIsland = 32, SpareIslands = 128;

    private static readonly FieldInfo? BodyContacts = typeof(RigidBody).GetField("InternalContacts", AnyInstance);
    private static readonly FieldInfo? BodyConnections = typeof(RigidBody).GetField("InternalConnections", AnyInstance);
    private static readonly FieldInfo? IslandPool = typeof(World).GetField("islandPool", AnyInstance);
    private static readonly FieldInfo? ContactTable = typeof(World).GetField("arbiters", AnyInstance);
    private static readonly FieldInfo? FallingAsleep = typeof(World).GetField("inactivateIslands", AnyInstance);
    private static readonly FieldInfo? IslandBodies = typeof(Island).GetField("InternalBodies", AnyInstance);

    /// <summary>A new Jitter body with room for its first touches, in an island with room for the bodies it may
    /// come to touch.</summary>
    private RigidBody CreateBody()
    {
        var body = world.CreateRigidBody();
        (BodyContacts?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(TouchesPerBody);
        (BodyConnections?.GetValue(body) as List<RigidBody>)?.EnsureCapacity(TouchesPerBody);
        if (body.Island is { } island) (IslandBodies?.GetValue(island) as HashSet<RigidBody>)?.EnsureCapacity(BodiesPerIsland);
        return body;
    }

    /// <summary>Boxes far below the level that touch the ground and each other, for two steps.</summary>
    internal const int RehearsalBoxes = 24;

    /// <summary>A row of boxes far below the level touches the ground and each other for two steps, is thrown
    /// apart and leaves again; then the spare islands get room for bodies. Runs on the empty world, before any body of a scene
    /// exists. (It also has the runtime compile the contact paths while the level loads rather than at the first
    /// touch in play.)</summary>
    private void Rehearse()
    {
        var bodies = new List<RigidBody>(RehearsalBoxes + 1);
        var gravity = world.Gravity;
        world.Gravity = new JVector(0, -9.81f, 0);
        try
        {
            var origin = new JVector(0, -10000f, 0);
            var ground = world.CreateRigidBody();
            ground.AddShape(new BoxShape(RehearsalBoxes * 0.5f + 2f, 1f, 2f));
            ground.MotionType = MotionType.Static;
            ground.Position = origin;
            bodies.Add(ground);
            // Half-metre boxes sunk a centimetre into the ground and into their neighbours: they touch at once.
            for (int i = 0; i < RehearsalBoxes; i++)
            {
                var box = world.CreateRigidBody();
                box.AddShape(new BoxShape(0.5f));
                box.Position = origin + new JVector((i - RehearsalBoxes / 2) * 0.49f, 0.74f, 0);
                bodies.Add(box);
            }
            // A capsule, a sphere and a shifted box among them: every kind of shape the colliders make touches.
            RigidBodyShape[] others =
            {
                new CapsuleShape(0.25f, 0.5f), new CapsuleShape(0.25f, 0.5f), new SphereShape(0.25f), new SphereShape(0.25f),
                new TransformedShape(new BoxShape(0.5f), new JVector(0.1f, 0, 0), JMatrix.Identity),
                new TransformedShape(new CapsuleShape(0.25f, 0.5f), new JVector(0.1f, 0, 0), JMatrix.Identity),
            };
            for (int i = 0; i < others.Length; i++)
            {
                var body = world.CreateRigidBody();
                body.AddShape(others[i]);
                // On top of the row, each touching the next.
                body.Position = bodies[1 + i].Position + new JVector(0, 0.6f, 0);
                bodies.Add(body);
            }
            world.Step(0.02f, multiThread: false);
            world.Step(0.02f, multiThread: false);
            // Thrown apart: every contact breaks at once, as when bodies resting together are knocked away.
            for (int i = 1; i < bodies.Count; i++) bodies[i].Position += new JVector(0, 2f + i, 0);
            world.Step(0.02f, multiThread: false);
        }
        finally
        {
            foreach (var b in bodies) world.Remove(b);
            world.Gravity = gravity;
        }

        SizeContactTable();
        // Islands that go to sleep in one step wait on a list of their own.
        (FallingAsleep?.GetValue(world) as Stack<(Island, bool)>)?.EnsureCapacity(SpareIslands);
        if (IslandPool?.GetValue(world) is not Stack<Island> pool || IslandBodies is null) return;
        foreach (var island in pool) (IslandBodies.GetValue(island) as HashSet<RigidBody>)?.EnsureCapacity(BodiesPerIsland);
        while (pool.Count < SpareIslands)
        {
            var island = new Island();
            (IslandBodies.GetValue(island) as HashSet<RigidBody>)?.EnsureCapacity(BodiesPerIsland);
            pool.Push(island);
        }
    }

    private void SizeContactTable()
    {
        var table = ContactTable?.GetValue(world);
        if (table?.GetType().GetField("dictionaries", AnyInstance)?.GetValue(table) is not Array parts) return;
        foreach (var part in parts)
            part?.GetType().GetMethod("EnsureCapacity", new[] { typeof(int) })?.Invoke(part, new object[] { ContactsPerPart });
    }
}
