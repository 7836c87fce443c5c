using System.Numerics;

namespace Duskward.Platform;

/// <summary>
/// What lies between a sound and the listener, as the level knows it: 0 for a clear path, up to 1 for a sound
/// heard only through walls. The audio layer asks it for every spatial source it plays, once a frame, so an
/// answer must be quick (a few lookups, not a search).
/// </summary>
public interface IAudioOcclusion
{
    float Occlusion(Vector3 listener, Vector3 source);
}

/// <summary>How occlusion changes what is heard: a wall lowers the level and closes a low-pass filter.</summary>
public static class AudioOcclusion
{
    /// <summary>Level left behind full occlusion (about -14 dB): a monster in the next room is still heard.</summary>
    public const float FullGain = 0.2f;
    /// <summary>Low-pass corner behind full occlusion: only the thump of a step and the body of a growl get through.</summary>
    public const float FullCutoff = 500f;
    /// <summary>Corner of an open path: the filter does nothing.</summary>
    public const float Open = 22000f;

    /// <summary>Level factor for <paramref name="occlusion"/> (0 to 1).</summary>
    public static float Gain(float occlusion) => 1f + (FullGain - 1f) * Mathf.Clamp01(occlusion);

    /// <summary>Low-pass corner in hertz for <paramref name="occlusion"/>: it falls by equal musical steps, so half
    /// occlusion is already plainly muffled (about 3.3 kHz).</summary>
    public static float Cutoff(float occlusion) => Open * MathF.Pow(FullCutoff / Open, Mathf.Clamp01(occlusion));
}

/// <summary>
/// The reverb of the room the listener is in. <see cref="Size"/> (0 to 1) sets how far apart the echoes are,
/// <see cref="Decay"/> (0 to 1) how long they ring, <see cref="Damping"/> (0 to 1) how soon their highs die
/// (soft furnishings), and <see cref="Wet"/> (0 to 1) how loud the reverb is under the dry sound.
/// </summary>
public readonly record struct RoomReverb(float Size, float Decay, float Damping, float Wet)
{
    /// <summary>No reverb (outdoors, menus).</summary>
    public static readonly RoomReverb None = new(0.5f, 0f, 0.5f, 0f);

    /// <summary>The same reverb with every value in range.</summary>
    public RoomReverb Clamped() => new(Unit(Size), Unit(Decay), Unit(Damping), Unit(Wet));

    private static float Unit(float v) => float.IsNaN(v) ? 0f : Mathf.Clamp01(v);
}
