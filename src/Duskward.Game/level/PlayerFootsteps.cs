using Duskward.Platform;

namespace Duskward.Game.Level;

/// <summary>
/// The player's own footsteps: while the player walks on the ground, one step sounds every <see cref="stride"/>
/// units walked, a different one each time, a little louder the faster the walk, and of the floor underfoot
/// (<see cref="floor"/>): boards, tiles, or a rug's soft pat. Standing, falling, a paused game and a player held
/// still are silent.
/// </summary>
public class PlayerFootsteps : Component
{
    /// <summary>Steps on the boards (and wherever the floor is not known).</summary>
    public AudioClip[] steps = Array.Empty<AudioClip>();
    /// <summary>Steps on tiles and bare concrete; none falls back to the boards' steps.</summary>
    public AudioClip[] tileSteps = Array.Empty<AudioClip>();
    /// <summary>Steps on carpet and rugs; none falls back to the boards' steps.</summary>
    public AudioClip[] carpetSteps = Array.Empty<AudioClip>();
    /// <summary>A rug's steps are this much quieter than the boards'.</summary>
    public float carpetVolume = 0.7f;
    /// <summary>What lies underfoot where (the house's table gives it); boards everywhere without one.</summary>
    public FloorMap floor = FloorMap.Empty;
    /// <summary>The floor the last step sounded on.</summary>
    public Footing lastFooting { get; private set; }
    /// <summary>Units walked between two steps.</summary>
    public float stride = 0.8f;
    public float volume = 0.55f;
    private FirstPersonController? _walker;
    private AudioSource? _source;
    private float _walked;
    private int _last = -1;

    /// <summary>Below this speed (units a second) the player counts as standing.</summary>
    public const float MinSpeed = 0.4f;

    protected override void Start()
    {
        _walker = GetComponent<FirstPersonController>();
        _source = GetComponent<AudioSource>();
        // The first step comes soon after setting off, not a whole stride later.
        _walked = stride * 0.6f;
    }

    protected override void Update()
    {
        if (_walker is null || _source is null || steps.Length == 0) return;
        var v = _walker.body.velocity;
        float speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        if (!_walker.isGrounded || !_walker.canWalk || speed < MinSpeed)
        {
            _walked = stride * 0.6f;
            return;
        }
        _walked += speed * Time.deltaTime;
        if (_walked < stride) return;
        _walked -= stride;
        var footing = floor.At(transform.position);
        var set = footing switch
        {
            Footing.Tiles when tileSteps.Length > 0 => tileSteps,
            Footing.Carpet when carpetSteps.Length > 0 => carpetSteps,
            _ => steps,
        };
        lastFooting = ReferenceEquals(set, steps) ? Footing.Boards : footing;
        int next = Rand.Range(0, set.Length);
        if (next == _last && set.Length > 1) next = (next + 1) % set.Length;
        _last = next;
        _source.pitch = Rand.Range(0.94f, 1.06f);
        float level = volume * Math.Clamp(speed / _walker.walkSpeed, 0.5f, 1f) * (lastFooting == Footing.Carpet ? carpetVolume : 1f);
        _source.PlayOneShot(set[next], level);
    }
}
