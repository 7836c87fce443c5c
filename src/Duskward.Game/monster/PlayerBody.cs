using System.Numerics;
using Duskward.Game.Flow;
using Duskward.Game.Level;
using Duskward.Platform;

namespace Duskward.Game.Monsters;

/// <summary>
/// The player's own body, heard from inside: the heart, which beats faster and louder as the monster comes near
/// (less so when walls lie between) and pounds while it hunts the player, then calms slowly; and the breath
/// caught again after a sprint or a chase, heavy at first, then calm. Both play on flat voices of their own, so
/// the footsteps' pitch does not colour them. Nothing is heard from the heart while the monster is far away.
/// </summary>
public class PlayerBody : Component
{
    public AudioClip? heartbeatClip;
    public AudioClip[] heavyBreaths = Array.Empty<AudioClip>();
    public AudioClip[] calmBreaths = Array.Empty<AudioClip>();
    /// <summary>The monster the heart listens for; the level's controller hands it over on the first frame.</summary>
    public Enemy? monster;

    /// <summary>Beats a minute at rest, with the monster right there, and on top while it hunts the player.</summary>
    public float restRate = 66f, nearRate = 140f, huntedRate = 28f;
    /// <summary>Within <see cref="nearDistance"/> the heart is at its loudest; past <see cref="farDistance"/> silent.</summary>
    public float nearDistance = 3f, farDistance = 16f;
    /// <summary>Loudest beat, and the least while hunted.</summary>
    public float loudest = 0.85f, huntedLevel = 0.7f;
    public float breathVolume = 0.6f;

    /// <summary>Seconds for the heart to speed up, and (much longer) to calm down.</summary>
    public const float Rise = 0.8f, Calm = 6f;
    /// <summary>A sprint or a chase shorter than this leaves no breath to catch.</summary>
    public const float WindedAfter = 1.5f;

    /// <summary>Beats a minute now.</summary>
    public float heartRate { get; private set; }
    /// <summary>How loud each beat is now, 0 to 1.</summary>
    public float heartLevel { get; private set; }
    /// <summary>Beats heard so far.</summary>
    public int beats { get; private set; }
    /// <summary>Breaths still to come in the current recovery.</summary>
    public int breathsLeft => _breaths;

    private AudioSource? _heart, _breath;
    private PlayerMoves? _moves;
    private float _sinceBeat;
    private RandomStream _dice = Rand.Stream("player body");
    private float _sprinted, _chased;
    private bool _wasSprinting, _wasHunted;
    private int _breaths, _calmFrom;
    private float _untilBreath;
    private bool _silenced;

    protected override void Start()
    {
        // A controller left from an earlier level is no longer alive: only this level's monster counts.
        if (!monster.IsAlive()) monster = GameController.Instance is { } flow && flow.IsAlive() && flow.enemyScript.IsAlive() ? flow.enemyScript : FindObjectOfType<Enemy>();
        _dice = Rand.Stream("player body");
        _moves = GetComponent<PlayerMoves>();
        _heart = Voice("Heart");
        _breath = Voice("Breath");
        heartRate = restRate;
    }

    private AudioSource Voice(string name)
    {
        var s = GameObject.CreateChild(name, transform).AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.spatialBlend = 0f;
        s.reverbZoneMix = 0f;
        return s;
    }

    /// <summary>Stops the body's sounds for good (an ending has taken over).</summary>
    public void Silence()
    {
        _silenced = true;
        _breaths = 0;
        if (_heart.IsAlive()) _heart.Stop();
        if (_breath.IsAlive()) _breath.Stop();
    }

    protected override void Update()
    {
        if (_silenced) return;
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        Heart(dt);
        Breath(dt);
    }

    private bool Hunted => monster.IsAlive() && monster.gameObject.activeInHierarchy && monster.currentState == monster.animStates[1];

    private void Heart(float dt)
    {
        float closeness = 0f;
        if (monster.IsAlive() && monster.gameObject.activeInHierarchy)
        {
            var from = AudioListener.active is { } ears ? ears.transform.position : transform.position;
            float d = Vector3.Distance(from, monster.transform.position);
            closeness = Math.Clamp((farDistance - d) / (farDistance - nearDistance), 0f, 1f);
            // A monster behind walls frightens less than one in plain hearing.
            if (AudioListener.occlusion is { } walls) closeness *= 1f - 0.5f * Math.Clamp(walls.Occlusion(from, monster.transform.position), 0f, 1f);
        }
        bool hunted = Hunted;
        float wantRate = restRate + (nearRate - restRate) * closeness + (hunted ? huntedRate : 0f);
        float wantLevel = MathF.Max(loudest * closeness * closeness, hunted ? huntedLevel : 0f);
        heartRate += (wantRate - heartRate) * (1f - MathF.Exp(-dt / (wantRate > heartRate ? Rise : Calm)));
        heartLevel += (wantLevel - heartLevel) * (1f - MathF.Exp(-dt / (wantLevel > heartLevel ? Rise : Calm)));

        _sinceBeat += dt;
        if (_sinceBeat < 60f / MathF.Max(30f, heartRate)) return;
        _sinceBeat = 0f;
        if (heartLevel < 0.02f || !heartbeatClip.IsAlive() || _heart is null) return;
        // The beat's loudness is the voice's own, so the captions hear how hard it pounds.
        _heart.volume = heartLevel;
        _heart.PlayOneShot(heartbeatClip, 1f);
        beats++;
    }

    private void Breath(float dt)
    {
        bool sprinting = _moves is not null && _moves.isSprinting;
        if (sprinting) _sprinted += dt;
        bool hunted = Hunted;
        if (hunted) _chased += dt;

        if (sprinting || hunted)
        {
            // Still running: the breath is caught afterwards.
            _breaths = 0;
        }
        else if ((_wasSprinting && _sprinted >= WindedAfter) || (_wasHunted && _chased >= WindedAfter * 2f))
        {
            float effort = MathF.Max(_sprinted, _chased * 0.6f);
            StartRecovery(Math.Clamp((int)MathF.Round(effort * 0.9f), 2, 6));
        }
        if (!sprinting && !_wasSprinting) _sprinted = 0f;
        if (!hunted && !_wasHunted) _chased = 0f;
        _wasSprinting = sprinting;
        _wasHunted = hunted;

        if (_breaths <= 0 || _breath is null) return;
        _untilBreath -= dt;
        if (_untilBreath > 0f) return;
        bool calm = _breaths <= _calmFrom;
        var set = calm ? calmBreaths : heavyBreaths;
        if (set.Length > 0)
        {
            var clip = set[_dice.Range(0, set.Length)];
            _breath.PlayOneShot(clip, breathVolume * (calm ? 0.6f : 1f));
            _untilBreath = clip.length + (calm ? 0.9f : 0.15f);
        }
        _breaths--;
    }

    private void StartRecovery(int heavy)
    {
        _sprinted = _chased = 0f;
        _breaths = heavy + 2;
        _calmFrom = 2;
        // Out of stamina, the player has just gasped (the winded breath): the next breath comes after it.
        _untilBreath = _moves is { isWinded: true } ? 1.4f : 0.35f;
    }
}
