using Duskward.Game.Core;
using Duskward.Game.Flow;
using Duskward.Platform;

namespace Duskward.Game.Interaction;

/// <summary>
/// What every obstacle the exit door waits for has in common. A hurdle stays put until the tool that frees it
/// has been picked up (<see cref="canBeRemoved"/>); once removed (<see cref="isRemoved"/>) the door no longer
/// waits for it.
/// </summary>
public abstract class HurdlesBaseClass : Component
{
    /// <summary>Volume of the removal sound.</summary>
    public float volume = 1f;
    /// <summary>The removal sound; none plays nothing.</summary>
    public AudioClip? interactClip;
    /// <summary>Set once the matching tool was picked up (by its <see cref="HurdleRemover"/>, or in the scene).</summary>
    public bool canBeRemoved;
    /// <summary>Set once the hurdle no longer blocks the exit door.</summary>
    public bool isRemoved;

    /// <summary>How every hurdle's message is shown: at once, fully for 2 seconds, then fading over 3.</summary>
    internal const float MessageDuration = 3f, MessageDelay = 2f;

    internal static void Show(string message) => TextPopup.Instance!.ShowText(message, MessageDuration, MessageDelay);

    internal static void Play(AudioClip? clip, float volume) => SFXManager.Instance.PlaySFX(clip, volume, true);
}
