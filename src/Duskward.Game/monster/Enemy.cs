using System.Collections;
using System.Numerics;
using Duskward.Game.Core;
using Duskward.Platform;

namespace Duskward.Game.Monsters;

/// <summary>
/// The monster. Five timed sequences are its states — patrol (<c>Walk</c>), chase, eating, writhing and
/// attack — and exactly one of them runs at a time: every change goes through <see cref="SwitchRoutine"/>,
/// which stops the running one first. Sightings, thrown meat and ringing clocks switch from outside; a busy
/// monster (eating, writhing, attacking) ignores all three.
/// </summary>
public class Enemy : Component
{
    private static readonly EngineLocal<Action> s_onPlayerCaught = new();

    /// <summary>Raised from the attack animation when the monster has caught the player. The listeners are the
    /// running engine's: a run's listeners end with it.</summary>
    public static event Action? onPlayerCaught
    {
        add => s_onPlayerCaught.Value += value;
        remove => s_onPlayerCaught.Value -= value;
    }

    /// <summary>The signal's listeners as they stand (tests set them aside and put them back).</summary>
    internal static Action? PlayerCaughtListeners
    {
        get => s_onPlayerCaught.Value;
        set => s_onPlayerCaught.Value = value;
    }

    // ---------------------------------------------------------------- level values

    /// <summary>The piece of meat in the model's hands, shown only while it eats.</summary>
    public GameObject? childMeat;
    /// <summary>The kill camera; its parent object is the kill-camera rig.</summary>
    public EnemyKillCam? killCam;
    public bool canSeePlayer = true;
    /// <summary>Agent speed while patrolling and writhing.</summary>
    public float walkSpeed = 0.9f;
    /// <summary>Agent speed while chasing and while running to meat.</summary>
    public float runSpeed = 4.5f;
    /// <summary>Playback speed of the attack clip; also divides the attack's duration.</summary>
    public float attackSpeed = 2f;
    /// <summary>How long a chase goes on after the last sighting.</summary>
    public float forgetTime = 3f;
    public AudioClip? shhhClip;
    public AudioClip? killClip;
    public AudioClip? chaseClip;
    public AudioClip? eatingClip;
    public AudioClip? agonizeClip;
    /// <summary>Footstep sounds, one picked at random per step.</summary>
    public AudioClip[]? footSteps;
    /// <summary>False visits the waypoints in list order, true picks them at random.</summary>
    public bool randomWaypoint;
    /// <summary>Arrival radius for waypoints and meat, and the catching radius for the player.</summary>
    public float closeDistance = 1f;
    public Transform[] waypoints = Array.Empty<Transform>();

    // ---------------------------------------------------------------- run-time state

    public Transform? playerTarget;
    public Animator? anim;
    public NavMeshAgent? agent;
    public AudioSource? source;
    private Coroutine? currentRoutine;
    /// <summary>The forget countdown; counts only while above 0.</summary>
    public float forgetPlayer = -1f;
    public int currentWP;
    public int tempWP;
    public readonly string[] animStates = { "isWalking", "isChasing", "isEating", "isAgonizing", "isAttacking" };
    public string? currentState;

    /// <summary>Patrol ticks between two new tries when no waypoint can be reached (one second).</summary>
    private const int StuckRetryTicks = 20;

    private readonly NavMeshPath _path = new();
    private bool[] _tried = Array.Empty<bool>();
    private bool _stuckWarned;
    private int _switches;

    // ---------------------------------------------------------------- lifecycle

    protected override void Start()
    {
        playerTarget = GameObject.FindWithTag("Player")!.transform;
        killCam!.transform.parent!.gameObject.SetActive(false);
        source = GetComponent<AudioSource>();
        agent = GetComponent<NavMeshAgent>();
        anim = GetComponent<Animator>();
        SwitchRoutine(Walk());
    }

    /// <summary>The forget countdown, after the frame's updates.</summary>
    protected override void LateUpdate()
    {
        if (forgetPlayer > 0f)
        {
            forgetPlayer -= Time.deltaTime;
            if (forgetPlayer <= 0f)
            {
                Log.Info("Enemy Is Normal Now");
                SwitchRoutine(Walk());
            }
        }
    }

    // ---------------------------------------------------------------- what reaches the monster

    /// <summary>The vision saw the player: a chase starts, or the running one is prolonged.</summary>
    public void EyesTrigger()
    {
        if (EnemyIsBusy()) return;
        if (!canSeePlayer) return;
        if (currentState != animStates[1]) SwitchRoutine(ChasePlayer());
        // A chase that caught the player on its first tick is an attack by now; the countdown is the chase's.
        if (currentState == animStates[1]) forgetPlayer = forgetTime;
    }

    /// <summary>A thrown piece of meat is in view.</summary>
    public void MeatTrigger(Transform meatPos)
    {
        if (!EnemyIsBusy()) SwitchRoutine(EatMeat(meatPos));
    }

    /// <summary>An alarm clock rings within hearing distance.</summary>
    public void StartAgonizing()
    {
        if (!EnemyIsBusy()) SwitchRoutine(AgonizeEnemy());
    }

    public bool EnemyIsBusy()
        => currentState == animStates[2] || currentState == animStates[3] || currentState == animStates[4];

    /// <summary>Called by the attack clip: the player is caught.</summary>
    public void PlayDeathAnim()
    {
        s_onPlayerCaught.Value?.Invoke();
        SFXManager.Instance.PlaySFX(killClip, 1f, false);
    }

    /// <summary>Called by the walk clip at each footfall.</summary>
    public void PlayFootSteps()
    {
        if (footSteps is null || footSteps.Length == 0) return;
        source!.clip = footSteps[Rand.Range(0, footSteps.Length)];
        source.pitch = 1f + Rand.Range(-0.1f, 0.1f);
        source.Play();
    }

    // ---------------------------------------------------------------- the sequences

    /// <summary>Stops the running sequence and starts <paramref name="routine"/>, which runs up to its first wait at once.</summary>
    private void SwitchRoutine(IEnumerator routine)
    {
        if (currentRoutine is not null)
        {
            StopCoroutine(currentRoutine);
            currentRoutine = null;
        }
        int switchNumber = ++_switches;
        var started = StartCoroutine(routine);
        // A sequence that switched again in its first step has handed over already; keep the newest handle.
        if (switchNumber == _switches) currentRoutine = started;
    }

    private IEnumerator Walk()
    {
        var tick = new WaitForSeconds(0.05f);
        // One leg per waypoint. Reaching one starts the next leg in the same step, as a patrol started afresh
        // would; the patrol stays one sequence, so walking from waypoint to waypoint makes no garbage.
        while (true)
        {
            var next = getValidWayPoint();
            var targetPos = next ?? transform.position;
            anim!.SetTrigger(animStates[0]);
            currentState = animStates[0];
            agent!.speed = walkSpeed;
            anim.speed = walkSpeed * 0.5f;
            forgetPlayer = -1f;
            agent.destination = targetPos;

            bool waited = false;
            int stuckTicks = 0;
            while (true)
            {
                if (next is null)
                {
                    // No waypoint can be reached: stand here and try again now and then.
                    yield return tick;
                    if (++stuckTicks < StuckRetryTicks) continue;
                    stuckTicks = 0;
                    next = getValidWayPoint();
                    if (next is { } found)
                    {
                        targetPos = found;
                        agent.destination = targetPos;
                    }
                    continue;
                }
                float closeSq = closeDistance * closeDistance;
                if (Vector3.DistanceSquared(transform.position, targetPos) > closeSq)
                {
                    LookAtTarget(agent.steeringTarget, 3f);
                    yield return tick;
                    waited = true;
                    continue;
                }
                // Reached. A target reached on the very first tick (a single waypoint, one it stands on) waits a
                // tick first, so patrols cannot follow each other within one frame.
                if (!waited) yield return tick;
                break;
            }
        }
    }

    private IEnumerator ChasePlayer()
    {
        Log.Warning("Player is being Chased!");
        var tick = new WaitForSeconds(0.02f);
        var targetPos = playerTarget!.position;
        anim!.SetTrigger(animStates[0]);
        currentState = animStates[1];
        agent!.speed = runSpeed;
        anim.speed = runSpeed * 0.5f;
        agent.destination = targetPos;
        PlaySound(chaseClip, 1f, true);

        while (true)
        {
            float closeSq = closeDistance * closeDistance;
            if (agent.remainingDistance <= closeDistance && Vector3.DistanceSquared(transform.position, targetPos) <= closeSq)
            {
                SwitchRoutine(AttackPlayer());
                yield break;
            }
            if (!playerTarget.gameObject.activeInHierarchy)
            {
                SwitchRoutine(Walk());
                yield break;
            }
            targetPos = playerTarget.position;
            agent.destination = targetPos;
            LookAtTarget(agent.steeringTarget, 3f);
            yield return tick;
        }
    }

    private IEnumerator EatMeat(Transform tragetMeat)
    {
        var tick = new WaitForSeconds(0.05f);
        forgetPlayer = -1f;
        anim!.SetTrigger(animStates[0]);
        currentState = animStates[2];
        agent!.speed = runSpeed;
        anim.speed = runSpeed * 0.5f;
        agent.destination = tragetMeat.position;

        float closeSq = closeDistance * closeDistance;
        while (true)
        {
            // Meat that went away before the monster got there leaves nothing to eat.
            if (!Alive(tragetMeat))
            {
                SwitchRoutine(Walk());
                yield break;
            }
            var meat = tragetMeat.position;
            if (Vector3.DistanceSquared(transform.position, meat) <= closeSq) break;
            agent.destination = meat;   // it may still be rolling
            LookAtTarget(agent.steeringTarget, 3f);
            yield return tick;
        }

        anim.SetTrigger(animStates[2]);
        anim.speed = 1f;
        agent.destination = transform.position;
        yield return new WaitForSeconds(0.6f);
        childMeat!.SetActive(true);
        PlaySound(eatingClip, 1f, true);
        if (Alive(tragetMeat)) Destroy(tragetMeat.gameObject);
        yield return new WaitForSeconds(10.5f);
        childMeat.SetActive(false);
        SwitchRoutine(Walk());
    }

    private IEnumerator AgonizeEnemy()
    {
        forgetPlayer = -1f;
        anim!.SetTrigger(animStates[3]);
        currentState = animStates[3];
        agent!.speed = walkSpeed;
        anim.speed = walkSpeed * 0.5f;
        agent.destination = transform.position;
        PlaySound(agonizeClip, 0.7f, true);
        yield return new WaitForSeconds(11.5f);
        SwitchRoutine(Walk());
    }

    private IEnumerator AttackPlayer()
    {
        forgetPlayer = -1f;
        anim!.SetTrigger(animStates[4]);
        currentState = animStates[4];
        agent!.speed = 1f;
        anim.speed = attackSpeed;
        agent.destination = transform.position;
        killCam!.transform.parent!.gameObject.SetActive(true);
        playerTarget!.gameObject.SetActive(false);
        SFXManager.Instance.PlaySFX(shhhClip, 1f, false);
        yield return new WaitForSeconds(2.45f / attackSpeed);
        SwitchRoutine(Walk());
    }

    // ---------------------------------------------------------------- helpers

    private void PlaySound(AudioClip? clip, float volume, bool playOneShot)
    {
        if (playOneShot)
        {
            source!.PlayOneShot(clip, volume);
            return;
        }
        source!.clip = clip;
        source.volume = volume;
        source.Play();
    }

    /// <summary>The next patrol point: the following one of the list, or a random one other than the last.</summary>
    private Transform getWayPoint()
    {
        if (randomWaypoint)
        {
            // One waypoint cannot avoid repeating itself; it is the only choice.
            if (waypoints.Length < 2)
            {
                currentWP = tempWP = 0;
                return waypoints[0];
            }
            do currentWP = Rand.Range(0, waypoints.Length);
            while (currentWP == tempWP);
            tempWP = currentWP;
            return waypoints[currentWP];
        }
        currentWP++;
        if (currentWP >= waypoints.Length) currentWP = 0;
        return waypoints[currentWP];
    }

    /// <summary>
    /// The position of the next waypoint the agent has a complete path to; waypoints without one are skipped
    /// with a warning. When every waypoint has been tried without success there is none (null): one more
    /// warning says so, and the warnings stay quiet until a waypoint can be reached again.
    /// </summary>
    private Vector3? getValidWayPoint()
    {
        int n = waypoints.Length;
        if (n == 0)
        {
            WarnStuck();
            return null;
        }
        if (_tried.Length != n) _tried = new bool[n];
        else Array.Clear(_tried);
        int tried = 0;
        while (true)
        {
            var wp = getWayPoint();
            int index = currentWP;
            if (_tried[index]) continue;   // drawn again at random: already known to fail
            if (Alive(wp))
            {
                agent!.CalculatePath(wp.position, _path);
                if (_path.status == NavMeshPathStatus.PathComplete)
                {
                    _stuckWarned = false;
                    return wp.position;
                }
            }
            if (!_stuckWarned) Log.Warning("Wrong Waypoint : " + (Alive(wp) ? wp.name : "(missing)"));
            _tried[index] = true;
            if (++tried >= n)
            {
                WarnStuck();
                return null;
            }
        }
    }

    private static bool Alive(Transform? t) => t is not null && t.gameObject.IsAlive();

    private void WarnStuck()
    {
        if (_stuckWarned) return;
        _stuckWarned = true;
        Log.Warning($"No waypoint of '{name}' can be reached; it waits where it is.");
    }

    /// <summary>Turns towards <paramref name="targetPos"/> about the vertical axis, by a fraction of the way per call.</summary>
    private void LookAtTarget(Vector3 targetPos, float rotSpeed)
    {
        var p = transform.position;
        var direction = new Vector3(targetPos.X - p.X, 0f, targetPos.Z - p.Z);
        // Straight above, below or at the monster there is no direction to look along.
        if (direction.LengthSquared() < 1e-10f) return;
        var desired = Mathf.LookRotation(direction, Vector3.UnitY);
        transform.localRotation = Mathf.Slerp(transform.rotation, desired, Time.deltaTime * rotSpeed);
    }
}
