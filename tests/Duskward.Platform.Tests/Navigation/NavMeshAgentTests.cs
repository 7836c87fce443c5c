/*
 * Walks a NavMeshAgent through a small room split by a wall and checks its route, speed, turning,
 * halting and replanning, and that it leaves no garbage. Start builds the walls, the mesh and the
 * agent inside the engine's start callback, in that order, and hands back the engine for the test
 * to drive and dispose. Tests then set a destination and run frames of 1/60 s, or call the agent's
 * Step directly where only its own work is to be measured. Distances are in metres, with y up.
 */
using System.Numerics;
using static Duskward.Platform.Tests.Navigation.NavFixtures;

namespace Duskward.Platform.Tests.Navigation;

[Collection(ProcessWide.Name)]
public class NavMeshAgentTests
{

    /// <summary>
    /// Replaced by each Start and read afterwards for the clearance check. It is shared by the
    /// whole class, which works because xUnit runs the tests of one class one after another.
    /// </summary>
    private static List<NavBox> _walls = new();

    /// <summary>The split room (a wall from z = 0 to 7 at x = 5) with an agent standing at (2, 0, 2).</summary>
    private static Engine Start(out NavMeshAgent agent, Action<NavMeshAgent>? setup = null)
    {
        // A lambda cannot assign an out parameter, so the agent is caught in this local and handed
        // over once the callback has run.
        NavMeshAgent? made = null;
        var e = TestEngine.Start(() =>
        {
            _walls = Enclosure(0, 0, 10, 10);
            _walls.Add(Wall(4.9f, 0, 5.1f, 7));
            NavMesh.Build(Settings(), new[] { Floor(0, 0, 10, 10) }, _walls);
            var go = new GameObject("walker");
            // Placed before the agent is added: the origin is a corner of the room, nearer to the
            // walls than the agent's radius.
            go.transform.position = new Vector3(2, 0, 2);
            made = go.AddComponent<NavMeshAgent>();
            setup?.Invoke(made);
        });
        agent = made!;
        return e;
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1.5f, true)]
    [InlineData(0.5f, false)]
    public void Agent_walks_round_the_wall_and_stops_within_its_stopping_distance(float stopping, bool braking)
    {
        using var e = Start(out var agent, a =>
        {
            a.speed = 3f;
            a.acceleration = 10f;
            a.stoppingDistance = stopping;
            a.autoBraking = braking;
        });
        var goal = new Vector3(8, 0, 2);
        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.hasPath);
        Assert.False(agent.pathPending);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
        float start = agent.remainingDistance;
        Assert.Equal(agent.path.length, start, 3);
        // Corner 0 is the start of the path, so the first point to steer for is corner 1.
        Assert.Equal(agent.path.GetCorner(1), agent.steeringTarget);

        float last = start;
        var mesh = NavMesh.current!;
        var trail = new List<Vector3> { agent.transform.position };
        // 600 frames are 10 s, enough for 30 m at 3 m/s, so the agent has long come to rest when
        // the loop ends.
        for (int frame = 0; frame < 600; frame++)
        {
            e.Tick();
            float now = agent.remainingDistance;
            // The slack of 0.1 mm only absorbs rounding; a detour or a step past the goal would
            // make the distance grow.
            Assert.True(now <= last + 1e-4f, $"remaining distance grew at frame {frame}: {last} -> {now}");
            last = now;
            var p = agent.transform.position;
            trail.Add(p);
            Assert.True(mesh.IsWalkable(p), $"left the mesh at {p}");
            Assert.True(agent.velocity.Length() <= agent.speed + 1e-3f);
        }
        // The goal is 6 m away in a straight line, but the way round the wall's end at z = 7 is
        // more than 11 m, so this proves that the path did not cut through.
        Assert.True(start > 10f);
        // For a stopping distance of 1.5 the range is 1.49 to 1.51; for 0 the lower end is held at
        // 0.
        Assert.InRange(agent.remainingDistance, MathF.Max(0, stopping - 0.01f), stopping + 0.01f);
        Assert.Equal(Vector3.Zero, agent.velocity);
        // The trail holds the position after every frame, and Clearance also samples between them,
        // so a corner cut within one frame is noticed.
        Assert.True(Clearance(trail.ToArray(), _walls) >= Radius - 1e-3f);
        Assert.Equal(goal, agent.destination);
    }

    [Fact]
    public void Agent_speeds_up_with_its_acceleration_and_turns_towards_where_it_walks()
    {
        using var e = Start(out var agent, a =>
        {
            a.speed = 2f;
            a.acceleration = 4f;
            a.angularSpeed = 90f;
        });
        // Facing +z; the goal lies along +x, straight ahead in the open.
        agent.SetDestination(new Vector3(4.5f, 0, 2));
        e.RunFrames(15); // 0.25 s: speed 1 m/s
        Assert.Equal(1f, agent.velocity.Length(), 1);
        // 90°/s for 0.25 s: a quarter of the way round towards +x.
        Assert.InRange(Mathf.Angle(agent.transform.forward, Vector3.UnitZ), 22f, 23f);
        // One second in all: the quarter turn at 90°/s needs all of it, while full speed is
        // reached after 0.5 s. The agent has then walked about 1.5 m of 2.5 m, so it has not yet
        // arrived.
        e.RunFrames(45);
        Assert.Equal(2f, agent.velocity.Length(), 2);
        Assert.True(Mathf.Angle(agent.transform.forward, Vector3.UnitX) < 0.5f);
    }

    [Fact]
    public void Stopping_pausing_time_and_resetting_the_path_hold_the_agent()
    {
        using var e = Start(out var agent, a => a.speed = 2f);
        agent.SetDestination(new Vector3(8, 0, 2));
        e.RunFrames(30);

        Time.timeScale = 0;
        var held = agent.transform.position;
        e.RunFrames(30);
        Assert.Equal(held, agent.transform.position);
        Time.timeScale = 1;

        agent.isStopped = true;
        // A second is allowed for coming to a halt before the resting place is noted; the path is
        // kept, so clearing isStopped is enough to go on.
        e.RunFrames(60);
        var stopped = agent.transform.position;
        e.RunFrames(10);
        Assert.Equal(stopped, agent.transform.position);
        Assert.True(agent.hasPath);
        Assert.True(agent.remainingDistance > 1f);

        agent.isStopped = false;
        e.RunFrames(10);
        Assert.NotEqual(stopped, agent.transform.position);

        agent.ResetPath();
        Assert.False(agent.hasPath);
        Assert.Equal(0f, agent.remainingDistance);
        // Read straight after the reset while the agent was walking, so ResetPath must end the
        // movement at once, without sliding on.
        var here = agent.transform.position;
        e.RunFrames(10);
        Assert.Equal(here, agent.transform.position);
        Assert.Equal(here, agent.steeringTarget);
    }

    [Fact]
    public void Destination_at_its_own_position_stops_it_and_a_moved_object_replans_from_where_it_is()
    {
        using var e = Start(out var agent, a => a.speed = 2f);
        agent.SetDestination(new Vector3(8, 0, 2));
        e.RunFrames(20);
        agent.SetDestination(agent.transform.position);
        Assert.Equal(0f, agent.remainingDistance, 3);
        var here = agent.transform.position;
        e.RunFrames(20);
        Assert.Equal(here.X, agent.transform.position.X, 3);
        Assert.Equal(here.Z, agent.transform.position.Z, 3);

        // Carried across the wall by something else: the agent goes on from there.
        agent.SetDestination(new Vector3(8, 0, 2));
        // From here the goal is about 2.2 m away, while the route planned before the wall is more
        // than 10 m long. A remainder under 3 m after one frame therefore shows a new plan.
        agent.transform.position = new Vector3(7, 0, 4);
        e.Tick();
        Assert.True(agent.remainingDistance < 3f, $"remaining {agent.remainingDistance}");
        Assert.True(agent.Warp(new Vector3(1, 0, 9)));
        Assert.False(agent.hasPath);
        Assert.Equal(new Vector3(1, 0, 9), agent.transform.position);
    }

    [Fact]
    public void Partial_and_impossible_destinations()
    {
        using var e = Start(out var agent);
        var path = new NavMeshPath();
        Assert.True(agent.CalculatePath(new Vector3(8, 0, 8), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.False(agent.hasPath);   // computing a path does not follow it

        Assert.False(agent.SetDestination(new Vector3(50, 0, 50)));
        Assert.False(agent.hasPath);

        // An agent whose object stands far from the mesh cannot plan.
        Log.Capture = new();
        // Log capture begins only after the first refused goal, so the error looked for below must
        // come from the second one.
        agent.transform.position = new Vector3(40, 0, 40);
        Assert.False(agent.SetDestination(new Vector3(8, 0, 8)));
        Assert.False(agent.isOnNavMesh);
        Assert.Contains(Log.Capture, l => l.level == LogLevel.Error && l.text.Contains("placed on a NavMesh"));
    }

    [Fact]
    public void Agent_frames_and_replanning_allocate_nothing_once_warm()
    {
        using var e = Start(out var agent, a => a.speed = 4.5f);
        var targets = new[] { new Vector3(8, 0, 2), new Vector3(8, 0, 9), new Vector3(1, 0, 9), new Vector3(2, 0, 2) };
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // Replans every third step and changes the target every 90, so 360 steps visit all
                // four targets. The warm-up of 400 covers this full round before anything is
                // measured.
                if (i % 3 == 0) agent.SetDestination(targets[(i / 90) % targets.Length]);
                // Steps the agent without the engine's Tick, so the count holds the agent's work
                // and not that of the rest of the frame.
                agent.Step(1f / 60f);
                _ = agent.remainingDistance;
                _ = agent.steeringTarget;
            }
        }
        Run(400);
        // The runtime may allocate once while it recompiles hot code; per-frame garbage shows in every round.
        long least = long.MaxValue;
        // Stops at the first round without allocations; otherwise the smallest of three rounds
        // counts, and that must be exactly 0.
        for (int round = 0; round < 3 && least > 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Run(2000);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}
