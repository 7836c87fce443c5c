using System.Numerics;
using Duskward.Game.Flow;
using Duskward.Game.Level;
using Duskward.Game.Monsters;
using Duskward.Game.SceneData;
using Duskward.Game.Scenes;
using Duskward.Platform;
using Duskward.Platform.Audio;
using Xunit.Abstractions;

namespace Duskward.Game.Tests.Monsters;

/// <summary>The level's kill camera shows the creature that made the catch, whichever side it came from.</summary>
public class KillCamFramingTests : IDisposable
{
    private const float Y = HouseLayout.FloorY;
    private readonly ITestOutputHelper _out;

    public KillCamFramingTests(ITestOutputHelper output)
    {
        _out = output;
        GameSetup.RegisterResources();
    }

    public void Dispose()
    {
        if (EngineObject.FindObjectOfType<Enemy>(true)?.killCam?.transform.parent is { } rig && rig.gameObject.IsAlive())
            rig.gameObject.SetActive(false);
    }

    // The player stands in the corridor facing east (+X) or in a doorway; the monster comes at them from ahead,
    // from behind (the player facing away), from either side, out of a room's doorway along the wall, or through a
    // doorway onto a player who stands beside it in the room; also in frames as slow as a loaded machine draws them.
    [Theory]
    [InlineData("ahead", 10f, 2f, 90f, 13.5f, 2f, Engine.DefaultFrameDuration)]
    [InlineData("behind", 10f, 2f, 90f, 6.5f, 2f, Engine.DefaultFrameDuration)]
    [InlineData("behind, in slow frames", 10f, 2f, 90f, 6.5f, 2f, 0.1f)]
    [InlineData("from the left", 10f, 2f, 90f, 10f, 3.6f, Engine.DefaultFrameDuration)]
    [InlineData("from the right", 10f, 2f, 90f, 10f, 0.45f, Engine.DefaultFrameDuration)]
    [InlineData("in the bedroom doorway, from the bedroom", 9.5f, 3.6f, 180f, 9.5f, 6.5f, Engine.DefaultFrameDuration)]
    [InlineData("just inside the bedroom door facing out, from the room behind", 9.5f, 4.6f, 180f, 11.5f, 6f, Engine.DefaultFrameDuration)]
    [InlineData("beside the bedroom door inside, through the doorway", 10.3f, 4.6f, 180f, 9.5f, 3.2f, Engine.DefaultFrameDuration)]
    [InlineData("against the corridor's end wall", 0.9f, 2f, -90f, 4f, 2f, Engine.DefaultFrameDuration)]
    public void The_monster_s_head_is_in_the_kill_camera_s_view_for_the_whole_attack(
        string side, float px, float pz, float playerYaw, float mx, float mz, float dt)
    {
        using var e = TestEngine.Start(GameSetup.RegisterScenes, 1);
        var monster = EngineObject.FindObjectOfType<Enemy>()!;
        monster.canSeePlayer = false;
        e.RunSeconds(GameController.OpeningSeconds + 0.2f);
        var player = GameObject.FindWithTag("Player")!;
        player.transform.SetPositionAndRotation(new Vector3(px, Y, pz), Mathf.Euler(0, playerYaw, 0));
        var from = new Vector3(mx, Y, mz);
        monster.GetComponent<NavMeshAgent>()!.Warp(from);
        monster.transform.rotation = Mathf.Euler(0, MathF.Atan2(px - mx, pz - mz) * Mathf.Rad2Deg, 0);
        Physics.SyncTransforms();
        monster.canSeePlayer = true;
        monster.EyesTrigger();

        Transform Bone(string name)
        {
            var t = monster.transform;
            foreach (var part in Creature.PathOf(name).Split('/')) t = t.Find(part)!;
            return t;
        }
        var head = Bone(Creature.Head);
        var chest = Bone(Creature.Chest);
        var cam = monster.killCam!.GetComponent<Camera>()!;
        double caughtAt = -1;
        int frames = 0, framed = 0;
        string worst = "";
        // From the first picture of the kill camera to the end of the attack: the rearing up, the lunge (about a
        // second in) and the creature hunched over the player.
        for (int i = 0; i < 8 / dt; i++)
        {
            e.Tick(dt);
            if (caughtAt < 0 && monster.currentState == "isAttacking") caughtAt = i;
            if (caughtAt < 0) continue;
            if (monster.currentState != "isAttacking") break;
            frames++;
            if (InView(cam, head.position, chest.position, out string why)) framed++;
            else if (worst == "") worst = $"frame {frames}: {why}";
        }
        Assert.True(caughtAt >= 0, $"{side}: not caught");
        _out.WriteLine($"{side}: head in view {framed} of {frames} frames {worst}; cam {cam.transform.position} monster {monster.transform.position}");
        Assert.True(framed == frames, $"{side}: the head left the view ({framed} of {frames} frames; {worst})");
    }

    /// <summary>The head lies inside the camera's picture, and nothing but the monster stands between the camera and
    /// its chest. (Its head, rearing up in a doorway, may reach into the lintel over it.)</summary>
    private static bool InView(Camera cam, Vector3 point, Vector3 body, out string why)
    {
        var t = cam.transform;
        var d = point - t.position;
        float z = Vector3.Dot(d, t.forward), x = Vector3.Dot(d, t.right), y = Vector3.Dot(d, t.up);
        float tanV = MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad), tanH = tanV * 16f / 9f;
        why = "";
        if (z <= cam.nearClipPlane) { why = $"behind the camera (z {z:0.00})"; return false; }
        if (MathF.Abs(x / z) > tanH * 0.95f || MathF.Abs(y / z) > tanV * 0.95f) { why = $"off the picture ({x / z / tanH:0.00}, {y / z / tanV:0.00})"; return false; }
        if (Physics.Linecast(t.position, body, out var hit) && hit.collider.GetComponentInParent<Enemy>() is null)
        { why = $"behind {hit.collider.name} of {hit.collider.transform.parent?.name}/{hit.collider.transform.parent?.parent?.name} at {hit.point}"; return false; }
        return true;
    }
}
