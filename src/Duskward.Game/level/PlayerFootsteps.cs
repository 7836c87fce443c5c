using Duskward.Platform;

namespace Duskward.Game.Level;

/// <summary>
/// The player's own footsteps: while the player walks on the ground, one step sounds every <see cref="stride"/>
/// units walked, a different one each time, a little louder the faster the walk. Standing, falling, a paused
/// game and a player held still are silent.
/// </summary>
public class PlayerFootsteps : Component
{
    public AudioClip[] steps = Array.Empty<AudioClip>();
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
        int next = Rand.Range(0, steps.Length);
        if (next == _last && steps.Length > 1) next = (next + 1) % steps.Length;
        _last = next;
        _source.pitch = Rand.Range(0.94f, 1.06f);
        _source.PlayOneShot(steps[next], volume * Math.Clamp(speed / _walker.walkSpeed, 0.5f, 1f));
    }
}
