using System.Numerics;
using Duskward.Platform;

namespace Duskward.Game.Monsters;

/// <summary>
/// The monster's animator: one state per clip — walk (the default), eat, writhe, attack — each entered from any
/// state by its trigger. The walk clip serves patrol and chase alike: played slowly it is a stooped, deliberate
/// creep with the head pecking forward at each step; played fast the same motion becomes a lurching charge with the
/// arms clawing ahead. Its footfalls call <c>PlayFootSteps</c>; the attack calls <c>PlayDeathAnim</c> at the
/// moment it strikes.
/// </summary>
public static class CreatureClips
{
    public const string WalkState = "Walk", EatState = "Eat", AgonizeState = "Agonize", AttackState = "Attack";

    /// <summary>One walk cycle (two steps) at playback speed 1. At the monster's playback speed of half its
    /// agent speed, a cycle covers twice its length in metres: 2.4 m, 1.2 m a step.</summary>
    public const float WalkCycle = 1.2f;
    public const float AttackLength = 2.45f;
    /// <summary>Clip time of the strike that catches the player.</summary>
    public const float StrikeTime = 1.0f;

    private const int KeysPerLoop = 24;

    public static AnimatorController Controller()
    {
        var c = new AnimatorController("Monster");
        var walk = c.AddState(WalkState, Walk());
        var eat = c.AddState(EatState, Eat());
        var agonize = c.AddState(AgonizeState, Agonize());
        var attack = c.AddState(AttackState, Attack());
        c.AddAnyStateTransition(walk, "isWalking");
        c.AddAnyStateTransition(eat, "isEating");
        c.AddAnyStateTransition(agonize, "isAgonizing");
        c.AddAnyStateTransition(attack, "isAttacking");
        return c;
    }

    // ---------------------------------------------------------------- helpers

    private static Vector3 Rest(string bone) => Creature.Skeleton.First(b => b.Name == bone).Rest;

    /// <summary>A looping rotation curve: the rest pose plus <paramref name="delta"/> of the cycle's phase (0..2π).</summary>
    private static void Loop(AnimationClip clip, float length, string bone, Func<float, Vector3> delta)
    {
        var rest = Rest(bone);
        var keys = new Vector3Key[KeysPerLoop + 1];
        for (int i = 0; i <= KeysPerLoop; i++)
        {
            float phase = MathF.Tau * i / KeysPerLoop;
            keys[i] = new Vector3Key(length * i / KeysPerLoop, rest + delta(phase));
        }
        clip.SetCurve(Creature.PathOf(bone), AnimatedProperty.LocalEulerAngles, keys);
    }

    private static void LoopPosition(AnimationClip clip, float length, string bone, Func<float, Vector3> at)
    {
        var keys = new Vector3Key[KeysPerLoop + 1];
        for (int i = 0; i <= KeysPerLoop; i++)
            keys[i] = new Vector3Key(length * i / KeysPerLoop, at(MathF.Tau * i / KeysPerLoop));
        clip.SetCurve(Creature.PathOf(bone), AnimatedProperty.LocalPosition, keys);
    }

    private static float Pos(float x) => MathF.Max(0f, x);

    /// <summary>Both sides of a limb: the right one half a cycle later, its sideways angles mirrored.</summary>
    private static void Sides(AnimationClip clip, float length, Func<char, string> bone, Func<float, float, Vector3> delta)
    {
        Loop(clip, length, bone('L'), p => delta(p, -1f));
        Loop(clip, length, bone('R'), p => delta(p + MathF.PI, 1f));
    }

    // ---------------------------------------------------------------- walk

    private static AnimationClip Walk()
    {
        const float L = WalkCycle;
        var clip = new AnimationClip("Monster walk") { wrapMode = WrapMode.Loop, length = L };
        // p = 0: the left foot lands ahead; p = π: the right one.
        static float Swing(float p) => Pos(-MathF.Sin(p));
        static Vector3 Thigh(float p, float s) => new(-26f * MathF.Cos(p) - 6f * Swing(p), 0, 3f * s * Swing(p));
        static Vector3 Shin(float p) => new(38f * Swing(p) + 10f * Pos(MathF.Sin(p)), 0, 0);
        static Vector3 Foot(float p) => new(-24f * Swing(p) + 12f * MathF.Cos(p) - 4f, 0, 0);
        static float HipsPitch(float p) => 2f * MathF.Cos(2 * p);
        // The hips ride on whichever foot is lower: the one on the floor.
        static float Drop(float p) => Creature.HipsOverFeet(HipsPitch(p), Rest(Creature.Thigh('L')).X + Thigh(p, -1).X,
                                                            Rest(Creature.Shin('L')).X + Shin(p).X, Rest(Creature.Foot('L')).X + Foot(p).X);
        LoopPosition(clip, L, Creature.Hips, p => new Vector3(0.015f * MathF.Sin(p), MathF.Max(Drop(p), Drop(p + MathF.PI)), 0));
        Loop(clip, L, Creature.Hips, p => new Vector3(HipsPitch(p), 8f * MathF.Sin(p), 4f * MathF.Cos(p)));
        Loop(clip, L, Creature.Spine, p => new Vector3(3f * MathF.Cos(2 * p + 0.4f), -5f * MathF.Sin(p), -2f * MathF.Cos(p)));
        Loop(clip, L, Creature.Chest, p => new Vector3(3f * MathF.Cos(2 * p + 0.8f), -5f * MathF.Sin(p), -3f * MathF.Cos(p)));
        Loop(clip, L, Creature.Neck, p => new Vector3(-5f * MathF.Cos(2 * p + 1.1f), 2f * MathF.Sin(p), 0));
        // The head pecks forward as each foot lands and hunts from side to side.
        Loop(clip, L, Creature.Head, p => new Vector3(8f * MathF.Cos(2 * p + 1.5f), 4f * MathF.Sin(p + 0.6f), 3f * MathF.Sin(p)));
        Loop(clip, L, Creature.Jaw, p => new Vector3(4f + 4f * MathF.Sin(2 * p), 0, 0));

        Sides(clip, L, Creature.Thigh, Thigh);
        Sides(clip, L, Creature.Shin, (p, _) => Shin(p));
        Sides(clip, L, Creature.Foot, (p, _) => Foot(p));

        // Arms swing against the legs, reaching and clawing forward, the shoulders rolling with them.
        Sides(clip, L, Creature.Shoulder, (p, s) => new Vector3(6f * MathF.Cos(p), 8f * s * MathF.Cos(p), 0));
        Sides(clip, L, Creature.Arm, (p, s) =>
        {
            float reach = Pos(-MathF.Cos(p));
            return new Vector3(24f * MathF.Cos(p) - 6f, 0, s * 6f * reach);
        });
        Sides(clip, L, Creature.Forearm, (p, _) => new Vector3(-24f * Pos(-MathF.Cos(p)) - 4f, 0, 0));
        Sides(clip, L, Creature.Hand, (p, _) => new Vector3(-18f * Pos(-MathF.Cos(p + 0.5f)), 0, 0));

        clip.AddEvent(0.02f, nameof(Enemy.PlayFootSteps));
        clip.AddEvent(L / 2f + 0.02f, nameof(Enemy.PlayFootSteps));
        return clip;
    }

    // ---------------------------------------------------------------- eat

    private static AnimationClip Eat()
    {
        const float L = 1.8f;
        var clip = new AnimationClip("Monster eat") { wrapMode = WrapMode.Loop, length = L };
        // Squatting on its haunches over the meat, tearing at it.
        float squat = Creature.HipsOverFeet(8f, -80f, 130f, -60f);
        LoopPosition(clip, L, Creature.Hips, p => new Vector3(0, squat + 0.015f * MathF.Sin(2 * p), -0.05f));
        Loop(clip, L, Creature.Hips, p => new Vector3(8f, 3f * MathF.Sin(p), 0));
        Loop(clip, L, Creature.Spine, p => new Vector3(12f + 3f * MathF.Sin(2 * p), 0, 0));
        Loop(clip, L, Creature.Chest, p => new Vector3(12f + 4f * MathF.Sin(2 * p + 0.5f), 3f * MathF.Sin(p), 0));
        Loop(clip, L, Creature.Neck, p => new Vector3(5f + 6f * MathF.Sin(2 * p + 1f), 0, 0));
        Loop(clip, L, Creature.Head, p => new Vector3(20f + 12f * MathF.Sin(3 * p), 8f * MathF.Sin(3 * p + 1f), 6f * MathF.Sin(2 * p)));
        Loop(clip, L, Creature.Jaw, p => new Vector3(10f + 18f * Pos(MathF.Sin(4 * p)), 0, 0));
        Sides(clip, L, Creature.Thigh, (p, s) => new Vector3(-40f, 0, 8f * s));
        Sides(clip, L, Creature.Shin, (p, _) => new Vector3(50f, 0, 0));
        Sides(clip, L, Creature.Foot, (p, _) => new Vector3(-10f, 0, 0));
        // Both hands up at the mouth, pulling in turn.
        Sides(clip, L, Creature.Arm, (p, s) => new Vector3(-55f + 10f * MathF.Sin(p), 0, -s * 12f));
        Sides(clip, L, Creature.Forearm, (p, _) => new Vector3(-85f + 15f * MathF.Sin(p + 1f), 0, 0));
        Sides(clip, L, Creature.Hand, (p, _) => new Vector3(-25f, 0, 0));
        return clip;
    }

    // ---------------------------------------------------------------- writhe

    private static AnimationClip Agonize()
    {
        const float L = 1.6f;
        var clip = new AnimationClip("Monster writhe") { wrapMode = WrapMode.Loop, length = L };
        // Reared up and twisting, the head thrown back and shaking, the claws clutching at the skull.
        float reared = Creature.HipsOverFeet(-8f, -25f, 50f, -35f);
        LoopPosition(clip, L, Creature.Hips, p => new Vector3(0.04f * MathF.Sin(p), reared - 0.04f + 0.04f * MathF.Sin(2 * p + 0.3f), 0));
        Loop(clip, L, Creature.Hips, p => new Vector3(-8f + 5f * MathF.Sin(2 * p), 16f * MathF.Sin(p) + 6f * MathF.Sin(3 * p + 1f), 6f * MathF.Sin(2 * p)));
        Loop(clip, L, Creature.Spine, p => new Vector3(-22f + 10f * MathF.Sin(2 * p), 14f * MathF.Sin(p + 0.6f), 8f * MathF.Sin(3 * p)));
        Loop(clip, L, Creature.Chest, p => new Vector3(-22f + 12f * MathF.Sin(2 * p + 1f), 10f * MathF.Sin(p + 1.2f), -8f * MathF.Sin(2 * p + 0.4f)));
        Loop(clip, L, Creature.Neck, p => new Vector3(-30f + 14f * MathF.Sin(2 * p + 0.5f), 10f * MathF.Sin(3 * p), 0));
        Loop(clip, L, Creature.Head, p => new Vector3(-25f + 18f * MathF.Sin(3 * p + 0.3f), 22f * MathF.Sin(2 * p + 0.7f), 12f * MathF.Sin(4 * p)));
        Loop(clip, L, Creature.Jaw, p => new Vector3(30f + 10f * MathF.Sin(4 * p), 0, 0));
        Sides(clip, L, Creature.Thigh, (p, s) => new Vector3(15f + 10f * MathF.Sin(p), 0, 5f * s));
        Sides(clip, L, Creature.Shin, (p, _) => new Vector3(-30f + 8f * Pos(MathF.Sin(p)), 0, 0));
        Sides(clip, L, Creature.Foot, (p, _) => new Vector3(15f, 0, 0));
        Sides(clip, L, Creature.Arm, (p, s) => new Vector3(-95f + 12f * MathF.Sin(3 * p), 0, s * (25f + 10f * MathF.Sin(2 * p))));
        Sides(clip, L, Creature.Forearm, (p, _) => new Vector3(-95f + 15f * MathF.Sin(3 * p + 1f), 0, 0));
        Sides(clip, L, Creature.Hand, (p, _) => new Vector3(-30f + 15f * MathF.Sin(4 * p), 0, 0));
        return clip;
    }

    // ---------------------------------------------------------------- attack

    /// <summary>A pose of the attack: rotations added to the rest pose (bone name, or "Thigh" and the like for
    /// both sides, mirrored).</summary>
    private sealed record Pose(float Time, (string bone, Vector3 delta)[] Deltas);

    private static AnimationClip Attack()
    {
        var clip = new AnimationClip("Monster attack") { wrapMode = WrapMode.ClampForever, length = AttackLength };
        var poses = new Pose[]
        {
            // Still in its stride.
            new(0f, Array.Empty<(string, Vector3)>()),
            // Rears up to its full height, arms flung wide, the mouth opening on the hush.
            new(0.5f, new[]
            {
                (Creature.Hips, new Vector3(-10, 0, 0)), (Creature.Spine, new Vector3(-25, 0, 0)), (Creature.Chest, new Vector3(-30, 0, 0)),
                (Creature.Neck, new Vector3(25, 0, 0)), (Creature.Head, new Vector3(60, 0, -12)), (Creature.Jaw, new Vector3(28, 0, 0)),
                ("Thigh", new Vector3(18, 0, 0)), ("Shin", new Vector3(-32, 0, 0)), ("Foot", new Vector3(12, 0, 0)),
                ("Arm", new Vector3(-75, 0, 50)), ("Forearm", new Vector3(-35, 0, 0)), ("Hand", new Vector3(-25, 0, 0)),
            }),
            new(0.75f, new[]
            {
                (Creature.Hips, new Vector3(-12, 0, 0)), (Creature.Spine, new Vector3(-28, 0, 0)), (Creature.Chest, new Vector3(-32, 0, 0)),
                (Creature.Neck, new Vector3(22, 0, 0)), (Creature.Head, new Vector3(58, 0, -12)), (Creature.Jaw, new Vector3(36, 0, 0)),
                ("Thigh", new Vector3(20, 0, 0)), ("Shin", new Vector3(-35, 0, 0)), ("Foot", new Vector3(14, 0, 0)),
                ("Arm", new Vector3(-85, 0, 55)), ("Forearm", new Vector3(-30, 0, 0)), ("Hand", new Vector3(-30, 0, 0)),
            }),
            // The lunge: down and forward, arms sweeping in, jaws wide.
            new(StrikeTime, new[]
            {
                (Creature.Hips, new Vector3(12, 0, 0)), (Creature.Spine, new Vector3(10, 0, 0)), (Creature.Chest, new Vector3(8, 0, 0)),
                (Creature.Neck, new Vector3(-20, 0, 0)), (Creature.Head, new Vector3(-5, 0, 0)), (Creature.Jaw, new Vector3(40, 0, 0)),
                ("Thigh", new Vector3(-25, 0, 0)), ("Shin", new Vector3(30, 0, 0)), ("Foot", new Vector3(-5, 0, 0)),
                ("Arm", new Vector3(-40, 0, 15)), ("Forearm", new Vector3(-30, 0, 0)), ("Hand", new Vector3(-20, 0, 0)),
            }),
            // Hunched over what it caught, looking down at it.
            new(1.6f, new[]
            {
                (Creature.Hips, new Vector3(14, 0, 0)), (Creature.Spine, new Vector3(18, 0, 0)), (Creature.Chest, new Vector3(18, 0, 0)),
                (Creature.Neck, new Vector3(10, 0, 0)), (Creature.Head, new Vector3(30, 0, 0)), (Creature.Jaw, new Vector3(20, 0, 0)),
                ("Thigh", new Vector3(-30, 0, 0)), ("Shin", new Vector3(35, 0, 0)), ("Foot", new Vector3(-5, 0, 0)),
                ("Arm", new Vector3(10, 0, 10)), ("Forearm", new Vector3(-10, 0, 0)), ("Hand", new Vector3(-10, 0, 0)),
            }),
            new(AttackLength, new[]
            {
                (Creature.Hips, new Vector3(14, 0, 0)), (Creature.Spine, new Vector3(20, 0, 0)), (Creature.Chest, new Vector3(20, 0, 0)),
                (Creature.Neck, new Vector3(14, 0, 0)), (Creature.Head, new Vector3(22, 6, 8)), (Creature.Jaw, new Vector3(30, 0, 0)),
                ("Thigh", new Vector3(-30, 0, 0)), ("Shin", new Vector3(35, 0, 0)), ("Foot", new Vector3(-5, 0, 0)),
                ("Arm", new Vector3(12, 0, 10)), ("Forearm", new Vector3(-12, 0, 0)), ("Hand", new Vector3(-15, 0, 0)),
            }),
        };

        // The hips stand on the posed legs.
        Vector3 Of(Pose p, string key) => p.Deltas.FirstOrDefault(x => x.bone == key).delta;
        float Stand(Pose p) => Creature.HipsOverFeet(Of(p, Creature.Hips).X, Rest(Creature.Thigh('L')).X + Of(p, "Thigh").X,
                                                     Rest(Creature.Shin('L')).X + Of(p, "Shin").X, Rest(Creature.Foot('L')).X + Of(p, "Foot").X);
        clip.SetCurve(Creature.PathOf(Creature.Hips), AnimatedProperty.LocalPosition,
            poses.Select(p => new Vector3Key(p.Time, new Vector3(0, Stand(p), 0))).ToArray());
        foreach (var bone in Creature.Skeleton)
        {
            var rest = bone.Rest;
            string key = bone.Name.EndsWith(" L") || bone.Name.EndsWith(" R") ? bone.Name[..^2] : bone.Name;
            float mirror = bone.Name.EndsWith(" L") ? -1f : 1f;
            if (key == "Shoulder") continue;
            var keys = poses.Select(p =>
            {
                var d = p.Deltas.FirstOrDefault(x => x.bone == key).delta;
                if (bone.Name.EndsWith(" L") || bone.Name.EndsWith(" R")) d = new Vector3(d.X, d.Y * mirror, d.Z * mirror);
                return new Vector3Key(p.Time, rest + d);
            }).ToArray();
            clip.SetCurve(Creature.PathOf(bone.Name), AnimatedProperty.LocalEulerAngles, keys);
        }
        clip.AddEvent(StrikeTime, nameof(Enemy.PlayDeathAnim));
        return clip;
    }
}
