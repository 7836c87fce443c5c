using System.Numerics;
using Duskward.Game.Core;
using Duskward.Game.Level;
using Duskward.Game.Monsters;
using Duskward.Game.SceneData;
using Duskward.Platform;

namespace Duskward.Game.Flow;

/// <summary>
/// How the player's view moves with them: the head bobs a little with each step (more when sprinting, nothing
/// standing), the torch trails the look by a moment and catches up, and when the monster comes near the torch
/// stutters for a breath. With the player's "Reduce motion" setting (<see cref="Settings.ReduceMotion"/>, read
/// every frame, so a change in the pause menu holds at once) the view keeps still and the torch stays fixed in the
/// hand; the stutter, which moves nothing, stays.
/// </summary>
public sealed class CameraFeel : Component
{
    public FirstPersonController? body;
    public Transform? torch;

    /// <summary>How far the eyes dip at each footfall, at walking speed.</summary>
    public float bobHeight = 0.03f;
    /// <summary>How far the eyes sway to the side of the foot taking the weight.</summary>
    public float bobSway = 0.014f;
    /// <summary>One step's length: the bob's rhythm follows the ground covered.</summary>
    public float stepLength = 0.75f;

    /// <summary>How quickly the torch catches up with the look (per second).</summary>
    public float torchFollow = 11f;
    /// <summary>The most the torch trails behind, in degrees.</summary>
    public float torchMaxLag = 8f;
    /// <summary>Within this distance of the monster the torch stutters now and then.</summary>
    public float flickerDistance = 6f;
    /// <summary>Seconds between stutters while the monster stays near.</summary>
    public float flickerEvery = 5f;

    private Light? _light;
    private Enemy? _monster;
    private Quaternion _torchRest = Quaternion.Identity, _torchWorld, _lastTarget;
    private Vector3 _lastPosition;
    private float _phase, _amount, _baseIntensity;
    private float _flickerLeft, _flickerCooldown, _dip;
    private bool _started;

    static bool ReduceMotion => Settings.ReduceMotion.Value;

    /// <summary>A turn of more than this in one frame is the view being placed, not turned by hand.</summary>
    public const float CutDegrees = 25f;

    /// <summary>The torch's brightness now, as a share of its own (1 unless it stutters).</summary>
    public float torchLevel => _light is null || _baseIntensity <= 0f ? 1f : _light.intensity / _baseIntensity;

    protected override void Start()
    {
        if (torch is not null)
        {
            _torchRest = torch.localRotation;
            _torchWorld = _lastTarget = torch.rotation;
            _light = torch.gameObject.GetComponent<Light>();
            _baseIntensity = _light?.intensity ?? 0f;
        }
        _monster = FindObjectOfType<Enemy>();
    }

    protected override void Update()
    {
        if (body is null) return;
        float dt = Time.deltaTime;
        var position = body.transform.position;
        if (!_started || dt <= 0f)
        {
            _started = true;
            _lastPosition = position;
            return;
        }
        var moved = position - _lastPosition;
        moved.Y = 0f;
        _lastPosition = position;
        float speed = moved.Length() / dt;

        // The bob's size follows the pace (a sprint bobs more, a creep less) and fades out when the feet stop.
        float pace = body.walkSpeed > 0f ? speed / body.walkSpeed : 0f;
        float want = speed > 0.2f ? MathF.Min(pace, 1.5f) : 0f;
        _amount = Mathf.MoveTowards(_amount, want, 4f * dt);
        _phase = (_phase + speed * dt / stepLength * MathF.PI) % MathF.Tau;
        var bob = new Vector3(MathF.Sin(_phase) * bobSway, -MathF.Abs(MathF.Sin(_phase)) * bobHeight, 0f) * _amount;
        body.viewOffset = ReduceMotion ? Vector3.Zero : bob;

        Flicker(dt);
    }

    protected override void LateUpdate()
    {
        if (torch is null || torch.parent is null) return;
        var target = torch.parent.rotation * _torchRest;
        // A view put somewhere by the game (the opening, a cut) is no swing of the arm: the torch goes with it.
        bool cut = Mathf.Angle(_lastTarget, target) > CutDegrees;
        _lastTarget = target;
        if (ReduceMotion || cut)
        {
            _torchWorld = target;
            torch.localRotation = _torchRest;
            return;
        }
        float dt = Time.deltaTime;
        if (dt > 0f) _torchWorld = Quaternion.Slerp(_torchWorld, target, 1f - MathF.Exp(-torchFollow * dt));
        // Never further behind than a flick of the wrist.
        _torchWorld = Mathf.RotateTowards(target, _torchWorld, torchMaxLag);
        torch.rotation = _torchWorld;
    }

    // A stutter: a few short dips of the beam over half a second, when the monster is near; then a while of calm.
    void Flicker(float dt)
    {
        if (_light is null) return;
        _flickerCooldown -= dt;
        bool near = _monster.IsAlive() && _monster!.isActiveAndEnabled
                    && (_monster.transform.position - body!.transform.position).LengthSquared() < flickerDistance * flickerDistance;
        if (near && _flickerLeft <= 0f && _flickerCooldown <= 0f)
        {
            _flickerLeft = 0.5f;
            _flickerCooldown = flickerEvery;
        }
        if (_flickerLeft > 0f)
        {
            _flickerLeft -= dt;
            _dip -= dt;
            if (_dip <= -0.05f) _dip = Rand.Range(0.03f, 0.08f);      // next dip, after a short bright gap
            float level = _flickerLeft <= 0f ? 1f : _dip > 0f ? Rand.Range(0.2f, 0.45f) : 1f;
            _light.intensity = _baseIntensity * level;
        }
        else if (_light.intensity != _baseIntensity) _light.intensity = _baseIntensity;
    }
}

/// <summary>The feel of the <see cref="Player"/>'s view (<see cref="CameraFeel"/>), on an object of its own.</summary>
public sealed record ViewFeel(string Id, Ref<PlayerStart> Player) : SceneEntry(Id)
{
    public override void Build(GameObject go, SceneBuild scene) => go.AddComponent<CameraFeel>();

    public override void Link(GameObject go, SceneBuild scene)
    {
        var feel = go.GetComponent<CameraFeel>()!;
        feel.body = scene.ComponentOf<FirstPersonController>(this, Player);
        feel.torch = feel.body.transform.Find("Head")?.Find(PlayerStart.TorchName);
    }
}
