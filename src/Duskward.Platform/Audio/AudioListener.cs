using Duskward.Platform.Audio;

namespace Duskward.Platform;

/// <summary>
/// The ears of the scene, on the drawing camera: spatial sources are heard from its position and turned by its
/// orientation. The global pause and master volume belong to the running engine (a new one starts unpaused at
/// full volume). Without an active listener every source plays flat.
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>Pauses every source except those that ignore the pause.</summary>
    public static bool pause
    {
        get => Engine.Current?.Audio.pause ?? false;
        set { if (Engine.Current is { } e) e.Audio.pause = value; }
    }

    /// <summary>Master volume, 0 to 1.</summary>
    public static float volume
    {
        get => Engine.Current?.Audio.volume ?? 1f;
        set { if (Engine.Current is { } e) e.Audio.volume = Mathf.Clamp01(float.IsNaN(value) ? 0f : value); }
    }

    protected override void OnEnable()
    {
        if (Engine.Current?.Audio.listeners is { } list && !list.Contains(this)) list.Add(this);
    }

    protected override void OnDisable() => Engine.Current?.Audio.listeners.Remove(this);
}
