using System.Numerics;

namespace Duskward.Platform.Tests.Physics;

/// <summary>
/// A contact comes out the same to the last bit whatever else the world holds: a seeded playthrough must repeat,
/// and the bodies elsewhere in a world (a thrown piece of meat, a plank on the floor, a body made a frame earlier
/// or later) differ from run to run in how they were made and woken. Jitter's default solver packs the contacts
/// of the whole world into batches, so a body far away changed which batch a contact was solved in, and its last bit.
/// </summary>
public class RepeatabilityTests
{
    /// <summary>A player walking diagonally into a corner while crates tumble down beside it, with
    /// <paramref name="elsewhere"/> crates resting far away: every pose after four seconds, to the last bit.</summary>
    private static string Run(int elsewhere)
    {
        FirstPersonController player = null!;
        var crates = new List<Rigidbody>();
        using var e = TestEngine.Start(() =>
        {
            for (int i = 0; i < elsewhere; i++) Level.Crate($"Far {i}", new Vector3(500 + i * 3, 0.5f, 500));
            Level.Floor();
            Level.Box("Wall X", new Vector3(3, 1.5f, 0), new Vector3(0.2f, 3, 20));
            Level.Box("Wall Z", new Vector3(0, 1.5f, 3), new Vector3(20, 3, 0.2f));
            player = FirstPersonController.CreatePlayer("Player", Vector3.Zero, 40f);
            for (int i = 0; i < 12; i++)
                crates.Add(Level.Crate($"Crate {i}", new Vector3(-2 + (i % 3) * 0.7f, 0.6f + i * 0.9f, -2 + (i % 2) * 0.4f)));
        });
        Input.Feed.KeyDown(KeyCode.W);
        e.RunSeconds(4f);
        Input.Feed.KeyUp(KeyCode.W);
        var poses = new System.Text.StringBuilder();
        foreach (var rb in crates.Append(player.body))
        {
            var p = rb.transform.position;
            var v = rb.velocity;
            poses.Append($"{rb.gameObject.name} {p.X:R} {p.Y:R} {p.Z:R} {v.X:R} {v.Y:R} {v.Z:R}\n");
        }
        return poses.ToString();
    }

    [Fact]
    public void Bodies_far_away_change_nothing_here_to_the_last_bit()
    {
        string alone = Run(0);
        Assert.Equal(alone, Run(0));
        foreach (int elsewhere in new[] { 1, 3, 7, 17, 40 }) Assert.Equal(alone, Run(elsewhere));
    }
}
