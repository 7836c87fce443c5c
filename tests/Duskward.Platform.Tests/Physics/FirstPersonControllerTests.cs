/*
 * Drives a player made by FirstPersonController.CreatePlayer through a running engine and checks
 * where its body, head and cursor end up. Tests build the level and the player inside the
 * TestEngine.Start callback, feed keys, mouse or pad through the static Input.Feed, advance time
 * with RunSeconds or Tick, and then read the transforms. A key that was fed as down keeps walking
 * the player until its KeyUp. The expected numbers rest on a walk of 2 units a second, eyes 1.6
 * above the feet and a floor whose top is at y = 0.
 */
using System.Numerics;
using P = Duskward.Platform.Physics;

namespace Duskward.Platform.Tests.Physics;

public class FirstPersonControllerTests
{
    /// <summary>
    /// Yaw is in degrees about Y: 0 faces +Z and 90 faces +X, and the direction checks below rely
    /// on that.
    /// </summary>
    private static FirstPersonController Player(Vector3 position, float yaw = 0f)
        => FirstPersonController.CreatePlayer("Player", position, yaw);

    [Fact]
    public void Player_falls_onto_the_floor_and_stays_still()
    {
        // Start runs the callback before it returns, so the null! placeholder is replaced before
        // the first use.
        FirstPersonController fp = null!;
        using var e = TestEngine.Start(() =>
        {
            Level.Floor();
            // Two units above the floor, so the run begins with a real fall. Any sideways drift
            // shows as distance from (1, 1).
            fp = Player(new Vector3(1, 2, 1));
        });

        e.RunSeconds(3f);
        var rest = fp.transform.position;
        // The feet may sink up to 2 cm into the floor but hover no more than 1 cm above it.
        Assert.InRange(rest.Y, -0.02f, 0.01f);
        Assert.InRange(Vector2.Distance(new Vector2(rest.X, rest.Z), Vector2.One), 0f, 0.001f);

        // The extremes are taken on each of the 120 frames, so a head that trembles and returns to
        // its old height still fails. Comparing only the first and last frame would miss that.
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < 120; i++)
        {
            e.Tick();
            var y = fp.head!.position.Y;
            lowest = MathF.Min(lowest, y);
            highest = MathF.Max(highest, y);
        }
        Assert.True(highest - lowest < 0.001f, $"head moved {highest - lowest} while standing");
        Assert.True(Vector3.Distance(rest, fp.transform.position) < 0.001f);
        Assert.Equal("Player", fp.gameObject.tag);
        Assert.Equal(1.6f, fp.head!.position.Y - fp.transform.position.Y, 2);
    }

    [Theory]
    [InlineData(0f, KeyCode.W)]          // straight into the wall
    [InlineData(30f, KeyCode.UpArrow)]   // at an angle, sliding along it
    [InlineData(-60f, KeyCode.W)]
    public void Player_cannot_walk_through_a_wall(float yaw, KeyCode key)
    {
        FirstPersonController fp = null!;
        using var e = TestEngine.Start(() =>
        {
            // Both floor and wall are 60 wide because the slide is long. At yaw -60 the sideways
            // part is 2 × sin 60 = 1.73 a second, about 10.4 units in six seconds, and the default
            // floor ends at x = -10.
            Level.Floor(60f);
            Level.Box("Wall", new Vector3(0, 1.5f, 3), new Vector3(60, 3, 0.1f));
            fp = Player(new Vector3(0, 0, 0), yaw);
        });
        e.RunSeconds(0.5f);

        Input.Feed.KeyDown(key);
        float maxZ = float.MinValue;
        // Six seconds of frames. The furthest z is kept per frame, so a short dip into the wall
        // counts even if the solver pushes the body back out.
        for (int i = 0; i < 60 * 6; i++)
        {
            e.Tick();
            maxZ = MathF.Max(maxZ, fp.transform.position.Z);
        }
        Input.Feed.KeyUp(key);

        // Wall face at z = 2.95, capsule radius 0.3; the solver allows about a centimetre of overlap.
        Assert.InRange(maxZ, 2.6f, 2.68f);
        // The push against the wall must neither lift the player nor press it into the floor.
        Assert.InRange(fp.transform.position.Y, -0.02f, 0.02f);
        // Straight ahead there is no sideways part to keep. At yaw 30 it is 2 × sin 30 = 1 a
        // second, so about 6 units in all, and the limit of 4 leaves room for losses.
        if (yaw != 0f)
        {
            // Sliding along the wall keeps the sideways part of the walk.
            float sideways = fp.transform.position.X;
            Assert.True(MathF.Abs(sideways) > 4f, $"slid only {sideways}");
        }
    }

    [Fact]
    public void Walks_at_walking_speed_in_the_facing_direction_and_keys_combine()
    {
        FirstPersonController fp = null!;
        using var e = TestEngine.Start(() =>
        {
            Level.Floor();
            fp = Player(Vector3.Zero, yaw: 90f); // facing +X
        });
        e.RunSeconds(0.5f);

        Input.Feed.KeyDown(KeyCode.W);
        // The first second lets the walk reach a steady speed, so only the two seconds between a
        // and b are measured.
        e.RunSeconds(1f);
        var a = fp.transform.position;
        e.RunSeconds(2f);
        var b = fp.transform.position;
        Input.Feed.KeyUp(KeyCode.W);
        Assert.Equal(2f * 2f, b.X - a.X, 1);
        Assert.InRange(MathF.Abs(b.Z - a.Z), 0f, 0.01f);

        // Half a second to come to rest; from then on the position has to hold.
        e.RunSeconds(0.5f);
        var stopped = fp.transform.position;
        e.RunSeconds(0.5f);
        Assert.True(Vector3.Distance(stopped, fp.transform.position) < 0.001f, "stops when the key is let go");

        // W and D together walk diagonally at the same speed, not faster.
        Input.Feed.KeyDown(KeyCode.W);
        // Adding the two directions without limiting the length would give 2 × √2 = 2.83 units a
        // second instead of 2.
        Input.Feed.KeyDown(KeyCode.D);
        e.RunSeconds(1f);
        var c = fp.transform.position;
        e.RunSeconds(1f);
        var d = fp.transform.position;
        Input.Feed.KeyUp(KeyCode.W);
        Input.Feed.KeyUp(KeyCode.D);
        var step = d - c;
        Assert.Equal(2f, new Vector2(step.X, step.Z).Length(), 1);
        // Each axis gets 2 / √2 = 1.41 of the step, so z should be near -1.41, well past the
        // limit.
        Assert.True(step.Z < -1f, "D strafes to the right of +X, towards -Z");

        // The joystick input walks as well.
        fp.moveInput = new Vector2(0, 0.5f);
        // Half a push gives half the speed, 0.5 × 2 = 1 unit a second along +X. The value is set
        // once and still walks the player in the second second, unlike lookInput, which is used up
        // by one frame.
        e.RunSeconds(1f);
        var f = fp.transform.position;
        e.RunSeconds(1f);
        Assert.Equal(1f, fp.transform.position.X - f.X, 1);
    }

    [Fact]
    public void Mouse_and_touch_look_turn_the_body_and_pitch_the_head_within_limits()
    {
        FirstPersonController fp = null!;
        using var e = TestEngine.Start(() =>
        {
            Level.Floor();
            fp = Player(Vector3.Zero);
        });
        e.Tick();
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        Assert.False(Cursor.visible);

        // Sensitivity 2: a tenth of a degree per pixel times 2.
        Input.Feed.MouseMove(new Vector2(450, 0));
        // 450 pixels × 0.1 × 2 = 90 degrees to the right, from +Z to +X.
        e.Tick();
        Assert.Equal(90f, fp.transform.eulerAngles.Y, 1);
        Assert.True(Vector3.Distance(fp.transform.forward, Vector3.UnitX) < 0.01f);

        Input.Feed.MouseMove(new Vector2(0, 100)); // up
        e.Tick();
        // 100 pixels × 0.2 = 20 degrees, and a negative pitch looks up. The forward y of the head
        // is then sin 20 = 0.34, just over the limit below.
        Assert.Equal(-20f, fp.pitch, 2);
        Assert.True(fp.head!.forward.Y > 0.3f, "looks up");
        // 5000 pixels down would be 1000 degrees, so the pitch must stop at its limit of 80.
        Input.Feed.MouseMove(new Vector2(0, -5000));
        e.Tick();
        Assert.Equal(80f, fp.pitch, 2);
        Assert.Equal(0f, fp.transform.eulerAngles.X, 2); // the body itself never tips

        fp.SetSensitivity(1f);
        // lookInput takes the same path as the mouse: -300 × 0.1 × 1 = -30 degrees, from 90 to 60.
        // The frame that applies it also resets it to zero, so the next tick must not turn the
        // body again.
        fp.lookInput = new Vector2(-300, 0);
        e.Tick();
        Assert.Equal(60f, fp.transform.eulerAngles.Y, 1);
        Assert.Equal(Vector2.Zero, fp.lookInput);
        e.Tick();
        Assert.Equal(60f, fp.transform.eulerAngles.Y, 1); // consumed once
    }

    [Fact]
    public void SetMovement_holds_the_player_and_frees_the_cursor()
    {
        FirstPersonController fp = null!;
        using var e = TestEngine.Start(() =>
        {
            Level.Floor();
            fp = Player(Vector3.Zero);
        });
        e.RunSeconds(0.5f);
        var start = fp.transform.position;

        // Turns off both walking and looking. The key and the mouse movement fed next must have no
        // effect, although W stays down.
        fp.SetMovement(false, false);
        Input.Feed.KeyDown(KeyCode.W);
        Input.Feed.MouseMove(new Vector2(300, 300));
        e.RunSeconds(1f);
        Assert.True(Vector3.Distance(start, fp.transform.position) < 0.001f);
        Assert.Equal(0f, fp.transform.eulerAngles.Y, 2);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        Assert.True(Cursor.visible);

        // Only walking comes back. W is still held, so the player sets off without a new key
        // press, while the yaw stays at 0 because looking is still off.
        fp.canWalk = true;
        e.RunSeconds(1f);
        Assert.True(fp.transform.position.Z - start.Z > 1f);
        Assert.Equal(0f, fp.transform.eulerAngles.Y, 2);
        Input.Feed.KeyUp(KeyCode.W);
    }

    /// <summary>
    /// Each angle is (push - 0.1) / 0.9 × 120 degrees a second × 0.5 s, with the dead zone and
    /// speed that the test sets. A push of 0.3 gives 2/9 × 60 = 13.3 degrees.
    /// </summary>
    public static TheoryData<float, float, bool, float, float> Sticks => new()
    {
        // right stick x, y, inverted → degrees turned (yaw to the right) and pitched (negative looks up) in 0.5 s
        { 1f, 0f, false, 60f, 0f },      // fully right: 120 degrees a second
        { 0f, 0.3f, false, 0f, -40f / 3f }, // up, 0.3 of the way: 2/9 of the way past the dead zone, so 2/9 of the speed
        { 0f, 0.3f, true, 0f, 40f / 3f },   // inverted, the same push looks down
        { 0.05f, 0f, false, 0f, 0f },    // within the dead zone: nothing
    };

    /// <summary>The pad's right stick turns the view at its own speed, past its dead zone and shaped by its curve.</summary>
    [Theory]
    [MemberData(nameof(Sticks))]
    public void The_right_stick_looks_at_its_own_speed_past_its_dead_zone(float x, float y, bool inverted, float yaw, float pitch)
    {
        FirstPersonController fp = null!;
        using var e = TestEngine.Start(() =>
        {
            Level.Floor();
            fp = Player(Vector3.Zero);
            // The rows of Sticks are worked out from these values, so change both together. A
            // curve of 1 keeps the response linear past the dead zone.
            fp.stickSpeed = 120f;
            fp.stickDeadZone = 0.1f;
            fp.stickCurve = 1f;
            fp.stickInvertY = inverted;
        });
        e.RunSeconds(0.5f);
        Input.Feed.PadConnected();
        Input.Feed.PadStick(right: true, new Vector2(x, y));
        // The stick turns the view for as long as it is held out, so this half second is the time
        // in the expected angles.
        e.RunSeconds(0.5f);
        Input.Feed.PadStick(right: true, Vector2.Zero);
        float turned = fp.transform.eulerAngles.Y;
        float pitched = fp.head!.localEulerAngles.X;
        // A small negative angle can read back as nearly a full turn, such as 346.7 for -13.3, so
        // values above 180 are brought below zero first. Comparing whole degrees leaves room for a
        // frame's worth of timing.
        Assert.Equal(yaw, turned > 180f ? turned - 360f : turned, 0);
        Assert.Equal(pitch, pitched > 180f ? pitched - 360f : pitched, 0);
    }

    [Fact]
    public void Placed_by_code_the_player_stands_there_at_once_and_line_casts_hit_it()
    {
        FirstPersonController fp = null!;
        using var e = TestEngine.Start(() =>
        {
            // A raised platform with its top at 9.5 + 0.5 = 10, reaching from x = 8 to 14 and from
            // z = 6 to 12.
            Level.Box("Floor", new Vector3(11, 9.5f, 9), new Vector3(6, 1, 6));
            Level.Floor();
            fp = Player(Vector3.Zero);
        });
        e.RunSeconds(1f);

        fp.transform.position = new Vector3(11, 10, 9);
        fp.transform.eulerAngles = new Vector3(0, -181, 0);
        // The line cast comes before any tick, so the new pose has to be handed to the physics
        // world here.
        P.SyncTransforms();
        // The line runs one unit above the feet and ends on the player's axis, so it meets the
        // capsule's surface just before its end.
        Assert.True(P.Linecast(new Vector3(11, 11, 5), new Vector3(11, 11, 9), out var hit));
        Assert.Same(fp.capsule, hit.collider);
        Assert.True(hit.collider.CompareTag("Player"));
        e.Tick();
        // Eyes at 10 + 1.6. The smoothing between physics steps must not apply to a jump, or the
        // head would be seen travelling from the old place.
        Assert.True(Vector3.Distance(fp.head!.position, new Vector3(11, 11.6f, 9)) < 0.01f, "the view jumps with the body");

        e.RunSeconds(2f);
        Assert.InRange(fp.transform.position.Y, 9.98f, 10.01f);
        Assert.True(fp.transform.forward.Z < -0.99f);
        // For so small an angle the sine is close to the angle in radians: 0.01745 × 57.3 = 1
        // degree.
        Assert.Equal(1f, fp.transform.forward.X * 57.3f, 0); // yaw -181: a degree past -Z, towards +X
    }

    [Fact]
    public void Head_glides_between_physics_steps()
    {
        FirstPersonController fp = null!;
        using var e = TestEngine.Start(() =>
        {
            Level.Floor();
            fp = Player(Vector3.Zero);
        });
        e.RunSeconds(0.5f);
        Input.Feed.KeyDown(KeyCode.W);
        e.RunSeconds(1f);

        // 60 frames a second over 50 steps a second: the body jumps 4 cm on most frames and not at all on
        // every sixth; the head moves by nearly the same amount every frame.
        var deltas = new List<float>();
        float last = fp.head!.position.Z;
        for (int i = 0; i < 60; i++)
        {
            e.Tick();
            deltas.Add(fp.head.position.Z - last);
            last = fp.head.position.Z;
        }
        Input.Feed.KeyUp(KeyCode.W);
        // 2 / 60 = 3.3 cm a frame. A frame in which the head stands still gives 0 and falls far
        // outside the 20 percent margin.
        float expected = 2f / 60f;
        Assert.All(deltas, d => Assert.InRange(d, expected * 0.8f, expected * 1.2f));
    }

    [Fact]
    public void Player_pushes_a_loose_crate_and_the_crate_reports_the_contact()
    {
        FirstPersonController fp = null!;
        Rigidbody crate = null!;
        ContactProbe probe = null!;
        using var e = TestEngine.Start(() =>
        {
            Level.Floor();
            fp = Player(Vector3.Zero);
            crate = Level.Crate("Crate", new Vector3(0, 0.25f, 2f), mass: 2f);
            // Half the new height is 0.25, the height of the centre, so the crate starts resting
            // on the floor.
            crate.GetComponent<BoxCollider>()!.size = new Vector3(0.5f, 0.5f, 0.5f);
            probe = crate.gameObject.AddComponent<ContactProbe>();
        });
        e.RunSeconds(1f);
        // The crate has touched the floor by now. The probe adds one name per collision, so
        // skipping this many leaves only contacts made after the walk begins.
        int before = probe.collisions;

        Input.Feed.KeyDown(KeyCode.W);
        e.RunSeconds(3f);
        Input.Feed.KeyUp(KeyCode.W);
        Assert.True(crate.transform.position.Z > 3f, $"crate at {crate.transform.position}");
        Assert.Contains("Player", probe.others.Skip(before));
    }
}

/// <summary>
/// Walks over ground that rises or falls and under a low ceiling, with the feet compared to the
/// height worked out for the place where the player stands.
/// </summary>
public class FirstPersonGroundTests
{
    [Theory]
    [InlineData("step", 0.1f)]
    [InlineData("step", 0.2f)]
    [InlineData("ramp", 20f)]
    [InlineData("ramp", 35f)]
    public void Walks_up_low_steps_and_ramps_and_stands_still_on_them(string kind, float size)
    {
        FirstPersonController fp = null!;
        // Gives the expected height of the feet for a given z. It is set in the callback because
        // its formula depends on the kind of ground.
        Func<float, float> surface = null!;
        using var e = TestEngine.Start(() =>
        {
            Level.Floor(40f);
            if (kind == "step")
            {
                // Centred at half its height, so its top is at size. It starts at z = 8 - 6 = 2,
                // where the height function switches.
                Level.Box("Step", new Vector3(0, size / 2, 8), new Vector3(10, size, 12));
                surface = z => z > 2f ? size : 0f;
            }
            else
            {
                // A slab pivoting about its centre at z = 6, rising towards +z.
                var ramp = Level.Box("Ramp", new Vector3(0, 0, 6), new Vector3(4, 0.2f, 10));
                // A negative turn about X lifts the +z end, just as a negative pitch looks up.
                ramp.transform.rotation = Mathf.Euler(-size, 0, 0);
                // The top face lies 0.1 from the slab's centre plane, which is 0.1 / cos measured
                // straight up. At 20 degrees and z = 7 the terms below add up to 0.364 + 0.106 +
                // 0.019 = 0.49.
                float t = MathF.Tan(size * Mathf.Deg2Rad), c = MathF.Cos(size * Mathf.Deg2Rad);
                // The round foot of the capsule touches a slope off-centre, r (1/cos - 1) above the surface.
                surface = z => MathF.Max(0f, (z - 6f) * t + 0.1f / c) + 0.3f * (1f / c - 1f);
            }
            fp = FirstPersonController.CreatePlayer("Player", Vector3.Zero);
        });
        e.RunSeconds(0.5f);

        Input.Feed.KeyDown(KeyCode.W);
        // At most 9 units, which stops the player on the slope, short of the upper end near z = 10
        // at 35 degrees.
        e.RunSeconds(4.5f);
        Input.Feed.KeyUp(KeyCode.W);
        e.RunSeconds(0.5f);
        var p = fp.transform.position;
        Assert.True(p.Z > 6f, $"got only to {p}");
        Assert.InRange(p.Y - surface(p.Z), -0.03f, 0.03f);
        Assert.True(fp.isGrounded);

        // On a slope this catches slow creeping downhill once the key is released.
        e.RunSeconds(2f);
        Assert.True(Vector3.Distance(p, fp.transform.position) < 0.001f, $"drifted from {p} to {fp.transform.position}");
    }

    [Fact]
    public void Walks_down_a_ramp_without_leaving_it()
    {
        FirstPersonController fp = null!;
        using var e = TestEngine.Start(() =>
        {
            Level.Floor(40f);
            var ramp = Level.Box("Ramp", new Vector3(0, 1.5f, 6), new Vector3(4, 0.2f, 10));
            ramp.transform.rotation = Mathf.Euler(-20, 0, 0);
            // The ramp's top is at about 2.9 here, so the player drops a short way onto it, facing
            // downhill.
            fp = FirstPersonController.CreatePlayer("Player", new Vector3(0, 3.2f, 9.5f), yaw: 180f);
        });
        e.RunSeconds(1f);
        Assert.True(fp.isGrounded);

        Input.Feed.KeyDown(KeyCode.W);
        int airborne = 0;
        // 90 frames cover about 3 units, from z = 9.5 to 6.5, so the whole walk stays on the ramp.
        // Every frame is checked, as a short hop would be over by the end.
        for (int i = 0; i < 90; i++)
        {
            e.Tick();
            if (!fp.isGrounded) airborne++;
        }
        Input.Feed.KeyUp(KeyCode.W);
        Assert.True(fp.transform.position.Z < 7f);
        Assert.Equal(0, airborne);
    }

    [Fact]
    public void Crouching_lowers_the_eyes_and_the_walk_and_standing_waits_for_room_above()
    {
        FirstPersonController fp = null!;
        using var e = TestEngine.Start(() =>
        {
            Level.Floor(60f);
            // A low shelf to crawl under: its underside 1.2 above the floor, from x = 4 on.
            Level.Box("Shelf", new Vector3(8, 1.3f, 0), new Vector3(8, 0.2f, 4));
            fp = FirstPersonController.CreatePlayer("Player", Vector3.Zero, 90f);   // facing +X, towards the shelf
        });
        e.RunSeconds(0.5f);

        // wantCrouch is the wish and isCrouched the actual state. They part when there is no room
        // to stand.
        fp.wantCrouch = true;
        e.RunSeconds(0.5f);
        Assert.True(fp.isCrouched);
        Assert.Equal(fp.crouchHeadHeight, fp.head!.position.Y - fp.transform.position.Y, 2);
        Assert.Equal(fp.crouchHeight, fp.capsule.height);

        // Half the walk, under the shelf.
        Input.Feed.KeyDown(KeyCode.W);
        var a = fp.transform.position;
        e.RunSeconds(6f);
        Input.Feed.KeyUp(KeyCode.W);
        var b = fp.transform.position;
        // Crouched, the player covers about 1 unit a second. The lower limit allows for the time
        // it takes to get going.
        Assert.InRange((b.X - a.X) / 6f, 0.9f, 1.01f);
        Assert.True(b.X > 5f, $"did not get under the shelf ({b.X})");

        // Under it, letting go keeps the body crouched; out in the open it stands.
        fp.wantCrouch = false;
        e.RunSeconds(0.5f);
        Assert.True(fp.isCrouched);
        fp.transform.rotation = Mathf.Euler(0, -90, 0);
        Input.Feed.KeyDown(KeyCode.W);
        // At the crouched pace this leads from about x = 6 back past the shelf's edge at x = 4,
        // where the pending wish to stand can take effect.
        e.RunSeconds(3f);
        Input.Feed.KeyUp(KeyCode.W);
        e.RunSeconds(0.5f);
        Assert.False(fp.isCrouched);
        Assert.Equal(1.6f, fp.head!.position.Y - fp.transform.position.Y, 2);

        // A sprint scales the walk.
        fp.speedScale = 1.5f;
        fp.transform.rotation = Mathf.Euler(0, 180, 0);
        Input.Feed.KeyDown(KeyCode.W);
        e.RunSeconds(0.5f);
        var c = fp.transform.position;
        e.RunSeconds(1f);
        Input.Feed.KeyUp(KeyCode.W);
        // 2 × 1.5 = 3 units in the measured second. Facing -Z makes z fall, hence start minus end.
        Assert.Equal(3f, c.Z - fp.transform.position.Z, 1);
    }
}
