using System.Numerics;
using Duskward.Platform.Audio;

namespace Duskward.Platform;

/// <summary>
/// The ears of the scene, on the drawing camera: spatial sources are heard from its position and turned by its
/// orientation. The global pause and master volume belong to the running engine (a new one starts unpaused at
/// full volume). Without an active listener every source plays flat.
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>Pauses every source except those that ignore the pause.</summary>
    public static bool pause
    {
        get => Engine.Current?.Audio.pause ?? false;
        set { if (Engine.Current is { } e) e.Audio.pause = value; }
    }

    /// <summary>Master volume, 0 to 1.</summary>
    public static float volume
    {
        get => Engine.Current?.Audio.volume ?? 1f;
        set { if (Engine.Current is { } e) e.Audio.volume = Mathf.Clamp01(float.IsNaN(value) ? 0f : value); }
    }

    /// <summary>The volume of a group of sources (music, effects), 0 to 1, on top of the master volume.</summary>
    public static float GetGroupVolume(AudioGroup group) => Engine.Current?.Audio.groupVolume[(int)group] ?? 1f;

    public static void SetGroupVolume(AudioGroup group, float value)
    {
        if (Engine.Current is { } e) e.Audio.groupVolume[(int)group] = Mathf.Clamp01(float.IsNaN(value) ? 0f : value);
    }

    /// <summary>The listener the mixer hears through now, or null.</summary>
    public static AudioListener? active => Engine.Current?.Audio.ActiveListener();

    /// <summary>What the level says lies between a source and the listener (walls, doors); null, the default of a new
    /// engine, hears every source through open air.</summary>
    public static IAudioOcclusion? occlusion
    {
        get => Engine.Current?.Audio.occlusion;
        set { if (Engine.Current is { } e) e.Audio.occlusion = value; }
    }

    /// <summary>The reverb of the room the listener is in (none in a new engine).</summary>
    public static RoomReverb reverb
    {
        get => Engine.Current?.Audio.room ?? RoomReverb.None;
        set { if (Engine.Current is { } e) e.Audio.room = value.Clamped(); }
    }

    /// <summary>How far the music is lowered now, 1 (not at all) to 0, while sounds that duck it play.</summary>
    public static float musicDuck => Engine.Current?.Audio.musicDuck ?? 1f;

    /// <summary>How loud <paramref name="source"/> reaches the listener, 0 to 1: its volume times the distance fall-off
    /// and the level drop of what lies between them (the volume alone for a flat source or without a listener).
    /// Group and master volumes are not counted.</summary>
    public static float HeardLevel(AudioSource source)
    {
        var l = active;
        var ears = l is not null ? l.transform.position : default;
        var right = l is not null ? l.transform.right : Vector3.UnitX;
        float o = Engine.Current?.Audio.TargetOcclusion(source, l is not null, ears) ?? 0f;
        return source.volume * AudioMixer.Level(source, l is not null, ears, right, out _) * AudioOcclusion.Gain(o);
    }

    /// <summary>What the listener hears now, at <paramref name="minLevel"/> or louder (see <see cref="HeardLevel"/>):
    /// <paramref name="into"/> is cleared and filled, one entry per playing clip. Makes no garbage once the list has room.</summary>
    public static void Audible(List<HeardSound> into, float minLevel = 0f)
    {
        if (Engine.Current?.Audio is { } mixer) mixer.Audible(into, minLevel);
        else into.Clear();
    }

    protected override void OnEnable()
    {
        if (Engine.Current?.Audio.listeners is { } list && !list.Contains(this)) list.Add(this);
    }

    protected override void OnDisable() => Engine.Current?.Audio.listeners.Remove(this);
}

/// <summary>One sound reaching the listener: the clip, where its source stands (the sound of a flat source, such as
/// music, comes from nowhere in particular: <see cref="Spatial"/> is false), how loud it arrives (0 to 1, through
/// whatever walls lie between), and whether it is a one-shot.</summary>
public readonly record struct HeardSound(AudioClip Clip, Vector3 From, float Level, bool Spatial, bool OneShot);
