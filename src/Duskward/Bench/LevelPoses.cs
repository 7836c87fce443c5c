using System.Numerics;
using Duskward.Game.Level;
using Duskward.Game.Monsters;
using Duskward.Platform;

namespace Duskward.Bench;

/// <summary>A fixed view of the level: where the eyes are and what they look at, and where the monster stands.</summary>
public sealed record LevelPose(string Name, Vector3 Eye, Vector3 LookAt, Vector3? Monster = null);

/// <summary>
/// The fixed views the render benchmark and the picture comparisons use: the start, the corridor, the living
/// room towards the exit door, the kitchen, and a close view of the bedside lamp. <see cref="Apply"/> puts the
/// player there in a running level and holds the world still, so every frame of a pose draws the same picture.
/// </summary>
public static class LevelPoses
{
    /// <summary>The random seed the poses are taken with.</summary>
    public const int Seed = 20240611;

    private const float Eye = 1.6f;
    private static Vector3 At(float x, float y, float z) => new(x, HouseLayout.FloorY + y, z);

    public static readonly IReadOnlyList<LevelPose> All =
    [
        // Where the player wakes, facing the bedroom door.
        new("start", At(11f, Eye, 9f), At(11.05f, Eye, 5f)),
        // From the corridor's west end along its length, the monster halfway down.
        new("corridor", At(1.2f, Eye, 2f), At(20f, 1.2f, 2f), Monster: At(9.5f, 0f, 1.6f)),
        // From the living room's doorway towards the exit door.
        new("living room", At(12.4f, Eye, -0.8f), At(13f, 1.1f, -10f)),
        // From the kitchen door towards the counter and the fridge.
        new("kitchen", At(6.2f, Eye, -0.9f), At(1.5f, 0.8f, -7f)),
        // Close to the bedside lamp, looking down at it.
        new("lamp", At(13.7f, 1.5f, 9.9f), At(14.6f, 0.9f, 10.8f)),
    ];

    /// <summary>Where the monster stands in the poses that do not place it: the bathroom, where it starts.</summary>
    private static readonly Vector3 MonsterStart = At(21f, 0f, -3f);

    /// <summary>Runs the level past its opening, so the screen is no longer faded to black and the player may move.</summary>
    public static void SkipOpening(Engine engine) => engine.RunSeconds(8f);

    /// <summary>Puts the player's eyes at the pose looking at its target, places the monster (in the bathroom when
    /// the pose has no place for it) and stops the game clock: the world holds still while frames go on.</summary>
    public static void Apply(LevelPose pose)
    {
        Time.timeScale = 0f;
        var player = GameObject.FindWithTag("Player")?.GetComponent<FirstPersonController>();
        if (player?.head is { } head)
        {
            player.SetMovement(false, false);
            var look = pose.LookAt - pose.Eye;
            float yaw = MathF.Atan2(look.X, look.Z) * Mathf.Rad2Deg;
            float pitch = -MathF.Atan2(look.Y, MathF.Sqrt(look.X * look.X + look.Z * look.Z)) * Mathf.Rad2Deg;
            var feet = pose.Eye - new Vector3(0, head.localPosition.Y, 0);
            player.body.velocity = Vector3.Zero;
            player.transform.SetPositionAndRotation(feet, Mathf.Euler(0, yaw, 0));
            head.localRotation = Mathf.Euler(pitch, 0, 0);
        }
        if (EngineObject.FindObjectOfType<Enemy>() is { } monster)
        {
            var at = pose.Monster ?? MonsterStart;
            var t = monster.transform;
            if (monster.GetComponent<NavMeshAgent>() is { } agent) agent.Warp(at);
            var towards = pose.Eye - at;
            t.SetPositionAndRotation(at, Mathf.Euler(0, MathF.Atan2(towards.X, towards.Z) * Mathf.Rad2Deg, 0));
        }
    }
}
