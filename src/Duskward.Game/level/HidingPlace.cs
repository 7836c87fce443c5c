using System.Numerics;
using Duskward.Game.Interaction;
using Duskward.Platform;

namespace Duskward.Game.Level;

public enum HidingKind { Wardrobe, UnderBed }

/// <summary>
/// A place to hide: a wardrobe whose doors shut the player in, or the space under a bed. A touch on it (the use
/// key, a click, a tap) takes the player in; inside, the same touch anywhere takes them out again. The player is
/// held still inside and may only look about within <see cref="lookYaw"/> of the way out, through the slats or the
/// gap. Nothing here tells the monster anything: the wardrobe's shut doors and the bed's sides are colliders in
/// the way of its sight, so hiding works through its own line of sight. A monster already chasing goes on to
/// where the player truly is and catches them here if it arrives before it forgets them. The player's torch goes
/// off while they are hidden, as anyone hiding would put it out: its beam a hand's breadth from the slats would
/// only light the slats and blind the view out. It comes back on as they leave, or when the hiding ends any other
/// way.
/// </summary>
public class HidingPlace : Component, IInteractable
{
    public HidingKind kind;
    /// <summary>Where the hidden player's feet go, facing the way out (its forward).</summary>
    public Transform? inside;
    /// <summary>Where the player stands on coming out, facing the hiding place.</summary>
    public Transform? outside;
    /// <summary>The height of the hidden player's eyes above their feet.</summary>
    public float eyeHeight = 1.6f;
    /// <summary>The wardrobe's door hinges, shut at their rest rotation; each opens by <see cref="doorAngles"/>.</summary>
    public Transform[] doors = Array.Empty<Transform>();
    public float[] doorAngles = Array.Empty<float>();
    /// <summary>Seconds a door takes to swing open or shut.</summary>
    public float doorSeconds = 0.35f;
    /// <summary>How far the hidden player may turn from the way out, in degrees either side.</summary>
    public float lookYaw = 60f;
    public AudioClip? enterClip, leaveClip;

    public enum Phase { Empty, GoingIn, Hidden, ComingOut }

    private Phase _phase;
    private FirstPersonController? _player;
    private PlayerMoves? _moves;
    private Quaternion[] _shut = Array.Empty<Quaternion>();
    private float _open;          // 0 shut .. 1 open
    private bool _holdOpen;       // doors left open on purpose (a test, a peek)
    private int _toggledFrame = -1;
    private AudioSource? _source;
    private float _savedHeight, _savedRadius;
    private Vector3 _savedCenter;
    private Light? _torch;        // the hidden player's torch, switched off by us until they leave

    public Phase phase => _phase;
    /// <summary>Whether someone is in here (going in, hidden or coming out).</summary>
    public bool isOccupied => _phase != Phase.Empty;
    /// <summary>How far the doors stand open, 0 shut to 1 open (always 0 for a bed).</summary>
    public float doorsOpen => _open;
    /// <summary>Whether the hidden player's torch is out because they hide here.</summary>
    public bool torchOut => _torch is not null;

    protected override void Awake()
    {
        _shut = doors.Select(d => d.localRotation).ToArray();
        _source = GetComponent<AudioSource>();
    }

    /// <summary>A touch on the hiding place: in, if nobody is.</summary>
    public void OnInteract()
    {
        if (_phase != Phase.Empty || _toggledFrame == Time.frameCount) return;
        var player = GameObject.FindWithTag("Player")?.GetComponent<FirstPersonController>();
        if (player is null || !player.canWalk) return;
        _toggledFrame = Time.frameCount;
        _player = player;
        _moves = player.GetComponent<PlayerMoves>();
        // No more sprinting or crouching from the keys while in here.
        if (_moves is not null) _moves.enabled = false;
        player.canWalk = false;
        _phase = doors.Length > 0 ? Phase.GoingIn : Phase.Hidden;
        Play(enterClip);
        if (_phase == Phase.Hidden) PlaceInside();
    }

    /// <summary>Takes the hidden player out, as their touch does.</summary>
    public void Leave()
    {
        if (_phase != Phase.Hidden) return;
        _toggledFrame = Time.frameCount;
        Play(leaveClip);
        TorchBackOn();   // the way out is seen as the doors swing open
        if (doors.Length > 0) _phase = Phase.ComingOut;
        else PlaceOutside();
    }

    /// <summary>Keeps the doors open (true) or lets them work as usual (false).</summary>
    public void HoldDoorsOpen(bool open) => _holdOpen = open;

    protected override void Update()
    {
        if (_phase != Phase.Empty && (!_player.IsAlive() || !_player!.gameObject.activeInHierarchy))
        {
            // Caught in here (the player is switched off) or gone with the level.
            TorchBackOn();
            _phase = Phase.Empty;
            _player = null;
        }
        if (_phase == Phase.Hidden)
        {
            _player!.canWalk = false;   // whatever a pause or a sequence set meanwhile
            if (_toggledFrame != Time.frameCount && TouchBegan()) Leave();
        }

        float target = _holdOpen || _phase is Phase.GoingIn or Phase.ComingOut ? 1f : 0f;
        float step = Time.deltaTime / MathF.Max(0.01f, doorSeconds);
        _open = Mathf.MoveTowards(_open, target, step);
        for (int i = 0; i < doors.Length; i++)
            doors[i].localRotation = _shut[i] * Mathf.Euler(0, (i < doorAngles.Length ? doorAngles[i] : 90f) * _open, 0);

        if (_open >= 1f && _phase == Phase.GoingIn)
        {
            PlaceInside();
            _phase = Phase.Hidden;
        }
        else if (_open >= 1f && _phase == Phase.ComingOut) PlaceOutside();
    }

    protected override void LateUpdate()
    {
        if (_phase != Phase.Hidden || inside is null || !_player.IsAlive()) return;
        // Looking about, but not round to the back of the wardrobe or into the mattress.
        var forward = inside.forward;
        var look = _player!.transform.forward;
        float out_ = MathF.Atan2(forward.X, forward.Z) * Mathf.Rad2Deg, now = MathF.Atan2(look.X, look.Z) * Mathf.Rad2Deg;
        float off = Mathf.DeltaAngle(out_, now);
        if (MathF.Abs(off) > lookYaw) _player.transform.rotation = Mathf.Euler(0, out_ + Math.Clamp(off, -lookYaw, lookYaw), 0);
    }

    /// <summary>A touch that began this frame off the on-screen controls: a tap, a click, the use key.</summary>
    private static bool TouchBegan()
    {
        for (int i = 0; i < Input.touchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.phase == TouchPhase.Began && !EventSystem.IsPointOverUI(t.position)) return true;
        }
        return false;
    }

    private void PlaceInside()
    {
        var p = _player!;
        var body = p.body;
        body.velocity = Vector3.Zero;
        body.isKinematic = true;
        p.wantCrouch = false;
        // A small body round the eyes: nothing of the player sticks out through the bed or the wardrobe's roof.
        var capsule = p.capsule;
        _savedHeight = capsule.height;
        _savedRadius = capsule.radius;
        _savedCenter = capsule.center;
        capsule.radius = 0.2f;
        capsule.height = 0.4f;
        capsule.center = new Vector3(0, eyeHeight, 0);
        p.eyeHeightOverride = eyeHeight;
        p.transform.SetPositionAndRotation(inside!.position, Mathf.Euler(0, YawOf(inside.forward), 0));
        Physics.SyncTransforms();
        TorchOut(p);
    }

    /// <summary>Puts the player's torch out, if it is on (a torch already out stays the player's business).</summary>
    private void TorchOut(FirstPersonController p)
    {
        var light = p.head?.Find(PlayerStart.TorchName)?.gameObject.GetComponent<Light>();
        if (light is null || !light.enabled) return;
        light.enabled = false;
        _torch = light;
    }

    private void TorchBackOn()
    {
        if (_torch.IsAlive()) _torch!.enabled = true;
        _torch = null;
    }

    private void PlaceOutside()
    {
        var p = _player!;
        TorchBackOn();
        var capsule = p.capsule;
        capsule.radius = _savedRadius;
        capsule.height = _savedHeight;
        capsule.center = _savedCenter;
        p.eyeHeightOverride = float.NaN;
        p.transform.SetPositionAndRotation(outside!.position, Mathf.Euler(0, YawOf(outside.forward), 0));
        p.body.isKinematic = false;
        p.body.velocity = Vector3.Zero;
        Physics.SyncTransforms();
        p.canWalk = p.canRotate;   // back in control, unless the game is holding the player (paused)
        if (_moves.IsAlive()) _moves!.enabled = true;
        _phase = Phase.Empty;
        _player = null;
    }

    private void Play(AudioClip? clip)
    {
        if (clip is not null && _source is not null) _source.PlayOneShot(clip);
    }

    private static float YawOf(Vector3 d) => MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
}
