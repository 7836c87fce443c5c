using Duskward.Platform;

namespace Duskward.Game.Interaction;

/// <summary>
/// A cabinet door or drawer: each touch plays its one clip forwards (open) or backwards (close), with a creak
/// on the object's own audio source. A touch while it still moves is ignored.
/// </summary>
public class PlayAnimation : Component, IInteractable
{
    /// <summary>What the last started animation leads to.</summary>
    public bool isOpened;
    public float animSpeed = 1.3f;
    public AudioClip? openClip;
    public AudioClip? closeClip;
    private string state = "OpenCabinet";
    private Animation? anim;
    private AudioSource? source;

    /// <summary>The clip name every cabinet carries.</summary>
    public const string ClipName = "OpenCabinet";

    protected override void Start()
    {
        source = GetComponent<AudioSource>();
        anim = GetComponent<Animation>();
    }

    public void OnInteract()
    {
        if (anim!.isPlaying) return;
        InteractWithCabinet();
    }

    private void InteractWithCabinet()
    {
        bool wasOpened = isOpened;
        isOpened = !isOpened;
        var clip = anim![state]!;
        if (wasOpened)
        {
            clip.speed = -animSpeed;
            clip.normalizedTime = 1f;
            anim.Play(state);
            PlaySound(closeClip);
        }
        else
        {
            clip.speed = animSpeed;
            clip.normalizedTime = 0f;
            anim.Play(state);
            PlaySound(openClip);
        }
    }

    private void PlaySound(AudioClip? clip)
    {
        if (clip is null) return;
        source!.clip = clip;
        source.pitch = 1f + Rand.Range(-0.1f, 0.1f);
        source.Play();
    }
}
