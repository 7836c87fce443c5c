using Duskward.Game.Core;
using Duskward.Platform;

namespace Duskward.Game.Flow;

/// <summary>Plays a sound through the effects service each time its object is shown (the game-over screen's sting).</summary>
public class SoundOnShow : Component
{
    public AudioClip? clip;
    public float volume = 1f;

    protected override void OnEnable()
    {
        if (clip.IsAlive() && SFXManager.Instance.IsAlive()) SFXManager.Instance.PlaySFX(clip, volume, true);
    }
}
