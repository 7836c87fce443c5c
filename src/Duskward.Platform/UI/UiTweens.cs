namespace Duskward.Platform.Tweening;

/// <summary>Ready-made tweens for UI colours and opacity; they target the component itself, so
/// <see cref="Tweens.Kill"/> and <see cref="Tweens.IsTweening"/> work with the component.</summary>
public static class UiTweens
{
    /// <summary>Tweens the alpha of an image's or a label's colour; red, green and blue stay as they are then.</summary>
    public static Tween<float> DOFade(this Graphic g, float end, float duration)
        => Tweens.To(() => g.color.a, a => g.color = g.color.WithAlpha(a), end, duration, g);

    public static Tween<Color> DOColor(this Graphic g, Color end, float duration)
        => Tweens.To(() => g.color, c => g.color = c, end, duration, g);

    public static Tween<float> DOFade(this CanvasGroup group, float end, float duration)
        => Tweens.To(() => group.alpha, a => group.alpha = a, end, duration, group);

    public static int DOKill(this Graphic g, bool complete = false) => Tweens.Kill(g, complete);
    public static int DOKill(this CanvasGroup group, bool complete = false) => Tweens.Kill(group, complete);
}
