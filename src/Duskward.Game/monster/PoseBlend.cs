using System.Numerics;
using Duskward.Platform;

namespace Duskward.Game.Monsters;

/// <summary>
/// Cross-fades the bones when the animator on the same object changes clip or starts one again, so the body flows
/// from one motion into the next instead of jumping. Runs after the animator has posed the bones in the frame.
/// </summary>
public sealed class PoseBlend : Component
{
    /// <summary>Seconds a cross-fade takes.</summary>
    public float blendTime = 0.22f;
    /// <summary>The bones to blend (set when the body is built).</summary>
    public Transform[] bones = Array.Empty<Transform>();

    private Animator? _animator;
    private Quaternion[] _fromRotation = Array.Empty<Quaternion>(), _lastRotation = Array.Empty<Quaternion>();
    private Vector3[] _fromPosition = Array.Empty<Vector3>(), _lastPosition = Array.Empty<Vector3>();
    private string? _lastState;
    private float _lastTime;
    private float _blend = float.MaxValue;
    private bool _hasLast;

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        int n = bones.Length;
        _fromRotation = new Quaternion[n];
        _lastRotation = new Quaternion[n];
        _fromPosition = new Vector3[n];
        _lastPosition = new Vector3[n];
    }

    protected override void LateUpdate()
    {
        if (_animator is null || bones.Length != _lastRotation.Length) return;
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        bool restarted = info.name != _lastState || info.normalizedTime < _lastTime - 1e-4f;
        _lastState = info.name;
        _lastTime = info.normalizedTime;
        if (restarted && _hasLast)
        {
            Array.Copy(_lastRotation, _fromRotation, bones.Length);
            Array.Copy(_lastPosition, _fromPosition, bones.Length);
            _blend = 0f;
        }

        if (_blend < blendTime)
        {
            _blend += Time.deltaTime;
            float w = Mathf.SmoothStep(0f, 1f, _blend / blendTime);
            for (int i = 0; i < bones.Length; i++)
            {
                var b = bones[i];
                b.SetLocalPositionAndRotation(Vector3.Lerp(_fromPosition[i], b.localPosition, w),
                                              Quaternion.Slerp(_fromRotation[i], b.localRotation, w));
            }
        }

        for (int i = 0; i < bones.Length; i++)
        {
            _lastRotation[i] = bones[i].localRotation;
            _lastPosition[i] = bones[i].localPosition;
        }
        _hasLast = true;
    }
}
