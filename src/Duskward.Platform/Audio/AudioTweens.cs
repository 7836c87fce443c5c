namespace Duskward.Platform.Tweening;

/// <summary>Ready-made tweens for audio sources; they target the source itself.</summary>
public static class AudioTweens
{
    /// <summary>Tweens the source's volume from its current value to <paramref name="end"/>.</summary>
    public static Tween<float> DOFade(this AudioSource source, float end, float duration)
        => Tweens.To(() => source.volume, v => source.volume = v, end, duration, source);

    public static int DOKill(this AudioSource source, bool complete = false) => Tweens.Kill(source, complete);
}
