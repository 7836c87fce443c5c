using System.Numerics;

namespace Duskward.Platform.Tweening;

/// <summary>
/// Plays one configured animation of its object, forward (start → end) and in reverse (end → start), after a
/// delay, with an ease: its position, and optionally its scale and the colour of a graphic. For an object laid
/// out by a canvas the positions are window pixels with the origin at the bottom left (where pointers and touches
/// are reported); for any other object they are world positions. A reverse started while the forward run is still
/// going turns back from where it is, taking only the time the way back needs.
/// </summary>
public sealed class TweenActor : Component
{
    public Vector3 startPosition;
    public Vector3 endPosition;
    public float duration = 1f;
    public float delay;
    public Ease ease = Ease.OutQuad;

    /// <summary>Whether the animation moves the object; off for one that only grows or changes colour.</summary>
    public bool animatePosition = true;
    public bool animateScale;
    public Vector3 startScale = Vector3.One, endScale = Vector3.One;
    /// <summary>When set, its colour goes from <see cref="startColor"/> to <see cref="endColor"/>.</summary>
    public Graphic? colorTarget;
    public Color startColor = Color.white, endColor = Color.white;
    /// <summary>When set, the object is switched on as a forward run starts and off when a reverse run ends.</summary>
    public bool activeOnlyWhenForward;

    private Tween? _running;
    private float _progress;

    /// <summary>True while a run goes (its delay included).</summary>
    public bool IsMoving => _running is { IsPlaying: true };
    /// <summary>Where the animation stands: 0 at the start values, 1 at the end values.</summary>
    public float progress => _progress;
    /// <summary>True after <see cref="PlayForward"/>, false after <see cref="PlayReverse"/>.</summary>
    public bool isForward { get; private set; }

    /// <summary>Plays towards the end values.</summary>
    public Tween PlayForward() => Play(1f);

    /// <summary>Plays back towards the start values.</summary>
    public Tween PlayReverse() => Play(0f);

    /// <summary>Sets the move's values and plays it from its start, replacing a run still going.</summary>
    public Tween Move(Vector3 from, Vector3 to, float seconds, float delaySeconds, Ease withEase)
    {
        startPosition = from;
        endPosition = to;
        duration = seconds;
        delay = delaySeconds;
        ease = withEase;
        animatePosition = true;
        _progress = 0f;
        return Play(1f);
    }

    private Tween Play(float end)
    {
        isForward = end > 0f;
        _running?.Kill();
        if (isForward && activeOnlyWhenForward) gameObject.SetActive(true);
        float from = _progress;
        Tween? tween = null;
        tween = Tweens.FromTo(() => 0f, u =>
        {
            // The object may go while it moves; the run ends with it.
            if (!gameObject.IsAlive()) { tween!.Kill(); return; }
            _progress = from + (end - from) * u;
            Apply(_progress);
        }, 0f, 1f, duration * MathF.Abs(end - from), this).SetEase(ease).SetDelay(delay);
        tween.OnStart(() => Apply(from));
        if (!isForward && activeOnlyWhenForward)
            tween.OnComplete(() => { if (gameObject.IsAlive()) gameObject.SetActive(false); });
        _running = tween;
        return tween;
    }

    private void Apply(float t)
    {
        if (animatePosition) SetPosition(gameObject, Vector3.Lerp(startPosition, endPosition, t));
        if (animateScale) transform.localScale = Vector3.Lerp(startScale, endScale, t);
        if (colorTarget.IsAlive()) colorTarget.color = Color.LerpUnclamped(startColor, endColor, t);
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
