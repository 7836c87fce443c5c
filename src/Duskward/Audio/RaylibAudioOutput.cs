using System.Runtime.InteropServices;
using Duskward.Platform;
using Duskward.Platform.Audio;
using Raylib_cs;

namespace Duskward.Audio;

/// <summary>
/// Plays the audio layer's voices on the sound device through raylib. Each clip is uploaded once: as a sound
/// for clips played straight through (every voice plays an alias of it, so voices overlap and carry their own
/// volume, pitch and pan), and as an in-memory WAV for looping voices, which stream from it as music and loop
/// without a gap. The play state itself stays on the game clock; this class only follows it.
/// Main thread only.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Frames per stream sub-buffer: two of them (about 0.37 s at 44.1 kHz) ride over a slow frame.</summary>
    private const int StreamBufferFrames = 8192;

    private sealed class ClipData
    {
        public Sound sound;
        public bool hasSound;
        public byte* wav;
        public int wavSize;
        public readonly Stack<Sound> freeAliases = new();
        public readonly Stack<Music> freeStreams = new();
    }

    private sealed class Voice
    {
        public int id;
        public ClipData clip = null!;
        public bool streamed;
        public Sound alias;
        public Music stream;
    }

    private readonly Dictionary<AudioClip, ClipData> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<Voice> _streams = new();
    private readonly Stack<Voice> _spare = new();
    private readonly List<int> _ids = new();
    private readonly sbyte* _wavType;
    private bool _disposed;

    private RaylibAudioOutput()
    {
        _wavType = (sbyte*)Marshal.StringToHGlobalAnsi(".wav");
    }

    /// <summary>
    /// Opens the default sound device. Without one (no sound card, no sound server) it logs one line and
    /// returns null, and the game runs silent.
    /// </summary>
    public static RaylibAudioOutput? TryCreate()
    {
        s_closing?.Join();
        s_closing = null;
        try
        {
            AlsaQuiet.Apply();
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Info("No sound device could be opened; the game runs without sound.");
                return null;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Info($"The sound library could not be loaded ({ex.GetType().Name}); the game runs without sound.");
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        return new RaylibAudioOutput();
    }

    /// <summary>Clips uploaded so far (for diagnostics).</summary>
    public int UploadedClips => _clips.Count;

    /// <summary>Voices the device plays now.</summary>
    public int LiveVoices => _voices.Count;

    public void Start(int voice, AudioClip clip, bool loop)
    {
        if (_disposed) return;
        if (_voices.ContainsKey(voice)) Stop(voice);
        var data = ClipDataOf(clip);
        var v = _spare.Count > 0 ? _spare.Pop() : new Voice();
        v.id = voice;
        v.clip = data;
        v.streamed = loop;
        if (loop)
        {
            v.stream = data.freeStreams.Count > 0 ? data.freeStreams.Pop() : LoadStream(data, clip);
            v.stream.Looping = true;
            Raylib.PlayMusicStream(v.stream);
            _streams.Add(v);
        }
        else
        {
            if (!data.hasSound) Upload(data, clip);
            v.alias = data.freeAliases.Count > 0 ? data.freeAliases.Pop() : Raylib.LoadSoundAlias(data.sound);
            Raylib.PlaySound(v.alias);
        }
        _voices[voice] = v;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        if (v.streamed)
        {
            Raylib.StopMusicStream(v.stream);
            v.clip.freeStreams.Push(v.stream);
            _streams.Remove(v);
        }
        else
        {
            Raylib.StopSound(v.alias);
            v.clip.freeAliases.Push(v.alias);
        }
        v.clip = null!;
        _spare.Push(v);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.streamed)
        {
            if (paused) Raylib.PauseMusicStream(v.stream);
            else Raylib.ResumeMusicStream(v.stream);
        }
        else
        {
            if (paused) Raylib.PauseSound(v.alias);
            else Raylib.ResumeSound(v.alias);
        }
    }

    public void Set(int voice, float volume, float pitch, float pan)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        // Raylib's pan runs from 1 (left) to 0 (right), 0.5 in the middle.
        float rayPan = Math.Clamp(0.5f - 0.5f * pan, 0f, 1f);
        float rate = Math.Clamp(pitch, 0.01f, 8f);
        if (v.streamed)
        {
            Raylib.SetMusicVolume(v.stream, volume);
            Raylib.SetMusicPitch(v.stream, rate);
            Raylib.SetMusicPan(v.stream, rayPan);
        }
        else
        {
            Raylib.SetSoundVolume(v.alias, volume);
            Raylib.SetSoundPitch(v.alias, rate);
            Raylib.SetSoundPan(v.alias, rayPan);
        }
    }

    public void EndFrame()
    {
        for (int i = 0; i < _streams.Count; i++) Raylib.UpdateMusicStream(_streams[i].stream);
    }

    public void StopAll()
    {
        _ids.Clear();
        _ids.AddRange(_voices.Keys);
        for (int i = 0; i < _ids.Count; i++) Stop(_ids[i]);
    }

    /// <summary>Hands a clip to the device ahead of need: a straight-through clip as a sound, a looping one as
    /// its in-memory file and one stream over it.</summary>
    public void Prepare(AudioClip clip, bool loop)
    {
        if (_disposed) return;
        var data = ClipDataOf(clip);
        if (loop)
        {
            if (data.wav is null) data.freeStreams.Push(LoadStream(data, clip));
        }
        else if (!data.hasSound) Upload(data, clip);
    }

    // Closing the device can wait on the sound server for well over a second. The window should be gone at once,
    // so the device is closed on a thread of its own; a new device waits for it.
    private static Thread? s_closing;

    /// <summary>How long <see cref="Dispose"/> waits for the device to close before it lets the process go on.</summary>
    public static TimeSpan CloseWait { get; set; } = TimeSpan.FromMilliseconds(50);

    /// <summary>Stops every voice (at once: nothing more is heard), frees every upload and closes the device,
    /// waiting for that at most <see cref="CloseWait"/>; the rest of the closing goes on in the background, and
    /// the process may end before it is done.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        StopAll();
        foreach (var data in _clips.Values)
        {
            while (data.freeAliases.Count > 0) Raylib.UnloadSoundAlias(data.freeAliases.Pop());
            while (data.freeStreams.Count > 0) Raylib.UnloadMusicStream(data.freeStreams.Pop());
            if (data.hasSound) Raylib.UnloadSound(data.sound);
            if (data.wav is not null) NativeMemory.Free(data.wav);
            data.wav = null;
        }
        _clips.Clear();
        Marshal.FreeHGlobal((nint)_wavType);
        _disposed = true;
        if (ReferenceEquals(AudioOutput.Current, this)) AudioOutput.Current = null;
        var closing = new Thread(Raylib.CloseAudioDevice) { IsBackground = true, Name = "Sound device closing" };
        s_closing = closing;
        closing.Start();
        closing.Join(CloseWait);
    }

    private ClipData ClipDataOf(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out var data))
        {
            data = new ClipData();
            _clips[clip] = data;
        }
        return data;
    }

    /// <summary>Hands the clip to raylib as 16-bit PCM; raylib keeps its own copy in the device's format.</summary>
    private static void Upload(ClipData data, AudioClip clip)
    {
        int count = clip.samples * clip.channels;
        var pcm = (short*)NativeMemory.Alloc((nuint)Math.Max(1, count), sizeof(short));
        try
        {
            ToPcm16(clip.Data, pcm);
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples,   // frames per channel, despite the name
                SampleRate = (uint)clip.frequency,
                SampleSize = 16,
                Channels = (uint)clip.channels,
                Data = pcm,
            };
            data.sound = Raylib.LoadSoundFromWave(wave);
            data.hasSound = true;
        }
        finally
        {
            NativeMemory.Free(pcm);
        }
    }

    /// <summary>A music stream over the clip's in-memory WAV file. The decoder reads that memory while the
    /// stream plays, so the file stays allocated until the output is disposed.</summary>
    private Music LoadStream(ClipData data, AudioClip clip)
    {
        if (data.wav is null) MakeWav(data, clip);
        return Raylib.LoadMusicStreamFromMemory(_wavType, data.wav, data.wavSize);
    }

    private static void MakeWav(ClipData data, AudioClip clip)
    {
        int count = clip.samples * clip.channels;
        int dataBytes = count * sizeof(short);
        int size = 44 + dataBytes;
        var p = (byte*)NativeMemory.Alloc((nuint)size);
        var h = new Span<byte>(p, 44);
        "RIFF"u8.CopyTo(h);
        BitConverter.TryWriteBytes(h[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BitConverter.TryWriteBytes(h[16..], 16);                      // format chunk size
        BitConverter.TryWriteBytes(h[20..], (short)1);                // PCM
        BitConverter.TryWriteBytes(h[22..], (short)clip.channels);
        BitConverter.TryWriteBytes(h[24..], clip.frequency);
        BitConverter.TryWriteBytes(h[28..], clip.frequency * clip.channels * sizeof(short));
        BitConverter.TryWriteBytes(h[32..], (short)(clip.channels * sizeof(short)));
        BitConverter.TryWriteBytes(h[34..], (short)16);
        "data"u8.CopyTo(h[36..]);
        BitConverter.TryWriteBytes(h[40..], dataBytes);
        ToPcm16(clip.Data, (short*)(p + 44));
        data.wav = p;
        data.wavSize = size;
    }

    private static void ToPcm16(ReadOnlySpan<float> src, short* dst)
    {
        for (int i = 0; i < src.Length; i++)
        {
            float x = src[i];
            x = x > 1f ? 1f : x < -1f ? -1f : x;
            dst[i] = (short)MathF.Round(x * 32767f);
        }
    }
}
