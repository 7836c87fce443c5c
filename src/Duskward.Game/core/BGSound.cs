using Duskward.Platform;
using Duskward.Platform.Tweening;

namespace Duskward.Game.Core;

/// <summary>
/// A scene's looping background music: fades in from silence on the first frame, keeps playing under the
/// pause menu's global audio pause, and fades out over two seconds on request, then switches its object off.
/// </summary>
public class BGSound : Component
{
    private const float FadeOutSeconds = 2f;

    public AudioClip? bgClip;
    /// <summary>Loudness the fade-in ends at, 0 to 1.</summary>
    public float volume = 1f;
    /// <summary>Length of the fade-in in seconds.</summary>
    public float fadeDuration = 10f;
    /// <summary>The music's source on this object, taken on the first frame.</summary>
    public AudioSource? source;

    /// <summary>The music as the game makes it, when <see cref="bgClip"/> is not given. On a first start it may still be
    /// in the making when the scene comes in: in a window the music then begins, fading in, on the first frame it is
    /// ready, and the scene's first frames never wait for it; a run without a window takes it at once, as it comes.</summary>
    public GameSound? music;

    protected override void Start()
    {
        if (!bgClip.IsAlive() && music is not null && (!music.IsComing || Engine.Current?.Host is null)) bgClip = music.Clip;
        Begin();
    }

    protected override void Update()
    {
        if (source is null && !bgClip.IsAlive() && music is { IsReady: true })
        {
            bgClip = music.Clip;
            Begin();
        }
    }

    private void Begin()
    {
        if (!bgClip.IsAlive()) return;
        source = GetComponent<AudioSource>();
        source!.ignoreListenerPause = true;
        source.outputGroup = AudioGroup.Music;
        source.volume = 0f;
        source.clip = bgClip;
        source.loop = true;
        source.Play();
        source.DOFade(volume, fadeDuration);
    }

    /// <summary>Fades the music out over two seconds from wherever its volume is, then switches the music's object off.</summary>
    public void FadeBGSound()
    {
        if (source is null)
        {
            // The music never started: nothing to fade.
            gameObject.SetActive(false);
            return;
        }
        // A fade-in still running would go on raising the volume after the fade-out.
        source.DOKill();
        source.DOFade(0f, FadeOutSeconds).OnComplete(() => gameObject.SetActive(false));
    }
}
