using Duskward.Platform.Audio;

namespace Duskward.Platform;

/// <summary>How a spatial source gets quieter with distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Full level up to <see cref="AudioSource.minDistance"/>, then minDistance / distance,
    /// no further fall-off past <see cref="AudioSource.maxDistance"/>.</summary>
    Logarithmic,
    /// <summary>Full level up to minDistance, falling in a straight line to silence at maxDistance.</summary>
    Linear,
}

/// <summary>
/// Plays clips from a scene object. The play state lives on the game clock: it advances every frame by the
/// unscaled frame duration (time scale 0 does not stop sounds; the global pause of <see cref="AudioListener.pause"/>
/// does, except for sources that ignore it), whether or not a sound device is attached.
/// </summary>
/// <summary>The volume group a source plays in; each group has a volume of its own (<see cref="AudioListener.SetGroupVolume"/>).</summary>
public enum AudioGroup { Effects, Music }

public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _panStereo;
    internal AudioVoice? main;
    internal bool paused;

    public bool loop;
    /// <summary>Starts the clip when the source is enabled.</summary>
    public bool playOnAwake = true;
    /// <summary>Silences the source without stopping it.</summary>
    public bool mute;
    /// <summary>Keeps playing while <see cref="AudioListener.pause"/> is on.</summary>
    public bool ignoreListenerPause;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    public float minDistance = 1f;
    /// <summary>Distance where the fall-off ends (silence for linear fall-off).</summary>
    public float maxDistance = 500f;
    /// <summary>The volume group: effects unless this is music.</summary>
    public AudioGroup outputGroup = AudioGroup.Effects;
    /// <summary>How much of the source feeds the listener's room reverb, 0 to 1 (music never does).</summary>
    public float reverbZoneMix = 1f;

    /// <summary>A low-pass filter of the source's own, in hertz (<see cref="AudioOcclusion.Open"/>: none); the walls
    /// between the source and the listener may close it further.</summary>
    public float lowPassCutoff
    {
        get => _lowPass;
        set => _lowPass = float.IsNaN(value) ? AudioOcclusion.Open : Math.Clamp(value, 20f, AudioOcclusion.Open);
    }
    private float _lowPass = AudioOcclusion.Open;

    /// <summary>What lies between the source and the listener as the mixer last heard it, 0 (a clear path) to 1
    /// (walls): it follows the level's occlusion smoothly, so a door swinging open sweeps the sound open. 0 for a
    /// flat source, without a listener or without an occlusion model.</summary>
    public float occlusion { get; internal set; }
    /// <summary>The mixer frame in which <see cref="occlusion"/> was last brought up to date.</summary>
    internal int occlusionFrame = int.MinValue;

    /// <summary>Raised whenever a source starts a clip, its own or a one-shot (the clip, and true for a one-shot).
    /// Captions listen to it. Listeners belong to the running engine and end with it.</summary>
    public static event Action<AudioSource, AudioClip, bool>? playStarted
    {
        add { if (Engine.Current is { } e) e.Audio.playStarted += value; }
        remove { if (Engine.Current is { } e) e.Audio.playStarted -= value; }
    }

    /// <summary>The source's own clip. Changing it while it plays stops it.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (main is not null) Engine.Current?.Audio.End(main);
            _clip = value;
        }
    }

    public float volume { get => _volume; set => _volume = Mathf.Clamp01(float.IsNaN(value) ? 0f : value); }

    /// <summary>Playback rate: 2 plays an octave higher and twice as fast.</summary>
    public float pitch { get => _pitch; set => _pitch = Mathf.Clamp(float.IsNaN(value) ? 1f : value, -3f, 3f); }

    /// <summary>0 plays flat (2D), 1 fully positioned in the world (3D).</summary>
    public float spatialBlend { get => _spatialBlend; set => _spatialBlend = Mathf.Clamp01(value); }

    /// <summary>Stereo position for the flat part of the sound: -1 left, 1 right.</summary>
    public float panStereo { get => _panStereo; set => _panStereo = Mathf.Clamp(value, -1f, 1f); }

    /// <summary>True while the source's own clip plays (one-shots do not count); false once paused, stopped,
    /// or when a clip that does not loop has run for its length divided by the pitch.</summary>
    public bool isPlaying => main is not null && !paused;

    /// <summary>Position in the clip, in seconds.</summary>
    public float time
    {
        get => main is null ? 0f : (float)main.position;
        set
        {
            if (main is null || _clip is null) return;
            main.position = Math.Clamp(value, 0f, _clip.length);
        }
    }

    /// <summary>Plays the clip from its start; one-shots on this source go on.</summary>
    public void Play()
    {
        if (Engine.Current?.Audio is not { } mixer || !_clip.IsAlive()) return;
        if (!isActiveAndEnabled)
        {
            Log.Warning("Can not play a disabled audio source");
            return;
        }
        if (main is not null) mixer.End(main);
        paused = false;
        main = mixer.Begin(this, _clip, oneShot: false, 1f);
        mixer.playStarted?.Invoke(this, _clip, false);
    }

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="volumeScale"/> times the source's volume,
    /// mixed with whatever the source plays, without changing <see cref="clip"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (Engine.Current?.Audio is not { } mixer || !clip.IsAlive()) return;
        if (!isActiveAndEnabled)
        {
            Log.Warning("Can not play a disabled audio source");
            return;
        }
        mixer.Begin(this, clip, oneShot: true, MathF.Max(0f, volumeScale));
        mixer.playStarted?.Invoke(this, clip, true);
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        paused = false;
        Engine.Current?.Audio.EndAll(this);
    }

    /// <summary>Holds everything this source plays where it is.</summary>
    public void Pause()
    {
        if (main is not null || Engine.Current?.Audio.HasVoices(this) == true) paused = true;
    }

    public void UnPause() => paused = false;

    protected override void OnEnable()
    {
        if (playOnAwake && _clip.IsAlive()) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();
}
