using System.Numerics;
using Duskward.Game.Art;
using Duskward.Game.Core;
using Duskward.Platform;

namespace Duskward.Game.Monsters;

/// <summary>
/// The complete monster as one object: the creature's body and animator, a navigation agent, a kinematic capsule
/// the player cannot walk through, its own 3D audio source, the behaviour and the vision with its eyes in the skull,
/// the piece of meat it carries while eating, and the switched-off kill-camera rig. The level places it and sets
/// its level values (speeds, radii, waypoints).
/// </summary>
public static class Monster
{
    public const string RigName = "Kill Cam Rig", KillCamName = "Kill Cam", CarriedMeatName = "Carried meat";

    /// <summary>Where the kill camera waits, relative to the monster: a stride in front, turned to face it.</summary>
    public static readonly Vector3 RigOffset = new(0, 0, 1.25f);
    public const float KillCamHeight = 1.6f;

    /// <summary>Distance within which the monster's sounds are heard at full level; beyond it they fall off.</summary>
    public const float SoundMinDistance = 2f;
    public const float SoundMaxDistance = 28f;

    /// <summary>Makes <paramref name="go"/> the monster (its pivot at the feet, facing +Z).</summary>
    public static Enemy Build(GameObject go)
    {

        var agent = go.AddComponent<NavMeshAgent>();
        agent.radius = 0.35f;
        agent.height = 2.1f;
        agent.angularSpeed = 240f;
        agent.acceleration = 12f;

        var body = go.AddComponent<CapsuleCollider>();
        body.center = new Vector3(0, 1.05f, 0);
        body.height = 2.1f;
        body.radius = 0.33f;
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;

        var bones = Creature.BuildBody(go.transform);
        go.AddComponent<Animator>().runtimeAnimatorController = CreatureClips.Controller();

        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.spatialBlend = 1f;
        source.rolloffMode = AudioRolloffMode.Logarithmic;
        source.minDistance = SoundMinDistance;
        source.maxDistance = SoundMaxDistance;

        var enemy = go.AddComponent<Enemy>();
        enemy.footSteps = GameSounds.Footsteps;
        enemy.chaseClip = GameSounds.MonsterScream;
        enemy.shhhClip = GameSounds.MonsterHush;
        enemy.killClip = GameSounds.MonsterKill;
        enemy.eatingClip = GameSounds.MonsterEat;
        enemy.agonizeClip = GameSounds.MonsterAgonize;
        enemy.childMeat = CarriedMeat(bones[Creature.Hand('R')]);
        enemy.killCam = KillCamRig(go.transform, bones[Creature.Head]);

        var eyes = bones[Creature.Head].Find(Creature.EyesName)!;
        var voice = go.AddComponent<MonsterVoice>();
        voice.breathClip = GameSounds.MonsterBreath;
        voice.growls = [.. GameSounds.MonsterGrowlSounds.Select(g => g.Clip)];
        voice.head = bones[Creature.Head];

        var sight = go.AddComponent<LineOfSight>();
        sight.eyesPoint = SightPoint(go.transform, eyes);
        go.AddComponent<MonsterEyes>().eyes = eyes.gameObject.GetComponent<MeshRenderer>();

        go.AddComponent<StrideMatch>();
        go.AddComponent<BreathMist>().mouth = bones[Creature.Head];

        var blend = go.AddComponent<PoseBlend>();
        blend.bones = Creature.Skeleton.Select(b => bones[b.Name]).ToArray();
        return enemy;
    }

    /// <summary>How far ahead of its feet the monster looks from; within the room the navigation keeps around it.</summary>
    public const float SightForward = 0.25f;
    public const string SightName = "Sight";

    /// <summary>
    /// Where the monster's vision looks from: at the height of its eyes in the rest pose, but over its body rather
    /// than at the end of its thrust-out neck. The navigation keeps the body clear of walls and furniture, not the
    /// head: a skull poking through a wall or a wardrobe's door would cast its line from inside them, and a line
    /// that starts inside a collider goes through it, so the monster would see through what it leans on.
    /// </summary>
    private static Transform SightPoint(Transform monster, Transform eyes)
    {
        float height = eyes.position.Y - monster.position.Y;
        return GameObject.CreateChild(SightName, monster, new Vector3(0, height, SightForward)).transform;
    }

    /// <summary>A torn lump of meat in the right hand, hidden until the monster eats.</summary>
    private static GameObject CarriedMeat(Transform hand)
    {
        var go = GameObject.CreateChild(CarriedMeatName, hand, new Vector3(0, -0.16f, 0.07f));
        var m = new CreatureMesh(31) { Lumpiness = 0.25f };
        m.Blob(Vector3.Zero, new Vector3(0.09f, 0.07f, 0.075f), new Color(0.42f, 0.07f, 0.06f));
        m.Blob(new Vector3(0.03f, 0.04f, 0.02f), new Vector3(0.05f, 0.03f, 0.04f), new Color(0.62f, 0.5f, 0.42f));
        m.Strand(new[] { new Vector3(-0.02f, 0, 0), new Vector3(-0.1f, 0.02f, 0.01f), new Vector3(-0.16f, 0.03f, 0.0f) }, 0.014f, 0.012f, new Color(0.7f, 0.66f, 0.56f), Vector3.UnitY);
        go.AddComponent<MeshFilter>().sharedMesh = m.ToMesh("Carried meat");
        var wet = new Material("Raw meat") { color = Color.white };
        wet.SetFloat("_Glossiness", 0.9f);
        go.AddComponent<MeshRenderer>().sharedMaterial = wet;
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The kill-camera rig, switched off: a camera where the caught player's head would be, looking up at the
    /// monster, with the player's torch (the player's own goes out with the player) and the ears of the scene,
    /// and the death clip that drops it to the floor.
    /// </summary>
    private static EnemyKillCam KillCamRig(Transform monster, Transform head)
    {
        var rig = GameObject.CreateChild(RigName, monster, RigOffset);
        rig.transform.localRotation = Mathf.Euler(0, 180, 0);
        rig.SetActive(false);

        var go = GameObject.CreateChild(KillCamName, rig.transform, new Vector3(0, KillCamHeight, 0));
        go.transform.localRotation = Mathf.Euler(DeathCam.StartPitch, 0, 0);
        var cam = go.AddComponent<Camera>();
        cam.depth = 10;
        cam.fieldOfView = 62f;
        cam.nearClipPlane = 0.03f;
        cam.farClipPlane = 60f;
        go.AddComponent<AudioListener>();
        var anim = go.AddComponent<Animation>();
        anim.playAutomatically = false;
        anim.AddClip(DeathCam.Clip(), EnemyKillCam.DeathClipName);
        var killCam = go.AddComponent<EnemyKillCam>();
        // After the death clip's player on the same object: it turns the pose the clip has just set.
        var framing = go.AddComponent<KillCamFraming>();
        framing.monster = monster;
        framing.cam = cam;
        framing.head = head;

        Torch.Add(go.transform, "Torch", new Vector3(0.14f, -0.12f, 0.05f), Mathf.Euler(-6, -4, 0),
                  intensity: 1.4f, range: 12f, spotAngle: 75f, innerSpotAngle: 30f);
        return killCam;
    }
}

/// <summary>"Player Death Anim": the caught player's view, struck, reeling, falling back to the floor, and lying
/// there with the head turned up at the creature.</summary>
public static class DeathCam
{
    /// <summary>The view's pitch before it falls: a little up, at the monster's head.</summary>
    public const float StartPitch = -22f;
    public const float Length = 2.4f;

    public static AnimationClip Clip()
    {
        var clip = new AnimationClip(EnemyKillCam.DeathClipName) { wrapMode = WrapMode.Once, length = Length };
        clip.SetCurve("", AnimatedProperty.LocalPosition,
            new Vector3Key(0f, new(0, Monster.KillCamHeight, 0)),
            new Vector3Key(0.06f, new(0.03f, 1.58f, -0.12f)),
            new Vector3Key(0.18f, new(-0.04f, 1.52f, -0.2f)),
            new Vector3Key(0.4f, new(0.06f, 1.25f, -0.32f)),
            new Vector3Key(0.62f, new(0.12f, 0.7f, -0.42f)),
            new Vector3Key(0.8f, new(0.16f, 0.16f, -0.48f)),
            new Vector3Key(0.9f, new(0.17f, 0.22f, -0.49f)),
            new Vector3Key(1.02f, new(0.17f, 0.13f, -0.5f)),
            new Vector3Key(Length, new(0.17f, 0.12f, -0.5f)));
        clip.SetCurve("", AnimatedProperty.LocalEulerAngles,
            new Vector3Key(0f, new(StartPitch, 0, 0)),
            new Vector3Key(0.06f, new(-30, 6, 8)),
            new Vector3Key(0.18f, new(-14, -6, -6)),
            new Vector3Key(0.4f, new(-26, 8, 12)),
            new Vector3Key(0.62f, new(-36, 10, 20)),
            new Vector3Key(0.8f, new(-44, 8, 26)),
            new Vector3Key(0.9f, new(-40, 10, 22)),
            new Vector3Key(1.02f, new(-47, 7, 25)),
            new Vector3Key(1.6f, new(-45, 5, 23)),
            new Vector3Key(Length, new(-42, 4, 22)));
        return clip;
    }
}
