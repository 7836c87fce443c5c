using System.Numerics;

namespace Duskward.Platform.Tweening;

/// <summary>
/// A way between two local poses of an object: position, rotation (Euler degrees) and scale, each moved only when
/// its flag is set, with an easing. A UI object's position is its anchored position (x and y); the UI draws no
/// rotation, so rotating a UI object changes nothing on screen.
/// </summary>
public class TweenPath
{
    public Vector3 sPosition, sRotation, sScale = Vector3.One;
    public Vector3 ePosition, eRotation, eScale = Vector3.One;
    public bool IsPosition, IsScale, IsRotation;
    public Ease TweenType = Ease.OutQuad;

    /// <summary>Puts <paramref name="target"/> at <paramref name="t"/> of the way (0 start, 1 end, not eased).</summary>
    public void Apply(Transform target, float t)
    {
        if (IsPosition)
        {
            var p = Vector3.Lerp(sPosition, ePosition, t);
            if (target.gameObject.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = new Vector2(p.X, p.Y);
            else target.localPosition = p;
        }
        if (IsRotation) target.localRotation = Mathf.Euler(Vector3.Lerp(sRotation, eRotation, t));
        if (IsScale) target.localScale = Vector3.Lerp(sScale, eScale, t);
    }

    /// <summary>True when the path moves anything.</summary>
    public bool MovesAnything => IsPosition || IsScale || IsRotation;
}

/// <summary>
/// A progress from 0 to 1 along a path that can turn back at any moment: going to 1 and back to 0 take the
/// part of <see cref="Duration"/> that is left, from wherever the progress is. Tweens run on the real clock, so
/// menus still move while the game is paused.
/// </summary>
internal sealed class PathProgress
{
    private Tween<float>? _tween;

    public float Value { get; private set; }
    public float Duration = 0.3f;

    /// <summary>Moves the progress towards <paramref name="end"/>, calling <paramref name="apply"/> with the new
    /// progress every frame and <paramref name="done"/> on arrival (at once when already there).</summary>
    public void To(float end, Ease ease, Action<float> apply, Action? done, object target)
    {
        _tween?.Kill();
        _tween = null;
        float distance = MathF.Abs(end - Value);
        if (Duration <= 0f || distance <= 0f)
        {
            Value = end;
            apply(end);
            done?.Invoke();
            return;
        }
        // The easing shapes each run from where it starts, so a reversal does not jump.
        float from = Value;
        var t = Tweens.FromTo(() => 0f, u =>
        {
            Value = from + (end - from) * u;
            apply(Value);
        }, 0f, 1f, Duration * distance, target);
        t.SetEase(ease);
        t.SetUpdate(true);
        if (done is not null) t.OnComplete(done);
        _tween = t;
    }

    /// <summary>Jumps to <paramref name="value"/> without animating.</summary>
    public void Set(float value, Action<float> apply)
    {
        _tween?.Kill();
        _tween = null;
        Value = value;
        apply(value);
    }

    public bool IsMoving => _tween is { IsActive: true };
}
