/*
 * Checks the hand-over from the monster's attack to the kill camera, and the caught signal that
 * ends it. Two tests build a small world through Caught, call EyesTrigger themselves and then step
 * time, so the state right after the trigger can be told from the state after the catch. The last
 * test calls PlayDeathAnim on a bare Enemy instead. The listener list is static, so handlers left
 * on it would carry over from one test to the next.
 */
using System.Numerics;
using System.Reflection;
using Duskward.Game.Core;
using Duskward.Game.Monsters;
using Duskward.Platform;

namespace Duskward.Game.Tests.Monsters;

/// <summary>The attack: the kill camera takes over where the monster caught the player, and the caught signal.</summary>
public class KillCamTests
{
    private static MonsterWorld Caught() => MonsterWorld.Start(s =>
    {
        // With sight off, the attack waits for the test's own EyesTrigger call.
        s.Sight = l => l.enabled = false;
        // At 0.6 from the monster the player is near enough for that one call to start the attack,
        // with no chase first.
        s.PlayerAt = s.MonsterAt + new Vector3(0, 0, 0.6f);
    });

    private static AudioSource Effects() => SFXManager.Instance.transform.Find("SFX")!.gameObject.GetComponent<AudioSource>()!;

    /// <summary>
    /// An empty delegate is null, which counts as 0.
    /// </summary>
    private static int Handlers()
        => Enemy.PlayerCaughtListeners?.GetInvocationList().Length ?? 0;

    [Fact]
    public void At_the_attack_the_rig_lets_go_of_the_monster_and_its_camera_shows_the_death()
    {
        using var w = Caught();
        w.Run(0.1f);
        Assert.False(w.Rig.activeSelf);
        var cam = w.KillCam.GetComponent<Camera>()!;
        Assert.NotSame(cam, Camera.main);

        // Taken just before the trigger, while the rig still hangs on the monster and would move
        // with it.
        var rigPose = (w.Rig.transform.position, w.Rig.transform.rotation);
        w.Enemy.EyesTrigger();
        Assert.True(w.Rig.activeInHierarchy);
        Assert.Null(w.Rig.transform.parent);
        Assert.Equal(rigPose, (w.Rig.transform.position, w.Rig.transform.rotation));
        Assert.Same(cam, Camera.main);
        Assert.False(w.Player.activeSelf);
        Assert.Same(MonsterWorld.Hush, Effects().clip);

        // The catch comes from the attack clip: the death clip plays and the kill sound replaces the hush.
        var anim = w.KillCam.GetComponent<Animation>()!;
        // The trigger alone must not start the death clip; it starts within the next 0.6 s, along
        // with the catch.
        Assert.False(anim.IsPlaying(EnemyKillCam.DeathClipName));
        w.Run(0.6f);
        Assert.Equal(1, w.Caught);
        Assert.True(anim.IsPlaying(EnemyKillCam.DeathClipName));
        Assert.Same(MonsterWorld.Kill, Effects().clip);

        // The monster patrols on; the rig stays where the attack began.
        w.Run(3f);
        Assert.Equal("isWalking", w.State);
        Assert.Equal(rigPose.position, w.Rig.transform.position);
        Assert.True(cam.transform.localPosition.Y < 0.5f, "the camera did not fall");
        Assert.Equal(0, w.Engine.ErrorCount);
    }

    [Fact]
    public void The_kill_camera_listens_only_while_it_is_switched_on()
    {
        using var w = Caught();
        w.Run(0.1f);
        // Counts are compared with this baseline, as other handlers may already be on the static
        // list.
        int before = Handlers();
        w.Enemy.EyesTrigger();
        Assert.Equal(before + 1, Handlers());
        w.Rig.SetActive(false);
        Assert.Equal(before, Handlers());

        w.Rig.SetActive(true);
        Assert.Equal(before + 1, Handlers());
        SceneManager.LoadScene(0);   // the level goes: no handler of it may stay behind
        w.Engine.Tick();
        Assert.Equal(before, Handlers());
    }

    [Fact]
    public void A_catch_nobody_listens_to_still_sounds_the_kill()
    {
        using var e = TestEngine.Start(() => new GameObject("SFXManager").AddComponent<SFXManager>());
        e.Tick();
        // Kept so that the finally block can put the shared list back, even when an assertion
        // fails.
        var kept = Enemy.PlayerCaughtListeners;
        Enemy.PlayerCaughtListeners = null;
        try
        {
            var enemy = new GameObject("Monster").AddComponent<Enemy>();
            enemy.killClip = MonsterWorld.Kill;
            enemy.PlayDeathAnim();
            Assert.Same(MonsterWorld.Kill, Effects().clip);
            Assert.True(Effects().isPlaying);
            Assert.Equal(0, e.ErrorCount);
        }
        finally { Enemy.PlayerCaughtListeners = kept; }
    }
}
