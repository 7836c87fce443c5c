using Duskward.Platform.Audio;

namespace Duskward.Platform;

/// <summary>
/// A sound asset: 16-bit PCM, interleaved when it has more than one channel. The samples are kept as 16-bit
/// integers (half the memory of floats, and what the device mixes from directly); floats in [-1, 1] go in and
/// come out. Clips are immutable once made; a destroyed clip counts as no clip.
/// </summary>
public sealed class AudioClip : EngineObject
{
    /// <summary>Full scale of the stored samples: a float of 1 is stored as this.</summary>
    public const float FullScale = 32767f;

    private readonly short[] _pcm;

    private AudioClip(string name, short[] pcm, int frequency, int channels)
    {
        this.name = name;
        _pcm = pcm;
        this.frequency = frequency;
        this.channels = channels;
        samples = pcm.Length / channels;
        length = frequency > 0 ? (float)samples / frequency : 0f;
    }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }
    public int channels { get; }
    /// <summary>Sample frames (per channel).</summary>
    public int samples { get; }
    /// <summary>Duration in seconds: frames divided by frequency.</summary>
    public float length { get; }

    /// <summary>How far the music is lowered while this clip plays, 0 (not at all) to 1 (silenced): a sound that
    /// must cut through everything (a shriek, a kill) ducks the music under it.</summary>
    public float musicDuck
    {
        get => _musicDuck;
        set => _musicDuck = Mathf.Clamp01(float.IsNaN(value) ? 0f : value);
    }
    private float _musicDuck;

    /// <summary>The clip's samples as stored, interleaved by channel.</summary>
    public ReadOnlySpan<short> Pcm => _pcm;

    /// <summary>Bytes the samples take.</summary>
    public long SizeInBytes => (long)_pcm.Length * sizeof(short);

    /// <summary>A copy of the samples as floats in [-1, 1] (for analysis; playing never needs it).</summary>
    public float[] ToFloats()
    {
        var f = new float[_pcm.Length];
        for (int i = 0; i < f.Length; i++) f[i] = _pcm[i] / FullScale;
        return f;
    }

    /// <summary>Copies samples from frame <paramref name="offsetSamples"/> on into <paramref name="destination"/>, as floats.</summary>
    public bool GetData(float[] destination, int offsetSamples)
    {
        if (destination is null || offsetSamples < 0 || offsetSamples > samples) return false;
        int start = offsetSamples * channels;
        int n = Math.Min(destination.Length, _pcm.Length - start);
        for (int i = 0; i < n; i++) destination[i] = _pcm[start + i] / FullScale;
        return true;
    }

    /// <summary>Makes a clip from float samples (converted to 16 bits; values past full scale are clipped).
    /// Interleaved when <paramref name="channels"/> is above 1.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> data, int frequency, int channels = 1)
    {
        Check(frequency, channels);
        int frames = data.Length / channels;
        var pcm = new short[frames * channels];
        ToPcm(data[..pcm.Length], pcm);
        return new AudioClip(name ?? "", pcm, frequency, channels);
    }

    /// <summary>Makes a mono clip from a generated sound (its float samples are converted, not kept).</summary>
    public static AudioClip Create(SynthClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.SampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(clip), "The sample rate must be positive.");
        return Create(clip.Name, clip.Samples, clip.SampleRate, 1);
    }

    /// <summary>Makes a clip over 16-bit samples, which it keeps (the caller must not change them afterwards).</summary>
    public static AudioClip FromPcm(string name, short[] pcm, int frequency, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(pcm);
        Check(frequency, channels);
        if (pcm.Length % channels != 0)
            throw new ArgumentException("The samples do not fill whole frames.", nameof(pcm));
        return new AudioClip(name ?? "", pcm, frequency, channels);
    }

    /// <summary>Float samples to 16 bits, rounded, clipped at full scale (NaN counts as silence).</summary>
    public static void ToPcm(ReadOnlySpan<float> src, Span<short> dst)
    {
        int n = Math.Min(src.Length, dst.Length);
        for (int i = 0; i < n; i++)
        {
            float x = src[i] * FullScale;
            dst[i] = x >= FullScale ? (short)32767 : x <= -FullScale ? (short)-32767 : float.IsNaN(x) ? (short)0 : (short)MathF.Round(x);
        }
    }

    private static void Check(int frequency, int channels)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "The frequency must be positive.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "Clips have one or two channels.");
    }
}
