using Duskward.Platform;

namespace Duskward.Game.Core;

/// <summary>Gives a physical prop its impact sound: any contact that begins while the sound is silent plays it once.</summary>
public class CollisionSound : Component
{
    private AudioSource? source;
    public AudioClip? collideClip;

    protected override void Start()
    {
        source = GetComponent<AudioSource>();
        source!.clip = collideClip;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // A contact before the first frame has no source yet.
        if (source is null || !collideClip.IsAlive()) return;
        if (!source.isPlaying) source.Play();
    }
}
