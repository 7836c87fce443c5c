using System.Numerics;
using Duskward.Platform;

namespace Duskward.Game.Monsters;

/// <summary>
/// What the monster sounds like close to: its breathing, a wet rattle from its head that can be heard only a few
/// metres away, and now and then a low growl within a room's reach; and how hard its feet come down, softly while
/// it creeps on patrol, loud when it runs. The breath and growls come from a 3D voice in its head, so walls muffle
/// them like any other sound; the steps are the monster's own source, whose loudness this sets by its gait.
/// </summary>
public class MonsterVoice : Component
{
    public AudioClip? breathClip;
    public AudioClip[] growls = Array.Empty<AudioClip>();
    /// <summary>The head, where the voice sits.</summary>
    public Transform? head;

    /// <summary>The breath is heard from <see cref="breathFar"/> in, loudest at <see cref="breathNear"/>.</summary>
    public float breathNear = 1.5f, breathFar = 7f, breathVolume = 0.75f;
    /// <summary>Growls come within <see cref="growlReach"/>, every <see cref="growlMin"/> to <see cref="growlMax"/> seconds.</summary>
    public float growlReach = 9f, growlMin = 4f, growlMax = 9f, growlVolume = 0.85f;
    /// <summary>The level of its steps while it walks its patrol (running, they come down at full level).</summary>
    public float walkStepVolume = 0.75f;

    private Enemy? _enemy;
    private AudioSource? _breath, _voice, _feet;
    private float _untilGrowl;
    private RandomStream _dice = Rand.Stream("monster voice");
    private bool _silenced;

    /// <summary>The 3D voices in the head: the breathing loop, and the growls.</summary>
    public AudioSource? breath => _breath;
    public AudioSource? voice => _voice;

    protected override void Start()
    {
        _dice = Rand.Stream("monster voice");
        _enemy = GetComponent<Enemy>();
        _feet = GetComponent<AudioSource>();
        var at = head ?? transform;
        _breath = Voice("Breath", at, breathNear, breathFar + 2f);
        _voice = Voice("Voice", at, 2f, growlReach + 5f);
        if (breathClip.IsAlive())
        {
            _breath.clip = breathClip;
            _breath.loop = true;
            _breath.volume = 0f;
            _breath.Play();
        }
        _untilGrowl = _dice.Range(growlMin, growlMax);
    }

    private static AudioSource Voice(string name, Transform at, float near, float far)
    {
        var s = GameObject.CreateChild(name, at).AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.spatialBlend = 1f;
        s.rolloffMode = AudioRolloffMode.Linear;
        s.minDistance = near;
        s.maxDistance = far;
        return s;
    }

    /// <summary>Quiet for good: the ending has taken over.</summary>
    public void Silence()
    {
        _silenced = true;
        if (_voice.IsAlive()) _voice.Stop();
        if (_breath.IsAlive()) _breath.Stop();
    }

    protected override void OnEnable()
    {
        if (!_silenced && _breath.IsAlive() && breathClip.IsAlive() && !_breath.isPlaying) _breath.Play();
    }

    protected override void Update()
    {
        if (_silenced || _enemy is null || _voice is null || _breath is null) return;
        float dt = Time.deltaTime;
        string? state = _enemy.currentState;
        bool running = state == _enemy.animStates[1] || (state == _enemy.animStates[2] && _enemy.agent is { } a && a.speed > _enemy.walkSpeed);
        bool busy = state == _enemy.animStates[2] || state == _enemy.animStates[3] || state == _enemy.animStates[4];
        if (_feet is not null) _feet.volume = running || busy ? 1f : walkStepVolume;

        var ears = AudioListener.active;
        float d = ears is null ? float.MaxValue : Vector3.Distance(ears.transform.position, _voice.transform.position);
        // The breath swells as the listener comes near; it is hushed while the monster eats or writhes (those are loud).
        float want = busy ? 0f : breathVolume * Math.Clamp((breathFar - d) / (breathFar - breathNear), 0f, 1f);
        _breath.volume += (want - _breath.volume) * (1f - MathF.Exp(-dt / 0.3f));

        _untilGrowl -= dt;
        if (_untilGrowl > 0f) return;
        _untilGrowl = _dice.Range(growlMin, growlMax);
        if (busy || d > growlReach || growls.Length == 0) return;
        _voice.PlayOneShot(growls[_dice.Range(0, growls.Length)], growlVolume);
    }
}
