using System.Numerics;
using Duskward.Game.Core;
using Duskward.Platform;

namespace Duskward.Game.Autoplay;

/// <summary>The kinds of sound by which a player knows the monster.</summary>
public enum MonsterNoise
{
    /// <summary>Its heavy footfalls: it walks or runs.</summary>
    Step,
    /// <summary>The scream it gives when it starts after someone.</summary>
    Scream,
    /// <summary>Chewing: it is busy with a piece of meat.</summary>
    Eating,
    /// <summary>The wailing while an alarm clock has it writhing.</summary>
    Writhing,
    /// <summary>Any other sound of it (breath, growls).</summary>
    Other,
}

/// <summary>One of the monster's sounds as it reaches the player's ears: what it is, where it comes from and how loud.</summary>
public readonly record struct MonsterSound(MonsterNoise Kind, Vector3 From, float Level);

/// <summary>What a player can tell of the monster at one moment.</summary>
public sealed class Perceived
{
    /// <summary>Some part of it is in view.</summary>
    public bool Seen;
    /// <summary>Where it stands, when seen: the floor under the part seen.</summary>
    public Vector3 SeenAt;
    /// <summary>Which way its body faces, flat, when seen.</summary>
    public Vector3 SeenFacing;
    /// <summary>Its sounds heard now.</summary>
    public readonly List<MonsterSound> Heard = new();

    /// <summary>Nothing of it is seen or heard.</summary>
    public bool Nothing => !Seen && Heard.Count == 0;

    public void Clear()
    {
        Seen = false;
        SeenAt = SeenFacing = default;
        Heard.Clear();
    }
}

/// <summary>
/// How a playthrough learns about the monster: only through the player's own senses. A bot that plays awake
/// decides from this and from the house's plan, never from the monster's state.
/// </summary>
public interface IMonsterSenses
{
    /// <summary>Fills <paramref name="into"/> (cleared first) with what is seen and heard of the monster now.</summary>
    void Sense(Perceived into);
}

/// <summary>
/// The player's eyes and ears. Sight: a part of the monster's body is inside the camera's view, near enough to make
/// out in the dark (its eyes glow), and the line from the camera to it is free. Hearing: the monster's sounds that
/// reach the scene's listener at <see cref="HearingFloor"/> or louder, told apart by what they sound like.
/// </summary>
public sealed class PlayerSenses : IMonsterSenses
{
    /// <summary>Furthest a part of the monster can be made out, through the house's dark and fog.</summary>
    public const float SightRange = 16f;
    /// <summary>Quietest level at which a sound is still heard, as a part of its full loudness.</summary>
    public const float HearingFloor = 0.08f;

    private readonly Camera _camera;
    private readonly Transform _body;
    private readonly Renderer[] _parts;
    private readonly List<HeardSound> _heard = new(32);

    /// <param name="camera">The player's camera: its view is what is seen.</param>
    /// <param name="monster">What the monster looks like: the object whose visible parts are recognised as it.</param>
    public PlayerSenses(Camera camera, GameObject monster)
    {
        _camera = camera;
        _body = monster.transform;
        _parts = monster.GetComponentsInChildren<Renderer>(true);
    }

    public void Sense(Perceived into)
    {
        into.Clear();
        Look(into);
        Listen(into);
    }

    private void Look(Perceived into)
    {
        if (!_camera.IsAlive() || !_camera.isActiveAndEnabled || !_body.gameObject.IsAlive()) return;
        var eye = _camera.transform.position;
        foreach (var part in _parts)
        {
            if (!part.IsAlive() || !part.enabled || !part.gameObject.activeInHierarchy) continue;   // not drawn: not seen
            var p = part.bounds.center;
            if (Vector3.DistanceSquared(p, eye) > SightRange * SightRange || !InView(p)) continue;
            if (Physics.Linecast(eye, p, out var hit) && !hit.transform.IsChildOf(_body)) continue;
            into.Seen = true;
            into.SeenAt = p with { Y = _body.position.Y };
            var f = _body.forward;
            into.SeenFacing = Mathf.Normalized(new Vector3(f.X, 0f, f.Z));
            return;
        }
    }

    private bool InView(Vector3 p)
    {
        var v = _camera.WorldToViewportPoint(p);
        return v.Z > _camera.nearClipPlane && v.Z < _camera.farClipPlane && v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f;
    }

    private void Listen(Perceived into)
    {
        AudioListener.Audible(_heard, HearingFloor);
        foreach (var h in _heard)
            if (h.Spatial && Recognise(h.Clip.name) is { } kind) into.Heard.Add(new MonsterSound(kind, h.From, h.Level));
    }

    /// <summary>The monster's sound a clip is, by its sound; null for every other sound of the house.</summary>
    public static MonsterNoise? Recognise(string clip)
    {
        if (clip == GameSounds.MonsterScream.Name) return MonsterNoise.Scream;
        if (clip == GameSounds.MonsterEat.Name) return MonsterNoise.Eating;
        if (clip == GameSounds.MonsterAgonize.Name) return MonsterNoise.Writhing;
        foreach (var step in GameSounds.FootstepSounds)
            if (clip == step.Name) return MonsterNoise.Step;
        if (clip.StartsWith("Monster", StringComparison.Ordinal)) return MonsterNoise.Other;
        return null;
    }
}
