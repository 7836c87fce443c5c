using System.Numerics;

namespace Duskward.Platform.Tweening;

/// <summary>
/// Moves its object from a start position to an end position, after a delay, with an ease. For an object laid
/// out by a canvas the positions are window pixels with the origin at the bottom left (where pointers and touches
/// are reported); for any other object they are world positions. Forward plays start → end, reverse end → start.
/// </summary>
public sealed class TweenActor : Component
{
    public Vector3 startPosition;
    public Vector3 endPosition;
    public float duration = 1f;
    public float delay;
    public Ease ease = Ease.OutQuad;

    private Tween? _running;

    /// <summary>True while a move runs (its delay included).</summary>
    public bool IsMoving => _running is { IsPlaying: true };

    /// <summary>Moves from <see cref="startPosition"/> to <see cref="endPosition"/>.</summary>
    public Tween PlayForward() => Move(startPosition, endPosition, duration, delay, ease);

    /// <summary>Moves from <see cref="endPosition"/> back to <see cref="startPosition"/>.</summary>
    public Tween PlayReverse() => Move(endPosition, startPosition, duration, delay, ease);

    /// <summary>Sets the move's values and plays it, replacing a move still running.</summary>
    public Tween Move(Vector3 from, Vector3 to, float seconds, float delaySeconds, Ease withEase)
    {
        startPosition = from;
        endPosition = to;
        duration = seconds;
        delay = delaySeconds;
        ease = withEase;
        _running?.Kill();
        Tween? tween = null;
        tween = Tweens.To(() => from, p =>
        {
            // The object may go while it flies; the move ends with it.
            if (!gameObject.IsAlive()) { tween!.Kill(); return; }
            SetPosition(gameObject, p);
        }, to, seconds, this).SetEase(withEase).SetDelay(delaySeconds);
        tween.OnStart(() => SetPosition(gameObject, from));
        _running = tween;
        return tween;
    }

    protected override void OnDestroy() => _running?.Kill();

    /// <summary>Where <paramref name="t"/> is, in the actor's terms: its pivot in window pixels (bottom-left
    /// origin) when a canvas lays it out, else its world position.</summary>
    public static Vector3 PositionOf(Transform t)
    {
        if (!IsLaidOut(t.gameObject, out _)) return t.position;
        var r = UiLayout.ScreenRectOf(t.gameObject);
        var pivot = RectTransform.Of(t.gameObject).pivot;
        return new Vector3(r.x + r.width * pivot.X, Screen.height - (r.y + r.height * (1f - pivot.Y)), 0f);
    }

    /// <summary>Puts <paramref name="go"/> at <paramref name="p"/> in the actor's terms (see <see cref="PositionOf"/>).</summary>
    public static void SetPosition(GameObject go, Vector3 p)
    {
        if (!IsLaidOut(go, out var rt))
        {
            go.transform.position = p;
            return;
        }
        // Shift the anchored position by the distance still to go, in the canvas units of the object's parent.
        var now = PositionOf(go.transform);
        var parent = go.transform.parent;
        float scale = 1f;
        if (parent is not null && UiLayout.Resolve(parent.gameObject, out _, out var space, out var root) && root is not null)
            scale = MathF.Abs(space.kx) * root.scaleFactor;
        if (scale <= 0f) return;
        rt!.anchoredPosition += new Vector2(p.X - now.X, p.Y - now.Y) / scale;
    }

    private static bool IsLaidOut(GameObject go, out RectTransform? rt)
    {
        rt = go.GetComponent<RectTransform>();
        return rt is not null && UiLayout.Resolve(go, out _, out _, out var root) && root is not null;
    }
}
