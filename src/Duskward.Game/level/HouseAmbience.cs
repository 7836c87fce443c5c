using System.Numerics;
using Duskward.Game.Core;
using Duskward.Game.SceneData;
using Duskward.Platform;

namespace Duskward.Game.Level;

/// <summary>
/// A sound that belongs to a place in the house and goes on all the time: the living room's clock ticking, the
/// wind at a window, the rain on its glass. A 3D loop, muffled by the walls like every other sound, and turned
/// down by the house's <see cref="HouseAmbience"/> whenever the monster can be heard.
/// </summary>
public sealed record SoundEmitter(string Id, GameSound Sound, Vector3 At, float Volume, float Near = 1f, float Far = 10f,
                                  float LowPass = AudioOcclusion.Open) : SceneEntry(Id)
{
    public override void Build(GameObject go, SceneBuild scene)
    {
        go.transform.position = At;
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = Sound.Clip;
        s.loop = true;
        s.spatialBlend = 1f;
        s.rolloffMode = AudioRolloffMode.Linear;
        s.minDistance = Near;
        s.maxDistance = Far;
        s.lowPassCutoff = LowPass;
        s.volume = Volume;
        go.AddComponent<AmbientLoop>().volume = Volume;
    }

    public override IEnumerable<string> Problems(SceneDescription scene)
    {
        if (!Sound.Loops) yield return $"sound emitter \"{Id}\" plays \"{Sound.Name}\", which is not made to loop";
        if (!(Volume > 0f && Volume <= 1f)) yield return $"sound emitter \"{Id}\" has a volume of {Volume} (above 0, at most 1)";
        if (!(Far > Near && Near >= 0f)) yield return $"sound emitter \"{Id}\" is heard from {Near} to {Far} m";
    }
}

/// <summary>The loop of a <see cref="SoundEmitter"/>: it plays from the start, at its volume times the house's duck.</summary>
public sealed class AmbientLoop : Component
{
    public float volume = 1f;
    /// <summary>Set by the house: 1 in quiet, lower while the monster is heard, 0 once an ending hushed the house.</summary>
    public float duck = 1f;
    private AudioSource? _source;

    protected override void Start()
    {
        _source = GetComponent<AudioSource>();
        if (_source is not null && _source.clip.IsAlive() && !_source.isPlaying) _source.Play();
    }

    protected override void Update()
    {
        if (_source is not null) _source.volume = volume * duck;
    }
}

/// <summary>
/// The house between events: now and then a board or a beam creaks, and more rarely something knocks in the walls,
/// each at a seeded random moment and at a random place in one of the rooms, a few metres from the player and often
/// behind a wall. None of it may mask the monster: while any of the monster's sounds is heard, no creak or knock
/// comes and the house's loops are turned down. An ending hushes all of it.
/// </summary>
public sealed class HouseAmbience : Component
{
    public AudioClip[] creaks = Array.Empty<AudioClip>();
    public AudioClip[] knocks = Array.Empty<AudioClip>();
    /// <summary>The rooms events may come from (floor rectangles).</summary>
    public FloorRect[] rooms = Array.Empty<FloorRect>();
    public float creakMin = 7f, creakMax = 16f, knockMin = 24f, knockMax = 48f;
    public float creakVolume = 0.55f, knockVolume = 0.6f;
    /// <summary>An event comes at least this far from the listener, and at most this far.</summary>
    public float nearest = 4f, furthest = 15f;
    /// <summary>The monster counts as heard at this level or louder; the loops then drop to <see cref="duckTo"/>.</summary>
    public float monsterHeard = 0.04f, duckTo = 0.35f;

    private AudioSource? _event;
    // The house's moments come from a stream of their own: a creak never moves where a plank falls.
    private RandomStream _dice = Rand.Stream("house ambience");
    private AmbientLoop[] _loops = Array.Empty<AmbientLoop>();
    private readonly List<HeardSound> _heard = new(32);
    private float _untilCreak, _untilKnock, _duck = 1f, _fade = -1f, _fadeSeconds = 1f;

    /// <summary>Whether the monster was heard on the last frame (events wait, loops are down).</summary>
    public bool monsterAudible { get; private set; }
    /// <summary>Creaks and knocks played so far.</summary>
    public int events { get; private set; }
    /// <summary>Events that came due while the monster was heard and waited for it.</summary>
    public int held { get; private set; }

    protected override void Start()
    {
        var go = GameObject.CreateChild("Event", transform);
        _event = go.AddComponent<AudioSource>();
        _event.playOnAwake = false;
        _event.spatialBlend = 1f;
        _event.rolloffMode = AudioRolloffMode.Logarithmic;
        _event.minDistance = 2f;
        _event.maxDistance = 30f;
        _loops = FindObjectsOfType<AmbientLoop>();
        _dice = Rand.Stream("house ambience");
        _untilCreak = _dice.Range(creakMin, creakMax);
        _untilKnock = _dice.Range(knockMin, knockMax);
    }

    /// <summary>Fades the house out over <paramref name="seconds"/> and keeps it quiet: an ending takes over.</summary>
    public void FadeOut(float seconds)
    {
        _fadeSeconds = MathF.Max(0.01f, seconds);
        _fade = 1f;
        if (_event.IsAlive()) _event.Stop();
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        monsterAudible = MonsterHeard();
        if (_fade >= 0f) _fade = MathF.Max(0f, _fade - dt / _fadeSeconds);
        float want = _fade >= 0f ? 0f : monsterAudible ? duckTo : 1f;
        _duck += (want - _duck) * (1f - MathF.Exp(-dt / (want < _duck ? 0.25f : 2f)));
        float duck = _fade >= 0f ? MathF.Min(_duck, _fade) : _duck;
        foreach (var loop in _loops) if (loop.IsAlive()) loop.duck = duck;
        if (_fade >= 0f) return;

        _untilCreak -= dt;
        _untilKnock -= dt;
        if (_untilCreak <= 0f) _untilCreak = Happen(creaks, creakVolume) ? _dice.Range(creakMin, creakMax) : _dice.Range(2f, 4f);
        if (_untilKnock <= 0f) _untilKnock = Happen(knocks, knockVolume) ? _dice.Range(knockMin, knockMax) : _dice.Range(3f, 6f);
    }

    /// <summary>Whether the listener hears anything of the monster now (its steps, voice, breath).</summary>
    private bool MonsterHeard()
    {
        AudioListener.Audible(_heard, monsterHeard);
        foreach (var h in _heard)
        {
            string n = h.Clip.name;
            if (n.StartsWith("Monster", StringComparison.Ordinal) || n.StartsWith("Footstep", StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>Plays one of <paramref name="clips"/> somewhere in the house; false when it has to wait (the monster is heard).</summary>
    private bool Happen(AudioClip[] clips, float volume)
    {
        if (clips.Length == 0 || rooms.Length == 0 || _event is null) return true;
        if (monsterAudible)
        {
            held++;
            return false;
        }
        var ears = AudioListener.active is { } l ? l.transform.position : transform.position;
        // A few tries for a place in the band around the listener; a small house may have none.
        for (int i = 0; i < 8; i++)
        {
            var room = rooms[_dice.Range(0, rooms.Length)];
            var at = new Vector3(_dice.Range(room.X0 + 0.3f, room.X1 - 0.3f), HouseLayout.FloorY + _dice.Range(0.2f, 2.5f),
                                 _dice.Range(room.Z0 + 0.3f, room.Z1 - 0.3f));
            float d = Vector3.Distance(at, ears);
            if (d < nearest || d > furthest) continue;
            _event.transform.position = at;
            _event.pitch = _dice.Range(0.9f, 1.1f);
            _event.PlayOneShot(clips[_dice.Range(0, clips.Length)], volume);
            events++;
            return true;
        }
        return true;
    }
}
