using Duskward.Platform;
using Duskward.Platform.Audio;

namespace Duskward.Game.Core;

/// <summary>The game's sounds in the <see cref="AssetCache"/>: what a recipe made is kept there, so a later start
/// reads it instead of synthesizing it again.</summary>
internal static class SoundCache
{
    /// <summary>The version of the sounds' recipes and of how they are kept: raised when a sound would come out
    /// differently, so what an earlier version left in the cache is made again.</summary>
    internal const int Version = 1;

    /// <summary>A sound from the cache when an earlier run left it there, else made from its recipe and kept there.
    /// An entry that would not play as made (a rate or channel count out of reason, samples that are not numbers
    /// or far past full scale) is made and written again.</summary>
    internal static AudioClip Sound(string name, Func<string, AudioClip> make)
    {
        string entry = "sound-" + name;
        if (AssetCache.ReadFloats(entry, Version, out int tag) is { Length: > 0 } data)
        {
            int rate = tag & 0xFFFFFF, channels = tag >>> 24;
            if (rate is >= 8000 and <= 192000 && channels is 1 or 2 && data.Length % channels == 0 && Playable(data))
                return channels == 1 ? AudioClip.Create(new SynthClip(name, data, rate)) : AudioClip.Create(name, data, rate, 2);
        }
        var clip = make(name);
        AssetCache.WriteFloats(entry, clip.ToFloats(), Version, clip.frequency | (clip.channels << 24));
        return clip;
    }

    private static bool Playable(ReadOnlySpan<float> samples)
    {
        foreach (float v in samples)
            if (!(MathF.Abs(v) <= 4f)) return false;   // also false for NaN
        return true;
    }
}
