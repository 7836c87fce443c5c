using System.Numerics;
using Duskward.Game.Autoplay;
using Duskward.Platform;

namespace Duskward.Game.Tests.Autoplay;

/// <summary>
/// The bot's senses against a small scene: the player's camera (with the ears) at the origin looking along +Z, a
/// wall that can stand in the way, and a stand-in monster, a two-part body with its capsule and its own 3D
/// source, whose sounds carry as the real one's do.
/// </summary>
public class SensesTests : IDisposable
{
    private readonly Engine _engine;
    private readonly Camera _camera;
    private readonly GameObject _monster;
    private readonly GameObject _wall;
    private readonly PlayerSenses _senses;
    private readonly Perceived _got = new();

    public SensesTests()
    {
        GameObject monster = null!, wall = null!;
        Camera camera = null!;
        _engine = TestEngine.Start(() =>
        {
            var eye = new GameObject("Eye");
            eye.transform.position = new Vector3(0, 1.6f, 0);
            camera = eye.AddComponent<Camera>();
            camera.fieldOfView = 60f;
            camera.nearClipPlane = 0.05f;
            camera.farClipPlane = 60f;
            eye.AddComponent<AudioListener>();

            monster = new GameObject("Monster");
            var capsule = monster.AddComponent<CapsuleCollider>();
            capsule.center = new Vector3(0, 1.05f, 0);
            capsule.height = 2.1f;
            capsule.radius = 0.33f;
            var rb = monster.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            rb.useGravity = false;
            var chest = Primitives.Create(PrimitiveType.Cube, "Chest");
            chest.transform.SetParent(monster.transform, false);
            chest.transform.localPosition = new Vector3(0, 1.3f, 0);
            var head = Primitives.Create(PrimitiveType.Sphere, "Head");
            head.transform.SetParent(monster.transform, false);
            head.transform.localPosition = new Vector3(0, 1.9f, 0);
            head.transform.localScale = new Vector3(0.3f, 0.3f, 0.3f);
            var source = monster.AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.spatialBlend = 1f;
            source.minDistance = Game.Monsters.Monster.SoundMinDistance;
            source.maxDistance = Game.Monsters.Monster.SoundMaxDistance;

            wall = new GameObject("Wall");
            wall.AddComponent<BoxCollider>().size = new Vector3(6f, 3f, 0.2f);
            wall.SetActive(false);
        });
        (_camera, _monster, _wall) = (camera, monster, wall);
        _senses = new PlayerSenses(_camera, _monster);
    }

    public void Dispose() => _engine.Dispose();

    private static AudioClip Clip(string name) => AudioClip.Create(name, new float[500], 1000);

    private void Place(Vector3 monsterAt, float monsterYaw = 180f, float cameraYaw = 0f, Vector3? wallAt = null)
    {
        _monster.transform.SetPositionAndRotation(monsterAt, Mathf.Euler(0, monsterYaw, 0));
        _camera.transform.rotation = Mathf.Euler(0, cameraYaw, 0);
        _wall.SetActive(wallAt is not null);
        if (wallAt is { } w) _wall.transform.position = w;
        Physics.SyncTransforms();
    }

    public static TheoryData<string, Vector3, float, Vector3?, bool> SightCases => new()
    {
        // In the open, ahead: seen, near or as far as the dark allows.
        { "ahead", new(0, 0, 6), 0f, null, true },
        { "off to the side, inside the view", new(2.5f, 0, 6), 0f, null, true },
        { "at the edge of sight in the dark", new(0, 0, PlayerSenses.SightRange - 0.5f), 0f, null, true },
        // Not in view: behind the camera, beside it, or too far off in the dark.
        { "behind", new(0, 0, -4), 0f, null, false },
        { "right beside, out of the view", new(3, 0, 0.2f), 0f, null, false },
        { "too far in the dark", new(0, 0, PlayerSenses.SightRange + 2f), 0f, null, false },
        // A wall in the way hides it however near; the camera turned towards it sees it.
        { "behind a wall", new(0, 0, 6), 0f, new Vector3(0, 1.5f, 3), false },
        { "turned to face it", new(-6, 0, 0), -90f, null, true },
    };

    [Theory]
    [MemberData(nameof(SightCases))]
    public void The_monster_is_seen_only_inside_the_view_near_enough_and_with_nothing_in_the_way(
        string what, Vector3 monsterAt, float cameraYaw, Vector3? wallAt, bool seen)
    {
        Place(monsterAt, cameraYaw: cameraYaw, wallAt: wallAt);
        _engine.Tick();
        _senses.Sense(_got);
        Assert.True(seen == _got.Seen, what);
        if (seen)
        {
            Assert.Equal(monsterAt, _got.SeenAt);
            Assert.Equal(-1f, _got.SeenFacing.Z, 3);
        }
    }

    public static TheoryData<string, string, float, MonsterNoise?> HearingCases => new()
    {
        { "a footfall across the room", "Footstep2", 6f, MonsterNoise.Step },
        { "the scream from the far end of the house", "MonsterScream", 20f, MonsterNoise.Scream },
        { "chewing", "MonsterEat", 8f, MonsterNoise.Eating },
        { "writhing", "MonsterAgonize", 8f, MonsterNoise.Writhing },
        { "a breath", "MonsterBreath", 3f, MonsterNoise.Other },
        // Out of earshot, or not the monster's at all.
        { "a footfall too far off", "Footstep1", 30f, null },
        { "a clock ringing by it", "ClockRing", 3f, null },
    };

    [Theory]
    [MemberData(nameof(HearingCases))]
    public void Its_sounds_are_heard_within_earshot_and_told_from_the_houses_other_sounds(string what, string clip, float distance, MonsterNoise? kind)
    {
        // Behind a wall and behind the camera: heard, never seen.
        Place(new Vector3(0, 0, -distance), wallAt: new Vector3(0, 1.5f, -1.5f));
        _monster.GetComponent<AudioSource>()!.PlayOneShot(Clip(clip));
        _engine.Tick();
        _senses.Sense(_got);
        Assert.False(_got.Seen, what);
        if (kind is null)
        {
            Assert.True(_got.Nothing, what);
            return;
        }
        var heard = Assert.Single(_got.Heard);
        Assert.Equal(kind, heard.Kind);
        Assert.Equal(new Vector3(0, 0, -distance), heard.From);
        Assert.Equal(MathF.Min(1f, Game.Monsters.Monster.SoundMinDistance / Vector3.Distance(heard.From, _camera.transform.position)), heard.Level, 3);
    }

    [Fact]
    public void Out_of_sight_and_earshot_the_senses_report_nothing_of_the_monster_wherever_it_is()
    {
        // The monster walks about behind a wall while its sounds stay quiet: nothing, frame after frame.
        var source = _monster.GetComponent<AudioSource>()!;
        for (int i = 0; i < 8; i++)
        {
            Place(new Vector3(-6 + 1.5f * i, 0, 9), monsterYaw: 45f * i, wallAt: new Vector3(0, 1.5f, 4));
            _engine.Tick();
            _senses.Sense(_got);
            Assert.True(_got.Nothing, $"step {i}");
        }
        // It steps out from behind the wall: seen. It makes a sound far off: heard, from there.
        Place(new Vector3(7.5f, 0, 9), wallAt: new Vector3(0, 1.5f, 4));
        _engine.Tick();
        _senses.Sense(_got);
        Assert.True(_got.Seen);
        Place(new Vector3(0, 0, -18));
        source.PlayOneShot(Clip("Footstep3"));
        _engine.Tick();
        _senses.Sense(_got);
        Assert.False(_got.Seen);
        Assert.Equal(MonsterNoise.Step, Assert.Single(_got.Heard).Kind);
        // Switched off: nothing (its sounds stop with it).
        _monster.SetActive(false);
        _engine.Tick();
        _senses.Sense(_got);
        Assert.True(_got.Nothing);
    }

    [Fact]
    public void Only_the_parts_drawn_are_seen_and_it_is_placed_on_the_floor_under_the_part_seen()
    {
        // Its chest's renderer switched off and its head behind a post: nothing of it is drawn in view.
        var chest = _monster.transform.Find("Chest")!.gameObject.GetComponent<Renderer>()!;
        chest.enabled = false;
        Place(new Vector3(0, 0, 6), wallAt: new Vector3(0, 1.9f, 3f));
        _wall.transform.localScale = new Vector3(0.1f, 0.2f, 1f);
        Physics.SyncTransforms();
        _engine.Tick();
        _senses.Sense(_got);
        Assert.False(_got.Seen);
        // The chest drawn again: seen, and where it stands is the floor under the chest, not the head's height.
        chest.enabled = true;
        _engine.Tick();
        _senses.Sense(_got);
        Assert.True(_got.Seen);
        Assert.Equal(new Vector3(0, 0, 6), _got.SeenAt);
    }
}
