using Duskward.Platform.Tweening;

namespace Duskward.Platform;

/// <summary>Ready-made tweens for material colours; they target the material itself.</summary>
public static class MaterialTweens
{
    /// <summary>Tweens the named colour property (e.g. "_EmissionColor") from its current value.</summary>
    public static Tween<Color> DOColor(this Material m, Color end, string property, float duration)
        => Tweens.To(() => m.GetColor(property), c => m.SetColor(property, c), end, duration, m);

    /// <summary>Tweens the main colour ("_Color").</summary>
    public static Tween<Color> DOColor(this Material m, Color end, float duration)
        => m.DOColor(end, Material.ColorProperty, duration);

    public static int DOKill(this Material m, bool complete = false) => Tweens.Kill(m, complete);
    public static int DOSmoothRewind(this Material m) => Tweens.SmoothRewind(m);
}
