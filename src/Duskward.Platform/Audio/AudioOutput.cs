namespace Duskward.Platform.Audio;

/// <summary>
/// A sound device as the audio layer drives it. The layer keeps the play state on the game clock and, once per
/// frame, tells the device what changed: which voices start or stop, which are paused, and each voice's level,
/// pitch and pan. A voice is one playing clip (a source's own clip or one of its one-shots); its id is unique for
/// the run. Calls come from the main thread only.
/// </summary>
public interface IAudioOutput
{
    /// <summary>A voice starts <paramref name="clip"/> from its beginning; <paramref name="loop"/> repeats it seamlessly.</summary>
    void Start(int voice, AudioClip clip, bool loop);

    /// <summary>The voice is over; the device may reuse whatever it held for it.</summary>
    void Stop(int voice);

    /// <summary>Holds or resumes a started voice where it is.</summary>
    void SetPaused(int voice, bool paused);

    /// <summary>Level (0 to 1, after every gain, fall-off and occlusion), pitch (playback rate, above 0), pan
    /// (-1 left, 0 centre, 1 right), the corner of the voice's low-pass filter in hertz (at or above
    /// <see cref="AudioOcclusion.Open"/> the filter is off) and how much of the voice feeds the room's reverb
    /// (0 to 1). Sent after <see cref="Start"/> and whenever a value changes.</summary>
    void Set(int voice, float volume, float pitch, float pan, float lowPass, float reverb);

    /// <summary>The reverb of the listener's room, sent when it changes (and once at the start).</summary>
    void SetRoom(RoomReverb room) { }

    /// <summary>Called once per frame after the voice updates (devices that stream refill their buffers here).</summary>
    void EndFrame();

    /// <summary>Stops every voice, as when the engine that played them is gone.</summary>
    void StopAll();

    /// <summary>Readies a clip ahead of its first <see cref="Start"/>, so that starting it costs nothing then.</summary>
    void Prepare(AudioClip clip, bool loop) { }
}

/// <summary>Where the running engine's audio layer sends its voices. The window host sets it; null plays nothing.
/// Set, it is also where the next engine made here sends them.</summary>
public static class AudioOutput
{
    public static IAudioOutput? Current
    {
        get => Engine.Current is { } e ? e.AudioDevice : EngineDefaults.Flow.Audio;
        set
        {
            if (Engine.Current is { } e) e.AudioDevice = value;
            EngineDefaults.Flow.Audio = value;
        }
    }
}

/// <summary>
/// An output that keeps what a device would be playing, for headless runs and tests: every live voice
/// with its clip and its last level, pitch, pan, filter and pause state, and the room's reverb.
/// </summary>
public sealed class AudioVoiceMonitor : IAudioOutput
{
    public sealed class Voice
    {
        public int Id { get; internal set; }
        public AudioClip Clip { get; internal set; } = null!;
        public bool Loop { get; internal set; }
        public bool Paused { get; internal set; }
        public float Volume { get; internal set; }
        public float Pitch { get; internal set; } = 1f;
        public float Pan { get; internal set; }
        /// <summary>Corner of the voice's low-pass filter, in hertz.</summary>
        public float LowPass { get; internal set; } = AudioOcclusion.Open;
        /// <summary>How much of the voice feeds the room's reverb.</summary>
        public float Reverb { get; internal set; }
    }

    private readonly Dictionary<int, Voice> _live = new();

    /// <summary>Voices started so far, stopped or not.</summary>
    public int Started { get; private set; }
    public int Stopped { get; private set; }
    public int Frames { get; private set; }

    public IReadOnlyCollection<Voice> Live => _live.Values;

    /// <summary>The live voices playing <paramref name="clip"/>.</summary>
    public List<Voice> Playing(AudioClip clip) => _live.Values.Where(v => v.Clip == clip).OrderBy(v => v.Id).ToList();

    /// <summary>Live voices that are not paused and not silent.</summary>
    public int Audible => _live.Values.Count(v => !v.Paused && v.Volume > 0f);

    public void Start(int voice, AudioClip clip, bool loop)
    {
        _live[voice] = new Voice { Id = voice, Clip = clip, Loop = loop };
        Started++;
    }

    public void Stop(int voice)
    {
        if (_live.Remove(voice)) Stopped++;
    }

    public void SetPaused(int voice, bool paused)
    {
        if (_live.TryGetValue(voice, out var v)) v.Paused = paused;
    }

    public void Set(int voice, float volume, float pitch, float pan, float lowPass, float reverb)
    {
        if (!_live.TryGetValue(voice, out var v)) return;
        v.Volume = volume;
        v.Pitch = pitch;
        v.Pan = pan;
        v.LowPass = lowPass;
        v.Reverb = reverb;
    }

    /// <summary>The room reverb last sent.</summary>
    public RoomReverb Room { get; private set; } = RoomReverb.None;

    public void SetRoom(RoomReverb room) => Room = room;

    public void EndFrame() => Frames++;

    public void StopAll()
    {
        Stopped += _live.Count;
        _live.Clear();
    }
}
