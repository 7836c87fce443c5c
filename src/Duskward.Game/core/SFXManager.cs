using Duskward.Platform;

namespace Duskward.Game.Core;

/// <summary>
/// The one service that plays the game's short sound effects, on a dedicated source that lives under the
/// service's own object. One-shots overlap each other; a replace-and-play sound cuts the previous one.
/// </summary>
public class SFXManager : Singleton<SFXManager>
{
    private AudioSource? SFX;

    protected override void Start()
    {
        SFX ??= CreateAudioSource("SFX");
    }

    /// <summary>
    /// Plays <paramref name="clip"/> on the effects source. As a one-shot it mixes with whatever sounds, at
    /// <paramref name="volume"/> times the source's volume; otherwise it replaces the source's clip and volume
    /// and starts from the beginning. An absent clip changes nothing.
    /// </summary>
    public void PlaySFX(AudioClip? clip, float volume, bool playOneShot)
    {
        if (!clip.IsAlive()) return;
        // A request that comes before the first frame makes the source then.
        SFX ??= CreateAudioSource("SFX");
        if (playOneShot)
        {
            SFX.PlayOneShot(clip, volume);
            return;
        }
        if (SFX.isPlaying) SFX.Stop();
        SFX.clip = clip;
        SFX.volume = volume;
        SFX.Play();
    }

    private AudioSource CreateAudioSource(string sourceName)
    {
        var go = new GameObject(sourceName);
        var source = go.AddComponent<AudioSource>();
        go.transform.SetParent(transform, true);
        return source;
    }
}
