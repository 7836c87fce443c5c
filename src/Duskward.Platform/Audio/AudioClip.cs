using Duskward.Platform.Audio;

namespace Duskward.Platform;

/// <summary>
/// A sound asset: float PCM in [-1, 1], interleaved when it has more than one channel.
/// Clips are immutable once made; a destroyed clip counts as no clip.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private readonly float[] _data;

    private AudioClip(string name, float[] data, int frequency, int channels)
    {
        this.name = name;
        _data = data;
        this.frequency = frequency;
        this.channels = channels;
        samples = data.Length / channels;
        length = frequency > 0 ? (float)samples / frequency : 0f;
    }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }
    public int channels { get; }
    /// <summary>Sample frames (per channel).</summary>
    public int samples { get; }
    /// <summary>Duration in seconds: frames divided by frequency.</summary>
    public float length { get; }

    /// <summary>The clip's PCM data, interleaved by channel.</summary>
    public ReadOnlySpan<float> Data => _data;

    /// <summary>Copies PCM data from frame <paramref name="offsetSamples"/> on into <paramref name="destination"/>.</summary>
    public bool GetData(float[] destination, int offsetSamples)
    {
        if (destination is null || offsetSamples < 0 || offsetSamples > samples) return false;
        int start = offsetSamples * channels;
        int n = Math.Min(destination.Length, _data.Length - start);
        Array.Copy(_data, start, destination, 0, n);
        return true;
    }

    /// <summary>Makes a clip from PCM data (copied). Interleaved when <paramref name="channels"/> is above 1.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> data, int frequency, int channels = 1)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "The frequency must be positive.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "Clips have one or two channels.");
        int frames = data.Length / channels;
        return new AudioClip(name ?? "", data[..(frames * channels)].ToArray(), frequency, channels);
    }

    /// <summary>Makes a mono clip from a generated sound; the samples are shared, not copied.</summary>
    public static AudioClip Create(SynthClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.SampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(clip), "The sample rate must be positive.");
        return new AudioClip(clip.Name, clip.Samples, clip.SampleRate, 1);
    }
}
