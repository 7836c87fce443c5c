using System.Numerics;

namespace Duskward.Platform.Audio;

/// <summary>One playing clip: a source's own clip or one of its one-shots.</summary>
internal sealed class AudioVoice
{
    public int id;
    public AudioSource source = null!;
    public AudioClip clip = null!;
    public bool oneShot;
    public float scale = 1f;
    /// <summary>Seconds into the clip.</summary>
    public double position;
    public bool ended;

    /// <summary>How loud the voice reaches the listener (volume, fall-off, occlusion; not the volume settings).</summary>
    public float heard;

    // What the output was last told.
    public bool sent, sentLoop, sentPaused;
    public float sentVolume, sentPitch, sentPan, sentLowPass, sentReverb;
}

/// <summary>
/// The logical mixer of one engine: every playing voice, advanced once per frame by the engine's audio stage
/// (by the unscaled frame duration) and mirrored to <see cref="AudioOutput.Current"/>. A new engine starts with no
/// voices, no listeners, no pause and full volume; when an engine ends, its voices stop on the device.
/// Steady-state frames allocate nothing: voices are pooled and lists are reused.
/// </summary>
internal sealed class AudioMixer
{
    /// <summary>A voice counts as finished this close to its end, so sums of frame durations do not miss it.</summary>
    private const double EndTolerance = 1e-6;

    /// <summary>Voices made ahead, so the first sounds of play make no garbage either.</summary>
    private const int SpareVoices = 32;

    private readonly List<AudioVoice> Voices = new(64);
    private readonly Stack<AudioVoice> Pool = new(64);
    internal readonly List<AudioListener> listeners = new();
    private IAudioOutput? _output;
    private int _nextId = 1;

    public AudioMixer()
    {
        for (int i = 0; i < SpareVoices; i++) Pool.Push(new AudioVoice());
    }

    internal bool pause;
    /// <summary>The application is in the background (a full-screen ad is in front): every voice holds.</summary>
    internal bool applicationPaused;
    /// <summary>Listeners of <see cref="AudioSource.playStarted"/> in this run.</summary>
    internal Action<AudioSource, AudioClip, bool>? playStarted;
    internal float volume = 1f;
    /// <summary>The volume of each <see cref="AudioGroup"/>.</summary>
    internal readonly float[] groupVolume = { 1f, 1f };

    /// <summary>The level's idea of what lies between a source and the listener; null hears everything clear.</summary>
    internal IAudioOcclusion? occlusion;
    /// <summary>The reverb of the listener's room, and what the output was last told of it.</summary>
    internal RoomReverb room = RoomReverb.None;
    private RoomReverb _sentRoom;
    private bool _roomSent;

    /// <summary>Seconds for occlusion to move about two thirds of the way to a new value (a door swinging open).</summary>
    internal const float OcclusionSmoothing = 0.12f;
    /// <summary>Seconds for the music to duck under a sound that ducks it, and to come back after it.</summary>
    internal const float DuckAttack = 0.08f, DuckRelease = 1.2f;

    /// <summary>The music's level factor now: below 1 while a ducking sound plays.</summary>
    internal float musicDuck = 1f;
    private int _frame;

    /// <summary>Voices of the running engine that are still playing.</summary>
    public static int VoiceCount => Engine.Current?.Audio.LiveVoices ?? 0;

    public int LiveVoices
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Voices.Count; i++) if (!Voices[i].ended) n++;
            return n;
        }
    }

    /// <summary>The engine ends: every voice stops (on the device too, while it is still the one in use).</summary>
    public void Shutdown()
    {
        for (int i = 0; i < Voices.Count; i++) Release(Voices[i]);
        Voices.Clear();
        if (_output is not null && ReferenceEquals(_output, AudioOutput.Current)) _output.StopAll();
        _output = null;
        listeners.Clear();
    }

    public AudioVoice Begin(AudioSource source, AudioClip clip, bool oneShot, float scale)
    {
        var v = Pool.Count > 0 ? Pool.Pop() : new AudioVoice();
        v.id = _nextId++;
        v.source = source;
        v.clip = clip;
        v.oneShot = oneShot;
        v.scale = scale;
        v.position = 0;
        v.ended = false;
        v.sent = false;
        v.heard = 0f;
        Voices.Add(v);
        return v;
    }

    /// <summary>Ends a voice at once; the list entry goes at the next frame.</summary>
    public void End(AudioVoice v)
    {
        if (v.ended) return;
        v.ended = true;
        if (v.sent) _output?.Stop(v.id);
        v.sent = false;
        if (!v.oneShot && ReferenceEquals(v.source.main, v)) v.source.main = null;
    }

    public void EndAll(AudioSource source)
    {
        for (int i = 0; i < Voices.Count; i++)
            if (ReferenceEquals(Voices[i].source, source)) End(Voices[i]);
    }

    public bool HasVoices(AudioSource source)
    {
        for (int i = 0; i < Voices.Count; i++)
            if (!Voices[i].ended && ReferenceEquals(Voices[i].source, source)) return true;
        return false;
    }

    private void Release(AudioVoice v)
    {
        if (!v.oneShot && ReferenceEquals(v.source.main, v)) v.source.main = null;
        v.ended = true;
        v.source = null!;
        v.clip = null!;
        Pool.Push(v);
    }

    /// <summary>The audio stage of a frame: voices advance by <paramref name="dt"/> unscaled seconds and the device
    /// hears what changed.</summary>
    public void Mix(float dt)
    {
        var output = AudioOutput.Current;
        if (!ReferenceEquals(output, _output))
        {
            _output?.StopAll();
            _output = output;
            _roomSent = false;
            for (int i = 0; i < Voices.Count; i++) Voices[i].sent = false;
        }
        _frame++;
        if (output is not null && (!_roomSent || _sentRoom != room))
        {
            output.SetRoom(room);
            _sentRoom = room;
            _roomSent = true;
        }
        Duck(dt);
        Advance(dt);
        output?.EndFrame();
    }

    private void Advance(float dt)
    {
        var listener = ActiveListener();
        Vector3 ears = default, right = Vector3.UnitX;
        if (listener is not null)
        {
            ears = listener.transform.position;
            right = listener.transform.right;
        }

        int write = 0;
        for (int i = 0; i < Voices.Count; i++)
        {
            var v = Voices[i];
            if (!v.ended) Step(v, dt, listener is not null, ears, right);
            if (v.ended) Release(v);
            else Voices[write++] = v;
        }
        if (write < Voices.Count) Voices.RemoveRange(write, Voices.Count - write);
    }

    private void Step(AudioVoice v, float dt, bool hasListener, Vector3 ears, Vector3 right)
    {
        var src = v.source;
        if (src.IsDestroyed || v.clip.IsDestroyed) { End(v); return; }

        bool held = src.paused || applicationPaused || (pause && !src.ignoreListenerPause);
        float rate = MathF.Abs(src.pitch);
        bool loop = !v.oneShot && src.loop;
        if (!held)
        {
            v.position += dt * (double)rate;
            double length = v.clip.length;
            if (v.position >= length - EndTolerance)
            {
                if (!loop || length <= 0) { End(v); return; }
                v.position %= length;
            }
        }

        UpdateOcclusion(src, dt, hasListener, ears);
        float gain = Level(src, hasListener, ears, right, out float pan) * (v.oneShot ? v.scale : 1f) * AudioOcclusion.Gain(src.occlusion);
        v.heard = src.mute ? 0f : Math.Clamp(src.volume * gain, 0f, 1f);
        bool music = src.outputGroup == AudioGroup.Music;

        var output = _output;
        if (output is null) return;
        bool silentHold = held || rate == 0f;
        if (!v.sent)
        {
            if (silentHold) return; // a voice starts on the device only once it can be heard
            output.Start(v.id, v.clip, loop);
            v.sent = true;
            v.sentLoop = loop;
            v.sentPaused = false;
            v.sentVolume = v.sentPitch = v.sentPan = v.sentLowPass = v.sentReverb = float.NaN;
        }
        else if (v.sentLoop != loop)
        {
            output.Stop(v.id);
            output.Start(v.id, v.clip, loop);
            v.sentLoop = loop;
            v.sentPaused = false;
            v.sentVolume = v.sentPitch = v.sentPan = v.sentLowPass = v.sentReverb = float.NaN;
        }
        if (silentHold != v.sentPaused)
        {
            output.SetPaused(v.id, silentHold);
            v.sentPaused = silentHold;
        }

        float level = Math.Clamp(v.heard * volume * groupVolume[(int)src.outputGroup] * (music ? musicDuck : 1f), 0f, 1f);
        float pitch = rate == 0f ? 1f : rate;
        float lowPass = MathF.Min(src.lowPassCutoff, AudioOcclusion.Cutoff(src.occlusion));
        float reverb = music ? 0f : Math.Clamp(src.reverbZoneMix, 0f, 1f);
        if (level != v.sentVolume || pitch != v.sentPitch || pan != v.sentPan || lowPass != v.sentLowPass || reverb != v.sentReverb)
        {
            output.Set(v.id, level, pitch, pan, lowPass, reverb);
            v.sentVolume = level;
            v.sentPitch = pitch;
            v.sentPan = pan;
            v.sentLowPass = lowPass;
            v.sentReverb = reverb;
        }
    }

    /// <summary>Brings a source's occlusion up to date once a frame: towards what the level says lies between it and
    /// the listener, smoothly, except for a source that was silent until now, which starts where it is.</summary>
    private void UpdateOcclusion(AudioSource src, float dt, bool hasListener, Vector3 ears)
    {
        if (src.occlusionFrame == _frame) return;
        bool fresh = src.occlusionFrame != _frame - 1;
        src.occlusionFrame = _frame;
        float target = TargetOcclusion(src, hasListener, ears);
        if (fresh) src.occlusion = target;
        else if (dt > 0f) src.occlusion += (target - src.occlusion) * (1f - MathF.Exp(-dt / OcclusionSmoothing));
    }

    /// <summary>The occlusion the level gives between a source and the listener now, scaled by how spatial the source is.</summary>
    internal float TargetOcclusion(AudioSource src, bool hasListener, Vector3 ears)
    {
        if (occlusion is null || !hasListener || src.spatialBlend <= 0f) return 0f;
        float o = occlusion.Occlusion(ears, src.transform.position);
        return float.IsNaN(o) ? 0f : Mathf.Clamp01(o) * src.spatialBlend;
    }

    /// <summary>The music's ducking: down quickly while any sound that ducks it is heard, back slowly after.</summary>
    private void Duck(float dt)
    {
        float deepest = 0f;
        for (int i = 0; i < Voices.Count; i++)
        {
            var v = Voices[i];
            if (v.ended || v.clip.musicDuck <= 0f || v.source.outputGroup == AudioGroup.Music) continue;
            if (v.source.paused || applicationPaused || (pause && !v.source.ignoreListenerPause)) continue;
            if (v.clip.musicDuck > deepest) deepest = v.clip.musicDuck;
        }
        float target = 1f - deepest;
        if (dt <= 0f) return;
        float tau = target < musicDuck ? DuckAttack : DuckRelease;
        musicDuck += (target - musicDuck) * (1f - MathF.Exp(-dt / tau));
    }

    /// <summary>
    /// Every voice the listener hears now at <paramref name="minLevel"/> or louder, into <paramref name="into"/>
    /// (cleared first): its clip, where its source stands and how loud it arrives (the source's volume, the one-shot's
    /// scale, the distance fall-off and the level drop of the walls between; group and master volumes are the
    /// player's choice and are not counted). Held,
    /// muted and finished voices are silent.
    /// </summary>
    public void Audible(List<HeardSound> into, float minLevel)
    {
        into.Clear();
        var listener = ActiveListener();
        Vector3 ears = default, right = Vector3.UnitX;
        if (listener is not null)
        {
            ears = listener.transform.position;
            right = listener.transform.right;
        }
        for (int i = 0; i < Voices.Count; i++)
        {
            var v = Voices[i];
            if (v.ended) continue;
            var src = v.source;
            if (src.IsDestroyed || src.mute || src.paused || applicationPaused || (pause && !src.ignoreListenerPause)) continue;
            float level = src.volume * Level(src, listener is not null, ears, right, out _) * (v.oneShot ? v.scale : 1f)
                        * AudioOcclusion.Gain(src.occlusion);
            if (level <= 0f || level < minLevel) continue;
            into.Add(new HeardSound(v.clip, src.transform.position, level, src.spatialBlend > 0f, v.oneShot));
        }
    }

    /// <summary>The distance fall-off of a source (1 for flat sources) and its pan.</summary>
    internal static float Level(AudioSource src, bool hasListener, Vector3 ears, Vector3 right, out float pan)
    {
        pan = src.panStereo;
        float blend = src.spatialBlend;
        if (blend <= 0f || !hasListener) return 1f;

        var d = src.transform.position - ears;
        float sq = d.LengthSquared();
        float min = MathF.Max(0f, src.minDistance);
        float max = MathF.Max(min, src.maxDistance);
        float fall = 1f;
        float dist = 0f;
        if (sq > min * min)
        {
            dist = MathF.Sqrt(sq);
            float capped = MathF.Min(dist, max);
            fall = src.rolloffMode switch
            {
                AudioRolloffMode.Linear => max > min ? 1f - (capped - min) / (max - min) : 0f,
                _ => capped > 0f ? min / capped : 1f,
            };
        }
        else if (sq > 1e-12f)
        {
            dist = MathF.Sqrt(sq);
        }
        float side = dist > 1e-6f ? Math.Clamp(Vector3.Dot(d, right) / dist, -1f, 1f) : 0f;
        pan += (side - pan) * blend;
        return 1f + (fall - 1f) * blend;
    }

    internal AudioListener? ActiveListener()
    {
        for (int i = 0; i < listeners.Count; i++)
            if (listeners[i].isActiveAndEnabled) return listeners[i];
        return null;
    }
}
