using System.Numerics;

namespace Duskward.Platform;

/// <summary>
/// First-person walking and looking. The object carries an upright capsule (its <see cref="CapsuleCollider"/>,
/// feet at the object's origin) on a dynamic <see cref="Rigidbody"/> whose rotation the simulation may not
/// change, so gravity, floors, walls, furniture and doors all act on it through the physics world. Yaw turns the
/// object, pitch turns the child <see cref="head"/> (where the camera goes).
/// Input: WASD and the arrow keys, the mouse while the cursor is locked, and <see cref="moveInput"/> and
/// <see cref="lookInput"/> for an on-screen joystick and look area.
/// </summary>
public sealed class FirstPersonController : Component
{
    /// <summary>Walking speed in units per second.</summary>
    public float walkSpeed = 2f;
    /// <summary>How fast the walking speed is reached or lost, in units per second squared.</summary>
    public float acceleration = 16f;
    /// <summary>Height of the eyes above the feet.</summary>
    public float headHeight = 1.6f;
    public float capsuleRadius = 0.3f;
    public float capsuleHeight = 1.8f;
    public float bodyMass = 70f;
    /// <summary>Pitch limits in degrees (negative looks up).</summary>
    public float minPitch = -80f, maxPitch = 80f;
    /// <summary>Look sensitivity; degrees of turn per pixel of pointer movement are a tenth of it.</summary>
    public float xSensitivity = 2f, ySensitivity = 2f;
    /// <summary>Moving the pointer up looks down.</summary>
    public bool invertY;

    /// <summary>The pad's right stick looks too: fully out it turns the view <see cref="stickSpeed"/> degrees a second
    /// (its own sensitivity), nothing within <see cref="stickDeadZone"/> of the middle, the way out shaped by
    /// <see cref="stickCurve"/> (1 as it is, 2 or 3 for finer aim near the middle); <see cref="stickInvertY"/>
    /// turns the view down when the stick goes up.</summary>
    public float stickSpeed = 150f, stickDeadZone = 0.15f, stickCurve = 2f;
    public bool stickInvertY;
    /// <summary>Steepest walkable slope in degrees; steeper ground counts as a wall.</summary>
    public float slopeLimit = 45f;
    /// <summary>How far below the feet ground still counts as underfoot.</summary>
    public float groundProbe = 0.08f;
    /// <summary>A walk that meets a wall head-on looks this far to either side for a way on (the doorway beside the
    /// jamb walked into) and steps towards it, so a body a little off a doorway's middle goes through instead of
    /// stopping dead; 0 turns it off.</summary>
    public float sidestepReach = 0.6f;
    /// <summary>Lock and hide the cursor while turning is allowed.</summary>
    public bool lockCursor = true;

    public bool canWalk = true;
    public bool canRotate = true;

    /// <summary>Walking speed is multiplied by this (a sprint raises it).</summary>
    public float speedScale = 1f;
    /// <summary>While set, the body crouches: a shorter capsule, the eyes at <see cref="crouchHeadHeight"/> and
    /// the walk at <see cref="crouchSpeedScale"/> of its speed. Cleared, it stands up again as soon as nothing is
    /// in the way above.</summary>
    public bool wantCrouch;
    public float crouchHeight = 0.9f;
    public float crouchHeadHeight = 0.6f;
    public float crouchSpeedScale = 0.5f;
    /// <summary>How fast the eyes go down or up between standing and crouching, in units per second.</summary>
    public float crouchEyeSpeed = 4f;
    /// <summary>When set (not NaN), the eyes go to this height above the feet whatever the stance: lying down,
    /// say, where the body itself is placed by someone else.</summary>
    public float eyeHeightOverride = float.NaN;

    /// <summary>Walking input of an on-screen joystick: x strafes right, y walks forward; added to the keys and
    /// limited to length 1. Stays until changed.</summary>
    public Vector2 moveInput;

    /// <summary>Look input of a touch drag, in pixels (x right, y up), added to the mouse movement. The
    /// controller takes it once per frame and clears it, so a touch layer adds its drag to it each frame.</summary>
    public Vector2 lookInput;
    /// <summary>Added to the head's place each frame, in the body's space: a head bob, a sway. Zero unless set.</summary>
    public Vector3 viewOffset;

    /// <summary>The child that carries the camera; found by the name "Head" or made on creation.</summary>
    public Transform? head;

    private Rigidbody _body = null!;
    private CapsuleCollider _capsule = null!;
    private float _pitch;
    private bool _cursorLocked;
    private Vector3 _headBase;
    private float _eyeHeight;

    public float pitch => _pitch;
    /// <summary>Whether the body is crouched now (it may stay so after <see cref="wantCrouch"/> is cleared, under
    /// something too low to stand up in).</summary>
    public bool isCrouched { get; private set; }
    /// <summary>The eyes' height above the feet as it is now, between the standing and the crouched one.</summary>
    public float eyeHeight => _eyeHeight;
    /// <summary>Whether the body stood on walkable ground at the last physics step, and that ground's normal.</summary>
    public bool isGrounded { get; private set; }
    public Vector3 groundNormal { get; private set; } = Vector3.UnitY;
    public Rigidbody body => _body;
    public CapsuleCollider capsule => _capsule;

    /// <summary>Switches walking and turning on or off.</summary>
    public void SetMovement(bool canWalk, bool canRotate)
    {
        this.canWalk = canWalk;
        this.canRotate = canRotate;
    }

    /// <summary>Sets the horizontal and the vertical look sensitivity.</summary>
    public void SetSensitivity(float sens)
    {
        xSensitivity = sens;
        ySensitivity = sens;
    }

    /// <summary>Builds a complete player: a root object tagged "Player" with the capsule, the body, this
    /// controller and the "Head" child.</summary>
    public static FirstPersonController CreatePlayer(string name = "Player", Vector3 position = default, float yaw = 0f)
    {
        var go = new GameObject(name) { tag = "Player" };
        go.transform.SetPositionAndRotation(position, Mathf.Euler(0, yaw, 0));
        return go.AddComponent<FirstPersonController>();
    }

    protected override void Awake()
    {
        _capsule = gameObject.GetComponent<CapsuleCollider>() ?? gameObject.AddComponent<CapsuleCollider>();
        _capsule.radius = capsuleRadius;
        _capsule.height = capsuleHeight;
        _capsule.direction = 1;
        _capsule.center = new Vector3(0, capsuleHeight * 0.5f, 0);

        _body = gameObject.GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();
        _body.mass = bodyMass;
        _body.useGravity = true;
        _body.isKinematic = false;
        _body.drag = 0f;
        _body.angularDrag = 0f;
        _body.freezeRotation = true;
        _body.neverSleep = true;
        _capsule.friction = 0f;

        if (head is null)
        {
            head = transform.Find("Head");
            if (head is null) head = GameObject.CreateChild("Head", transform, new Vector3(0, headHeight, 0)).transform;
        }
        _headBase = head.localPosition;
        _eyeHeight = _headBase.Y;
        _pitch = NormalizePitch(Mathf.ToEuler(head.localRotation).X);
    }

    protected override void OnDisable() => ReleaseCursor();

    protected override void FixedUpdate()
    {
        UpdateStance();
        var v = _body.velocity;
        var target = Vector3.Zero;
        if (canWalk)
        {
            var input = new Vector2(Input.GetAxisRaw("Horizontal"), Input.GetAxisRaw("Vertical")) + moveInput;
            float len = input.Length();
            if (len > 1f) input /= len;
            if (len > 1e-4f)
            {
                var fwd = transform.forward;
                fwd.Y = 0;
                fwd = Mathf.Normalized(fwd);
                var right = new Vector3(fwd.Z, 0, -fwd.X);
                target = (right * input.X + fwd * input.Y) * (walkSpeed * speedScale * (isCrouched ? crouchSpeedScale : 1f));
            }
        }

        isGrounded = FindGround(out var n);
        groundNormal = n;
        if (isGrounded)
        {
            var groundNormal = n;
            // On the ground the walk follows its slope and gravity rests, so the body neither bounces down
            // ramps nor slides off them while standing; a slight push into the ground keeps the contact.
            float speed = target.Length();
            var along = target - groundNormal * Vector3.Dot(target, groundNormal);
            if (speed > 0f && along.LengthSquared() > 1e-8f) along = Mathf.Normalized(along) * speed;
            if (speed > 0f) along = Sidestep(along);
            var current = v - groundNormal * Vector3.Dot(v, groundNormal);
            var next = canWalk ? Mathf.MoveTowards(current, along, acceleration * Time.fixedDeltaTime) : Vector3.Zero;
            _body.useGravity = false;
            _body.velocity = next - groundNormal * GroundStick;
        }
        else
        {
            _body.useGravity = true;
            var horizontal = canWalk
                ? Mathf.MoveTowards(new Vector3(v.X, 0, v.Z), target, acceleration * Time.fixedDeltaTime)
                : Vector3.Zero;
            _body.velocity = new Vector3(horizontal.X, v.Y, horizontal.Z);
        }
    }

    /// <summary>Crouches or stands up as asked; standing up waits until the room above the crouched body is free.</summary>
    private void UpdateStance()
    {
        if (wantCrouch == isCrouched) return;
        if (!wantCrouch && !RoomToStand()) return;
        isCrouched = wantCrouch;
        float h = isCrouched ? crouchHeight : capsuleHeight;
        _capsule.height = h;
        _capsule.center = new Vector3(0, h * 0.5f, 0);
    }

    /// <summary>Nothing over the crouched body up to the standing height: rays up from its middle and its rim.</summary>
    private bool RoomToStand()
    {
        float from = crouchHeight - capsuleRadius, up = capsuleHeight - from + 0.02f;
        var feet = transform.position;
        for (int i = 0; i < 5; i++)
        {
            var offset = i == 0 ? Vector3.Zero
                : new Vector3(MathF.Cos(i * MathF.PI / 2f), 0, MathF.Sin(i * MathF.PI / 2f)) * (capsuleRadius * 0.9f);
            if (Physics.Raycast(feet + offset + new Vector3(0, from, 0), Vector3.UnitY, out var hit, up, Physics.DefaultRaycastLayers,
                                QueryTriggerInteraction.Ignore) && !hit.transform.IsChildOf(transform))
                return false;
        }
        return true;
    }

    /// <summary>
    /// The walk <paramref name="along"/>, or, when a wall stands square in its way within a stride, a step sideways
    /// at the same speed towards the nearest place within <see cref="sidestepReach"/> from which the way ahead is
    /// clear for the whole body. A wall met at a slant needs none of this: the body slides along it by itself.
    /// </summary>
    private Vector3 Sidestep(Vector3 along)
    {
        if (sidestepReach <= 0f) return along;
        var flat = new Vector3(along.X, 0, along.Z);
        float speed = flat.Length();
        if (speed < 1e-3f) return along;
        var ahead = flat / speed;
        float probe = capsuleRadius + 0.2f;
        var chest = transform.position + new Vector3(0, (isCrouched ? crouchHeight : capsuleHeight) * 0.55f, 0);
        // Only a body already against the wall: one still on its way to it walks on as asked.
        if (!Solid(chest, ahead, capsuleRadius + 0.06f, out var wall)) return along;
        var into = -new Vector3(wall.normal.X, 0, wall.normal.Z);
        if (into.LengthSquared() < 0.5f || Vector3.Dot(Mathf.Normalized(into), ahead) < 0.8f) return along;
        into = Mathf.Normalized(into);
        // Along the wall, to either side, the nearest place the whole body can go on through it.
        var along_wall = new Vector3(into.Z, 0, -into.X);
        for (float step = 0.1f; step <= sidestepReach + 1e-3f; step += 0.05f)
            for (int side = 1; side >= -1; side -= 2)
            {
                var sideways = along_wall * side;
                if (Solid(chest, sideways, step + capsuleRadius, out _)) continue;
                var from = chest + sideways * step;
                var rim = sideways * (capsuleRadius * 0.9f);
                if (Solid(from, into, probe, out _) || Solid(from + rim, into, probe, out _) || Solid(from - rim, into, probe, out _)) continue;
                // A walk already slanting that way slides there along the wall by itself; otherwise the body steps
                // over, no faster than it walks and easing in so that it stops at the place rather than past it.
                if (Vector3.Dot(ahead, sideways) > 0.25f) return along;
                return sideways * MathF.Min(speed, step * 6f);
            }
        return along;
    }

    /// <summary>Something solid that is not part of this body within <paramref name="distance"/> along a ray.</summary>
    private bool Solid(Vector3 from, Vector3 direction, float distance, out RaycastHit hit)
        => Physics.Raycast(from, direction, out hit, distance, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
           && !hit.transform.IsChildOf(transform);

    /// <summary>Speed of the push into the ground that keeps a grounded body in contact.</summary>
    private const float GroundStick = 0.1f;

    /// <summary>Ground within a few centimetres below the feet whose slope is walkable.</summary>
    private bool FindGround(out Vector3 normal)
    {
        normal = Vector3.UnitY;
        var origin = transform.position + new Vector3(0, capsuleRadius, 0);
        if (!Physics.Raycast(origin, -Vector3.UnitY, out var hit, capsuleRadius + groundProbe, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
            return false;
        if (hit.normal.Y < MathF.Cos(slopeLimit * Mathf.Deg2Rad)) return false;
        normal = hit.normal;
        return true;
    }

    protected override void Update()
    {
        UpdateCursor();
        var look = lookInput;
        lookInput = Vector2.Zero;
        if (Cursor.lockState == CursorLockMode.Locked) look += Input.mouseDelta;
        // The stick in degrees this frame: up is up, unless inverted.
        var stick = Gamepad.Shape(Gamepad.rightStick, stickDeadZone, stickCurve) * (stickSpeed * Time.unscaledDeltaTime);
        if (!canRotate || (look == Vector2.Zero && stick == Vector2.Zero)) return;

        float yaw = look.X * xSensitivity * 0.1f + stick.X;
        if (yaw != 0f) transform.rotation = Mathf.Euler(0, yaw, 0) * transform.rotation;
        float pitchBy = (invertY ? -look.Y : look.Y) * ySensitivity * 0.1f + (stickInvertY ? -stick.Y : stick.Y);
        float newPitch = Mathf.Clamp(_pitch - pitchBy, minPitch, maxPitch);
        if (newPitch != _pitch && head is not null)
        {
            _pitch = newPitch;
            head.localRotation = Mathf.Euler(_pitch, 0, 0);
        }
    }

    protected override void LateUpdate()
    {
        if (head is null) return;
        // The body moves in 0.02 s steps while frames come at their own rate; the head shows the pose between
        // the last two steps so the view glides instead of stepping. A body moved by code shows at once.
        var offset = Vector3.Zero;
        if (_body.hasStepPose && transform.position == _body.stepPosition)
        {
            float alpha = Mathf.Clamp01((float)((Time.scaledTime - Time.fixedTime) / Time.fixedDeltaTime));
            var shown = Vector3.Lerp(_body.previousStepPosition, _body.stepPosition, alpha);
            offset = Vector3.Transform(shown - _body.stepPosition, Quaternion.Inverse(transform.rotation));
        }
        float eyes = !float.IsNaN(eyeHeightOverride) ? eyeHeightOverride : isCrouched ? crouchHeadHeight : _headBase.Y;
        _eyeHeight = Mathf.MoveTowards(_eyeHeight, eyes, crouchEyeSpeed * Time.deltaTime);
        var local = new Vector3(_headBase.X, _eyeHeight, _headBase.Z) + offset + viewOffset;
        if (head.localPosition != local) head.localPosition = local;
    }

    private void UpdateCursor()
    {
        bool want = lockCursor && canRotate;
        if (want == _cursorLocked) return;
        if (want)
        {
            Cursor.lockState = CursorLockMode.Locked;
            Cursor.visible = false;
            _cursorLocked = true;
        }
        else ReleaseCursor();
    }

    private void ReleaseCursor()
    {
        if (!_cursorLocked) return;
        _cursorLocked = false;
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
    }

    private static float NormalizePitch(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
