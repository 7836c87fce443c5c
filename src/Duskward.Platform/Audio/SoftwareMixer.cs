namespace Duskward.Platform.Audio;

/// <summary>
/// The sound device's mixer, in software: it plays the audio layer's voices straight from their clips' 16-bit
/// samples (nothing is copied or uploaded), each through its own low-pass filter (the walls between it and the
/// listener) and pan, feeds the room reverb from each voice's send, and passes the sum through the master
/// limiter. The main thread tells it what changed, as any <see cref="IAudioOutput"/>; those calls are gathered
/// and handed over once a frame, at <see cref="EndFrame"/>. The device's own thread calls <see cref="Render"/>
/// whenever it needs sound, so mixing, filtering and the reverb cost the frame nothing. Neither side allocates
/// once the voices it needs exist; the two meet only at one short lock per frame and per device buffer.
/// </summary>
public sealed class SoftwareMixer : IAudioOutput
{
    /// <summary>Frames mixed at a time: gains and filters glide from one block to the next (about 6 ms).</summary>
    public const int BlockFrames = 256;

    private enum Op : byte { Start, Stop, Pause, Resume, Set, Room, StopAll }

    private struct Command
    {
        public Op op;
        public int voice;
        public AudioClip? clip;
        public bool loop;
        public float volume, pitch, pan, lowPass, reverb;
        public RoomReverb room;
    }

    private sealed class Voice
    {
        public int id;
        public AudioClip clip = null!;
        public bool loop, paused, stopping;
        public double position;            // in the clip's frames
        public double step;                // clip frames per output frame at pitch 1
        public float volume, pitch = 1f, pan, send;
        public float cutoff = AudioOcclusion.Open;
        // What the last block ended on, for gliding to new values.
        public float gainL, gainR, gainS, coef = 1f;
        public bool started;
        // Filter state per channel: two one-pole stages.
        public float l1, l2, r1, r2;
    }

    private readonly object _gate = new();
    private Command[] _local = new Command[128];     // main thread: gathered this frame
    private int _localCount;
    private Command[] _pending = new Command[128];   // handed over, not yet taken by the device
    private int _pendingCount;
    private Command[] _taken = new Command[128];     // device thread: being applied
    private bool _disposed;

    private readonly List<Voice> _voices = new(64);
    private readonly Stack<Voice> _spare = new(64);
    private readonly float[] _left = new float[BlockFrames], _right = new float[BlockFrames], _send = new float[BlockFrames];
    private readonly RoomReverbNetwork _reverb;
    private readonly Limiter _limiter;

    public SoftwareMixer(int sampleRate = Synth.SampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
        _reverb = new RoomReverbNetwork(sampleRate);
        _limiter = new Limiter(sampleRate);
        for (int i = 0; i < 48; i++) _spare.Push(new Voice());
    }

    /// <summary>Output frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Voices the device side plays now (for diagnostics and tests).</summary>
    public int PlayingVoices { get; private set; }

    /// <summary>The master limiter's gain on the last frame.</summary>
    public float LimiterGain => _limiter.Gain;

    // ---------------------------------------------------------------- the main thread's side

    public void Start(int voice, AudioClip clip, bool loop) => Add(new Command { op = Op.Start, voice = voice, clip = clip, loop = loop });

    public void Stop(int voice) => Add(new Command { op = Op.Stop, voice = voice });

    public void SetPaused(int voice, bool paused) => Add(new Command { op = paused ? Op.Pause : Op.Resume, voice = voice });

    public void Set(int voice, float volume, float pitch, float pan, float lowPass, float reverb)
        => Add(new Command { op = Op.Set, voice = voice, volume = volume, pitch = pitch, pan = pan, lowPass = lowPass, reverb = reverb });

    public void SetRoom(RoomReverb room) => Add(new Command { op = Op.Room, room = room });

    public void StopAll()
    {
        _localCount = 0;
        Add(new Command { op = Op.StopAll });
        EndFrame();
    }

    /// <summary>Hands what changed this frame to the device side.</summary>
    public void EndFrame()
    {
        if (_localCount == 0) return;
        lock (_gate)
        {
            if (_pendingCount + _localCount > _pending.Length)
                Array.Resize(ref _pending, Math.Max(_pending.Length * 2, _pendingCount + _localCount));
            Array.Copy(_local, 0, _pending, _pendingCount, _localCount);
            _pendingCount += _localCount;
        }
        Array.Clear(_local, 0, _localCount);   // let go of the clips
        _localCount = 0;
    }

    /// <summary>Stops everything at once; later calls do nothing.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _pendingCount = 0;
        }
    }

    private void Add(in Command c)
    {
        if (_localCount == _local.Length) Array.Resize(ref _local, _local.Length * 2);
        _local[_localCount++] = c;
    }

    // ---------------------------------------------------------------- the device thread's side

    /// <summary>Fills <paramref name="output"/> (interleaved stereo floats) with the next stretch of sound.</summary>
    public void Render(Span<float> output)
    {
        int taken;
        lock (_gate)
        {
            if (_disposed)
            {
                output.Clear();
                return;
            }
            (_taken, _pending) = (_pending, _taken);
            taken = _pendingCount;
            _pendingCount = 0;
        }
        for (int i = 0; i < taken; i++) Apply(in _taken[i]);
        Array.Clear(_taken, 0, taken);

        int frames = output.Length / 2;
        for (int at = 0; at < frames; at += BlockFrames)
        {
            int n = Math.Min(BlockFrames, frames - at);
            MixBlock(n);
            var o = output.Slice(at * 2, n * 2);
            for (int i = 0; i < n; i++)
            {
                o[2 * i] = _left[i];
                o[2 * i + 1] = _right[i];
            }
        }
        if ((output.Length & 1) == 1) output[^1] = 0f;
    }

    private Voice? Find(int id)
    {
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].id == id && !_voices[i].stopping) return _voices[i];
        return null;
    }

    private void Apply(in Command c)
    {
        switch (c.op)
        {
            case Op.Start:
            {
                if (Find(c.voice) is { } old) old.stopping = true;   // an id reused: the old voice fades out
                var v = _spare.Count > 0 ? _spare.Pop() : new Voice();
                v.id = c.voice;
                v.clip = c.clip!;
                v.loop = c.loop;
                v.paused = v.stopping = v.started = false;
                v.position = 0;
                v.step = (double)c.clip!.frequency / SampleRate;
                v.volume = 0f;
                v.pitch = 1f;
                v.pan = v.send = 0f;
                v.cutoff = AudioOcclusion.Open;
                v.gainL = v.gainR = v.gainS = 0f;
                v.coef = 1f;
                v.l1 = v.l2 = v.r1 = v.r2 = 0f;
                _voices.Add(v);
                break;
            }
            case Op.Stop:
                if (Find(c.voice) is { } stop) stop.stopping = true;
                break;
            case Op.Pause:
                if (Find(c.voice) is { } pause) pause.paused = true;
                break;
            case Op.Resume:
                if (Find(c.voice) is { } resume) resume.paused = false;
                break;
            case Op.Set:
                if (Find(c.voice) is { } set)
                {
                    set.volume = float.IsFinite(c.volume) ? Math.Clamp(c.volume, 0f, 1f) : 0f;
                    set.pitch = float.IsFinite(c.pitch) ? Math.Clamp(c.pitch, 0.01f, 8f) : 1f;
                    set.pan = float.IsFinite(c.pan) ? Math.Clamp(c.pan, -1f, 1f) : 0f;
                    set.cutoff = float.IsFinite(c.lowPass) ? Math.Clamp(c.lowPass, 20f, AudioOcclusion.Open) : AudioOcclusion.Open;
                    set.send = float.IsFinite(c.reverb) ? Math.Clamp(c.reverb, 0f, 1f) : 0f;
                }
                break;
            case Op.Room:
                _reverb.Set(c.room);
                break;
            case Op.StopAll:
                for (int i = 0; i < _voices.Count; i++) _voices[i].stopping = true;
                break;
        }
    }

    private void MixBlock(int n)
    {
        var left = _left.AsSpan(0, n);
        var right = _right.AsSpan(0, n);
        var send = _send.AsSpan(0, n);
        left.Clear();
        right.Clear();
        send.Clear();
        bool anySend = false;

        int write = 0;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            bool done = MixVoice(v, left, right, send, ref anySend);
            if (done)
            {
                v.clip = null!;
                _spare.Push(v);
            }
            else _voices[write++] = v;
        }
        if (write < _voices.Count) _voices.RemoveRange(write, _voices.Count - write);
        PlayingVoices = write;

        if (anySend || !_reverb.Silent) _reverb.Process(send, left, right);
        _limiter.Process(left, right);
    }

    /// <summary>Mixes one block of a voice; true when the voice is over (stopped and faded, or at its end).</summary>
    private bool MixVoice(Voice v, Span<float> left, Span<float> right, Span<float> send, ref bool anySend)
    {
        // Where the gains should be at the end of this block: silent while paused or going.
        float level = v.paused || v.stopping ? 0f : v.volume;
        // Constant power across the field, full level in both ears at the centre.
        float angle = (v.pan + 1f) * (MathF.PI / 4f);
        float toL = level * MathF.Cos(angle) * MathF.Sqrt(2f);
        float toR = level * MathF.Sin(angle) * MathF.Sqrt(2f);
        float toS = level * v.send;
        float toCoef = v.cutoff >= AudioOcclusion.Open ? 1f : 1f - MathF.Exp(-2f * MathF.PI * v.cutoff / SampleRate);
        if (!v.started)
        {
            // A voice starts at its level: a footstep's attack is not softened.
            v.gainL = toL; v.gainR = toR; v.gainS = toS; v.coef = toCoef;
            v.started = true;
        }
        if (v.paused && v.gainL == 0f && v.gainR == 0f && v.gainS == 0f) return false;   // held where it is
        if (v.stopping && v.gainL == 0f && v.gainR == 0f && v.gainS == 0f) return true;

        var pcm = v.clip.Pcm;
        int channels = v.clip.channels;
        int frames = v.clip.samples;
        if (frames == 0) return true;
        double step = v.step * v.pitch;
        float inv = 1f / Math.Max(1, left.Length);
        float dL = (toL - v.gainL) * inv, dR = (toR - v.gainR) * inv, dS = (toS - v.gainS) * inv, dC = (toCoef - v.coef) * inv;
        float gL = v.gainL, gR = v.gainR, gS = v.gainS, a = v.coef;
        float l1 = v.l1, l2 = v.l2, r1 = v.r1, r2 = v.r2;
        double pos = v.position;
        bool ended = false;
        const float scale = 1f / 32768f;

        for (int i = 0; i < left.Length; i++)
        {
            gL += dL; gR += dR; gS += dS; a += dC;
            int idx = (int)pos;
            float frac = (float)(pos - idx);
            int next = idx + 1;
            if (next >= frames) next = v.loop ? 0 : -1;
            float xl, xr;
            if (channels == 1)
            {
                float s0 = pcm[idx];
                float s1 = next >= 0 ? pcm[next] : 0f;
                xl = xr = (s0 + (s1 - s0) * frac) * scale;
            }
            else
            {
                float s0 = pcm[2 * idx], s1 = next >= 0 ? pcm[2 * next] : 0f;
                float t0 = pcm[2 * idx + 1], t1 = next >= 0 ? pcm[2 * next + 1] : 0f;
                xl = (s0 + (s1 - s0) * frac) * scale;
                xr = (t0 + (t1 - t0) * frac) * scale;
            }
            // Two one-pole stages: 12 dB an octave above the corner (a = 1 passes the sound untouched).
            l1 += a * (xl - l1); l2 += a * (l1 - l2);
            r1 += a * (xr - r1); r2 += a * (r1 - r2);
            left[i] += l2 * gL;
            right[i] += r2 * gR;
            send[i] += (l2 + r2) * 0.5f * gS;

            pos += step;
            if (pos >= frames)
            {
                if (!v.loop) { ended = true; break; }
                pos -= frames * Math.Floor(pos / frames);
            }
        }
        if (toS > 0f || v.gainS > 0f) anySend = true;
        v.gainL = toL; v.gainR = toR; v.gainS = toS; v.coef = toCoef;
        v.l1 = l1; v.l2 = l2; v.r1 = r1; v.r2 = r2;
        v.position = pos;
        return ended || (v.stopping && toL == 0f && toR == 0f && toS == 0f);
    }
}
