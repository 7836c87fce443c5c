using Duskward.Game.Core;
using Duskward.Platform;

namespace Duskward.Game.Level;

/// <summary>
/// The player's sprint and crouch, from the bound keys (held) and the on-screen buttons (the sprint button held,
/// the crouch button a switch: a thumb cannot hold it and steer).
/// A sprint runs at <see cref="sprintSpeed"/> while walking forward, spending stamina; at none left the player
/// is winded, gasps for breath and walks until it has come back to <see cref="recoverAt"/>. Stamina returns
/// once the player has not sprinted for <see cref="restDelay"/>. Crouching lowers the eyes and slows the walk
/// (the controller does both) and ends any sprint.
/// </summary>
public class PlayerMoves : Component
{
    public float sprintSpeed = 3.4f;
    /// <summary>Seconds of sprint from full stamina.</summary>
    public float sprintSeconds = 4f;
    /// <summary>Seconds from empty to full once recovering.</summary>
    public float recoverSeconds = 6f;
    public float restDelay = 0.8f;
    /// <summary>The part of the stamina a winded player needs back before sprinting again.</summary>
    public float recoverAt = 0.35f;
    public AudioClip? breathClip;
    public float breathVolume = 0.8f;

    private FirstPersonController? _walker;
    private AudioSource? _source;
    private float _stamina = 1f;
    private float _rested;
    private bool _winded;
    private bool _touchCrouch;

    /// <summary>0 to 1.</summary>
    public float stamina => _stamina;
    public bool isSprinting { get; private set; }
    public bool isWinded => _winded;

    protected override void Start()
    {
        _walker = GetComponent<FirstPersonController>();
        _source = GetComponent<AudioSource>();
    }

    protected override void Update()
    {
        if (_walker is null) return;
        if (TouchControls.GetButtonDown(Bindings.DefaultKeyOf(GameAction.Crouch))) _touchCrouch = !_touchCrouch;
        bool crouch = Input.GetKey(Bindings.KeyOf(GameAction.Crouch)) || PadBindings.GetButton(GameAction.Crouch) || _touchCrouch;
        _walker.wantCrouch = crouch && _walker.canWalk;

        float dt = Time.deltaTime;
        bool forward = Input.GetAxisRaw("Vertical") + _walker.moveInput.Y > 0.1f;
        bool wants = Bindings.GetKey(GameAction.Sprint) && forward && _walker.canWalk && !_walker.isCrouched && !crouch;
        isSprinting = wants && !_winded && _stamina > 0f;
        if (isSprinting)
        {
            _rested = 0f;
            _stamina = MathF.Max(0f, _stamina - dt / sprintSeconds);
            if (_stamina <= 0f) RunOut();
        }
        else
        {
            _rested += dt;
            if (_rested >= restDelay) _stamina = MathF.Min(1f, _stamina + dt / recoverSeconds);
            if (_winded && _stamina >= recoverAt) _winded = false;
        }
        _walker.speedScale = isSprinting ? sprintSpeed / _walker.walkSpeed : 1f;
    }

    private void RunOut()
    {
        _winded = true;
        isSprinting = false;
        if (_source is not null && breathClip is not null) _source.PlayOneShot(breathClip, breathVolume);
    }

    protected override void OnDisable()
    {
        if (_walker is not null)
        {
            _walker.speedScale = 1f;
            _walker.wantCrouch = false;
        }
    }
}
