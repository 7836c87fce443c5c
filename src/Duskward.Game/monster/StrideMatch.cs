using System.Numerics;
using Duskward.Platform;

namespace Duskward.Game.Monsters;

/// <summary>
/// Keeps the monster's feet where they land: the walk clip advances with the ground the body really covers (and
/// with its turning, stepping round on the spot), not with the clock. When the body stops, the stride runs on to
/// the next moment both feet are down and holds there. It scales the walk state's own speed only; the animator's
/// playback speed stays what the behaviour set.
/// </summary>
public sealed class StrideMatch : Component
{
    /// <summary>How far a foot swings round the body's middle when it turns on the spot.</summary>
    public float turnRadius = 0.3f;
    /// <summary>Below this share of the speed the behaviour asks for, the body counts as standing.</summary>
    public float standing = 0.12f;
    /// <summary>How fast the stride's rate may change, in rate per second (0..1 is stopped..full speed).</summary>
    public float response = 6f;

    private Animator? _animator;
    private NavMeshAgent? _agent;
    private AnimatorState? _walk;
    private Vector3 _lastPosition;
    private float _lastYaw;
    private float _rate = 1f;
    private bool _started;

    /// <summary>The walk's rate now: 1 at the speed the behaviour asks for, 0 standing.</summary>
    public float rate => _rate;

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        _agent = GetComponent<NavMeshAgent>();
        _walk = _animator?.runtimeAnimatorController?.FindState(CreatureClips.WalkState);
    }

    protected override void Update()
    {
        if (_walk is null || _animator is null) return;
        var position = transform.position;
        float yaw = transform.eulerAngles.Y;
        float dt = Time.deltaTime;
        if (!_started || dt <= 0f)
        {
            _started = true;
            _lastPosition = position;
            _lastYaw = yaw;
            return;
        }

        var moved = position - _lastPosition;
        moved.Y = 0f;
        float speed = moved.Length() / dt;
        float turn = MathF.Abs(Mathf.DeltaAngle(_lastYaw, yaw)) * Mathf.Deg2Rad / dt * turnRadius;
        _lastPosition = position;
        _lastYaw = yaw;

        // The speed the behaviour asks for is the one its playback speed is set for (a cycle per 2.4 m).
        float asked = MathF.Max(0.05f, _animator.speed * 2f);
        float target = Math.Clamp(MathF.Max(speed, turn) / asked, 0f, 1.6f);
        if (target < standing)
        {
            // Standing: finish the step under way, then hold with both feet down (the cycle's start and middle).
            var info = _animator.GetCurrentAnimatorStateInfo(0);
            float phase = info.normalizedTime * 2f % 1f;
            target = info.name == CreatureClips.WalkState && phase > 0.04f && phase < 0.96f ? 0.5f : 0f;
        }
        _rate = Mathf.MoveTowards(_rate, target, response * dt);
        if (target == 0f && _rate < 0.5f) _rate = 0f;
        _walk.speed = _rate;
    }
}
