using System.Numerics;
using Duskward.Game.Core;
using Duskward.Game.Monsters;
using Duskward.Platform;
using Duskward.Platform.Audio;

namespace Duskward.Game.Tests.Monsters;

/// <summary>A sound device that also remembers every clip it was asked to start.</summary>
internal sealed class SoundLog : IAudioOutput
{
    private readonly AudioVoiceMonitor _live = new();
    private readonly List<AudioClip> _started = new();

    public List<AudioVoiceMonitor.Voice> Playing(AudioClip clip) => _live.Playing(clip);
    public int Started(AudioClip clip) => _started.Count(c => c == clip);

    public void Start(int voice, AudioClip clip, bool loop) { _started.Add(clip); _live.Start(voice, clip, loop); }
    public void Stop(int voice) => _live.Stop(voice);
    public void SetPaused(int voice, bool paused) => _live.SetPaused(voice, paused);
    public void Set(int voice, float volume, float pitch, float pan, float lowPass, float reverb) => _live.Set(voice, volume, pitch, pan, lowPass, reverb);
    public void EndFrame() => _live.EndFrame();
    public void StopAll() => _live.StopAll();
}

/// <summary>What a small monster scene is made of; tests change what they need before it is built.</summary>
internal sealed class MonsterSetup
{
    public Vector3 MonsterAt = new(10, 0, 10);
    /// <summary>The monster faces +Z unless turned.</summary>
    public float MonsterYaw;
    public Vector3 PlayerAt = new(18, 0, 18);
    public Vector3[] Waypoints = { new(10, 0, 10), new(10, 0, 14), new(14, 0, 14) };
    /// <summary>Waypoint names; the default is "WP" and the index.</summary>
    public string[]? WaypointNames;
    /// <summary>Walls as boxes (min, max corners): they block walking and sight.</summary>
    public List<(Vector3 min, Vector3 max)> Walls = new();
    /// <summary>Adds the four walls of a closed room (x 24..28, z 24..28), whose floor cannot be reached.</summary>
    public bool ClosedRoom;
    public Action<Enemy>? Enemy;
    public Action<LineOfSight>? Sight;
    /// <summary>More objects to build into the scene.</summary>
    public Action? More;
}

/// <summary>
/// A 30 × 30 floor with a player (a capsule tagged "Player", its head 1.6 up) and a complete monster: agent,
/// animator with the four triggers, its own audio source, vision with the eyes 2 up, a switched-off kill-camera
/// rig, a carried piece of meat, and the effects service. Clips: footsteps, chase, eating, writhing, hush, kill.
/// </summary>
internal sealed class MonsterWorld : IDisposable
{
    public const float EyeHeight = 2f;
    public const float HeadHeight = 1.6f;
    /// <summary>Clip time of the attack clip's event that catches the player.</summary>
    public const float CatchEventTime = 1f;

    public readonly Engine Engine;
    /// <summary>The shared timeline over this world's engine (the world disposes the engine).</summary>
    public readonly Timeline Clock;
    public readonly SoundLog Device = new();
    public readonly List<(LogLevel level, string text)> Lines = new();
    public Enemy Enemy = null!;
    public LineOfSight Sight = null!;
    public GameObject Player = null!;
    public Transform Head = null!;
    public Transform Eyes = null!;
    public EnemyKillCam KillCam = null!;
    public GameObject Rig = null!;
    public GameObject ChildMeat = null!;
    public Transform[] Waypoints = null!;
    public int Caught;

    public static readonly AudioClip Chase = Clip("chase"), Eating = Clip("eating"), Agonize = Clip("agonize"),
        Hush = Clip("hush"), Kill = Clip("kill");
    public static readonly AudioClip[] Steps = { Clip("step1", 0.3f), Clip("step2", 0.3f), Clip("step3", 0.3f) };

    private readonly Action _onCaught;

    private MonsterWorld(MonsterSetup s)
    {
        AudioOutput.Current = Device;
        _onCaught = () => Caught++;
        Enemy.onPlayerCaught += _onCaught;
        Engine = TestEngine.Start(() => Build(s));
        Clock = new Timeline(Engine);
        Log.Capture = Lines;
    }

    public static MonsterWorld Start(Action<MonsterSetup>? configure = null)
    {
        var s = new MonsterSetup();
        configure?.Invoke(s);
        return new MonsterWorld(s);
    }

    public void Dispose()
    {
        Enemy.onPlayerCaught -= _onCaught;
        // Disposing an engine runs no disable hooks: switch the rig off so its handler leaves the static signal.
        if (Rig.IsAlive()) Rig.SetActive(false);
        AudioOutput.Current = null;
        Engine.Dispose();
        Time.timeScale = 1f;
    }

    private static AudioClip Clip(string name, float seconds = 2f)
        => AudioClip.Create(name, new float[(int)(seconds * 1000)], 1000);

    public float Now => (float)Clock.Now;
    public string? State => Enemy.currentState;
    public NavMeshAgent Agent => Enemy.GetComponent<NavMeshAgent>()!;
    public Animator Animator => Enemy.GetComponent<Animator>()!;
    public AudioSource Source => Enemy.GetComponent<AudioSource>()!;

    /// <summary>Runs frames until <paramref name="seconds"/> more have passed.</summary>
    public void Run(float seconds) => Clock.Run(seconds);

    /// <summary>Runs frames until the clock reaches <paramref name="time"/>.</summary>
    public void RunUntil(float time) => Clock.RunTo(time);

    public int LinesWith(string text) => Lines.Count(l => l.text.Contains(text));

    /// <summary>Puts the player so that its head is at <paramref name="head"/>.</summary>
    public void PlaceHead(Vector3 head) => Player.transform.position = head - new Vector3(0, HeadHeight, 0);

    /// <summary>A thrown piece of meat: a small ball with its collider on its own object.</summary>
    public static Transform Meat(Vector3 at, bool colliderOnChild = false)
    {
        var meat = new GameObject("Meat");
        meat.transform.position = at;
        var holder = colliderOnChild ? GameObject.CreateChild("Collider", meat.transform) : meat;
        holder.AddComponent<SphereCollider>().radius = 0.15f;
        return meat.transform;
    }

    private void Build(MonsterSetup s)
    {
        new GameObject("SFXManager").AddComponent<SFXManager>();

        var walls = new List<(Vector3 min, Vector3 max)>(s.Walls);
        if (s.ClosedRoom)
        {
            walls.Add((new(24, 0, 24), new(28, 2.5f, 24.2f)));
            walls.Add((new(24, 0, 27.8f), new(28, 2.5f, 28)));
            walls.Add((new(24, 0, 24), new(24.2f, 2.5f, 28)));
            walls.Add((new(27.8f, 0, 24), new(28, 2.5f, 28)));
        }
        var obstacles = new List<NavBox>();
        foreach (var (min, max) in walls)
        {
            var box = NavBox.FromMinMax(min, max);
            obstacles.Add(box);
            var go = new GameObject("Wall");
            go.transform.position = box.center;
            go.AddComponent<BoxCollider>().size = box.halfExtents * 2f;
        }
        var floor = NavBox.FromMinMax(new Vector3(0, -0.2f, 0), new Vector3(30, 0, 30));
        NavMesh.Build(new NavMeshBuildSettings { agentRadius = 0.35f, cellSize = 0.2f }, new[] { floor }, obstacles);

        Player = new GameObject("Player") { tag = "Player" };
        Player.transform.position = s.PlayerAt;
        var capsule = Player.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0, 0.9f, 0);
        capsule.height = 1.8f;
        capsule.radius = 0.3f;
        Head = GameObject.CreateChild("Head", Player.transform, new Vector3(0, HeadHeight, 0)).transform;

        var wpRoot = new GameObject("Waypoints");
        Waypoints = new Transform[s.Waypoints.Length];
        for (int i = 0; i < s.Waypoints.Length; i++)
            Waypoints[i] = GameObject.CreateChild(s.WaypointNames?[i] ?? $"WP{i}", wpRoot.transform, s.Waypoints[i]).transform;

        var monster = new GameObject("Monster");
        monster.transform.SetPositionAndRotation(s.MonsterAt, Mathf.Euler(0, s.MonsterYaw, 0));
        monster.AddComponent<NavMeshAgent>();
        monster.AddComponent<Animator>().runtimeAnimatorController = Controller();
        monster.AddComponent<AudioSource>().playOnAwake = false;
        Eyes = GameObject.CreateChild("Eyes", monster.transform, new Vector3(0, EyeHeight, 0)).transform;
        ChildMeat = GameObject.CreateChild("Carried meat", monster.transform, new Vector3(0, 1.2f, 0.4f));
        ChildMeat.SetActive(false);

        Rig = GameObject.CreateChild("Kill Cam Rig", monster.transform, new Vector3(0, 0, 1f));
        Rig.SetActive(false);
        var cam = GameObject.CreateChild("Kill Cam", Rig.transform, new Vector3(0, HeadHeight, 0));
        cam.AddComponent<Camera>().depth = 5;
        var deathClip = new AnimationClip(EnemyKillCam.DeathClipName);
        deathClip.SetCurve("", AnimatedProperty.LocalPosition, new Vector3Key(0, new Vector3(0, HeadHeight, 0)), new Vector3Key(1.5f, new Vector3(0, 0.2f, 0)));
        var animation = cam.AddComponent<Animation>();
        animation.playAutomatically = false;
        animation.AddClip(deathClip);
        KillCam = cam.AddComponent<EnemyKillCam>();

        Enemy = monster.AddComponent<Enemy>();
        Enemy.killCam = KillCam;
        Enemy.childMeat = ChildMeat;
        Enemy.waypoints = Waypoints;
        Enemy.chaseClip = Chase;
        Enemy.eatingClip = Eating;
        Enemy.agonizeClip = Agonize;
        Enemy.shhhClip = Hush;
        Enemy.killClip = Kill;
        Enemy.footSteps = Steps;
        s.Enemy?.Invoke(Enemy);

        Sight = monster.AddComponent<LineOfSight>();
        Sight.eyesPoint = Eyes;
        Sight.targetPoint = Head;
        s.Sight?.Invoke(Sight);

        s.More?.Invoke();
    }

    /// <summary>The four triggers, each leading from any state into its own state; the attack clip catches the
    /// player at <see cref="CatchEventTime"/>.</summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController("Monster");
        var walk = c.AddState("Walk", new AnimationClip("walk") { length = 1f, wrapMode = WrapMode.Loop });
        var eat = c.AddState("Eat", new AnimationClip("eat") { length = 1f, wrapMode = WrapMode.Loop });
        var writhe = c.AddState("Agonize", new AnimationClip("agonize") { length = 1f, wrapMode = WrapMode.Loop });
        var attackClip = new AnimationClip("attack") { length = 2.45f, wrapMode = WrapMode.ClampForever };
        attackClip.AddEvent(CatchEventTime, nameof(Game.Monsters.Enemy.PlayDeathAnim));
        var attack = c.AddState("Attack", attackClip);
        c.AddAnyStateTransition(walk, "isWalking");
        c.AddAnyStateTransition(eat, "isEating");
        c.AddAnyStateTransition(writhe, "isAgonizing");
        c.AddAnyStateTransition(attack, "isAttacking");
        return c;
    }
}
