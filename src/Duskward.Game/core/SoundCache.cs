using Duskward.Platform;
using Duskward.Platform.Audio;

namespace Duskward.Game.Core;

/// <summary>The game's sounds in the <see cref="AssetCache"/>: what a recipe made is kept there, so a later start
/// reads it instead of synthesizing it again.</summary>
internal static class SoundCache
{
    /// <summary>The version of the sounds' recipes and of how they are kept: raised when a sound would come out
    /// differently, so what an earlier version left in the cache is made again.</summary>
    internal const int Version = 2;

    /// <summary>A sound from the cache when an earlier run left it there, else made from its recipe and kept there.
    /// The entry holds the clip's 16-bit samples as it plays them, under the sound's own name (a copy of another
    /// sound's entry is not read as this one). An entry whose rate or channel count is out of reason is made and
    /// written again.</summary>
    internal static AudioClip Sound(string name, Func<string, AudioClip> make)
    {
        string entry = "sound-" + name;
        if (AssetCache.ReadShorts(entry, Version, out int tag) is { Length: > 0 } pcm)
        {
            int rate = tag & 0xFFFFFF, channels = tag >>> 24;
            if (rate is >= 8000 and <= 192000 && channels is 1 or 2 && pcm.Length % channels == 0)
                return AudioClip.FromPcm(name, pcm, rate, channels);
        }
        var clip = make(name);
        AssetCache.WriteShorts(entry, clip.Pcm, Version, clip.frequency | (clip.channels << 24));
        return clip;
    }
}
