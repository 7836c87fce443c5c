using Duskward.Platform.Audio;

namespace Duskward.Platform;

/// <summary>
/// The ears of the scene, on the drawing camera: spatial sources are heard from its position and turned by its
/// orientation. The global pause and master volume are static. Without an active listener every source plays flat.
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>Pauses every source except those that ignore the pause.</summary>
    public static bool pause
    {
        get { AudioMixer.EnsureEngine(); return AudioMixer.pause; }
        set { AudioMixer.EnsureEngine(); AudioMixer.pause = value; }
    }

    /// <summary>Master volume, 0 to 1.</summary>
    public static float volume
    {
        get { AudioMixer.EnsureEngine(); return AudioMixer.volume; }
        set { AudioMixer.EnsureEngine(); AudioMixer.volume = Mathf.Clamp01(float.IsNaN(value) ? 0f : value); }
    }

    protected override void OnEnable()
    {
        AudioMixer.EnsureEngine();
        if (!AudioMixer.listeners.Contains(this)) AudioMixer.listeners.Add(this);
    }

    protected override void OnDisable() => AudioMixer.listeners.Remove(this);
}
