/*
 * Checks how RenderFrame turns the running scene into what a frame needs: a view-projection
 * matrix, sorted opaque and transparent lists, chosen lights, shadow casters, fog and clear
 * colour. The usual path is to fill a scene in the callback of TestEngine.Start, call Build, and
 * read the results off the frame's fields. Build takes no scene argument: it finds the camera,
 * renderers, lights and RenderSettings through the engine, so the engine must be started before
 * it. Some tests change the scene and build the same frame again, with an engine tick in between
 * where an object was destroyed. The cone test needs no scene and calls SpotReaches directly, and
 * a second class measures that repeated builds allocate no memory.
 */
using System.Numerics;
using Duskward.Platform;

namespace Duskward.Platform.Tests.Rendering;

public class RenderFrameTests
{
    private const int W = 1280, H = 720;

    /// <summary>
    /// Yaw is in degrees about the vertical axis; at 0 the camera looks along +Z, which is why the
    /// scenes here put visible things at positive Z.
    /// </summary>
    private static Camera CameraAt(Vector3 position, float yaw = 0)
    {
        var go = new GameObject("Camera");
        go.transform.position = position;
        go.transform.eulerAngles = new Vector3(0, yaw, 0);
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// The cube has sides of 1 centred on the position, so one at z = 6 reaches from 5.5 to 6.5.
    /// The distances in the tests below count on those half-unit faces.
    /// </summary>
    private static MeshRenderer Cube(string name, Vector3 position)
    {
        var go = Primitives.Create(PrimitiveType.Cube, name);
        go.transform.position = position;
        return go.GetComponent<MeshRenderer>()!;
    }

    /// <summary>
    /// The light keeps its default rotation, so a spot or directional light shines along +Z until
    /// the caller turns it. The spot angle is also left to the caller.
    /// </summary>
    private static Light LightAt(LightType type, Vector3 position, float range = 10, float intensity = 1)
    {
        var go = new GameObject(type + " light");
        go.transform.position = position;
        var l = go.AddComponent<Light>();
        l.type = type;
        l.range = range;
        l.intensity = intensity;
        return l;
    }

    /// <summary>
    /// Takes the point through the frame's matrix as a row vector and divides by W, giving screen
    /// coordinates from -1 to 1 with Y up. The point has to lie in front of the camera: at W = 0
    /// the division fails, and behind it the signs turn over.
    /// </summary>
    private static Vector3 Ndc(RenderFrame f, Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), f.viewProjection);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    /// <summary>
    /// Keeps the order of the list, so comparing the names checks the sorting as well as the
    /// selection.
    /// </summary>
    private static string[] Names(List<DrawItem> items) => items.Select(i => i.renderer.name).ToArray();

    /// <summary>
    /// The probe points are built from the camera's own forward and right, so the same expectations
    /// hold at each yaw. The turn of -181 degrees goes just past half a circle, where world X and Z
    /// have both changed sign relative to the screen.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-181f)]
    public void The_left_handed_world_keeps_its_sides_on_screen(float yaw)
    {
        using var e = TestEngine.Start(() => CameraAt(new Vector3(2, 1, -3), yaw));
        var f = new RenderFrame();
        Assert.True(f.Build(W, H));
        var t = Camera.main!.transform;
        var ahead = t.position + t.forward * 5;

        var centre = Ndc(f, ahead);
        Assert.Equal(0f, centre.X, 4);
        Assert.Equal(0f, centre.Y, 4);
        Assert.InRange(centre.Z, -1f, 1f);
        Assert.True(Ndc(f, ahead + t.right).X > 0.1f, "the camera's right is the screen's right");
        Assert.True(Ndc(f, ahead + Vector3.UnitY).Y > 0.1f, "up is up");
        Assert.True(Ndc(f, ahead + t.forward * 10).Z > centre.Z, "farther is deeper");
        // Depth starts at -1 on the near plane, not at 0. A projection with a 0 to 1 depth range
        // would pass the looser range check above and fail here.
        Assert.Equal(-1f, Ndc(f, t.position + t.forward * Camera.main.nearClipPlane).Z, 3);
    }

    /// <summary>
    /// Projects each triangle of a cube and compares its turning direction on screen with whether
    /// its normal points at the camera. The camera stands off to the right and above so that three
    /// faces show at once.
    /// </summary>
    [Fact]
    public void Faces_turned_to_the_camera_wind_clockwise_on_screen()
    {
        // The host culls counter-clockwise screen triangles; this is what makes that right.
        using var e = TestEngine.Start(() => { CameraAt(new Vector3(1.2f, 1f, 0)); Cube("Box", new Vector3(0, 0, 4)); });
        var f = new RenderFrame();
        f.Build(W, H);
        var item = Assert.Single(f.opaque);
        var v = item.mesh.vertices; var n = item.mesh.normals; var tris = item.mesh.triangles;
        int front = 0, back = 0;
        for (int i = 0; i < tris.Length; i += 3)
        {
            var a = Ndc(f, Vector3.Transform(v[tris[i]], item.model));
            var b = Ndc(f, Vector3.Transform(v[tris[i + 1]], item.model));
            var c = Ndc(f, Vector3.Transform(v[tris[i + 2]], item.model));
            // Twice the triangle's area, negative when it winds clockwise with Y up. For a = (0,
            // 0), b = (0, 1), c = (1, 0) it is 0 * 0 - 1 * 1 = -1, and going up, then right, then
            // back is clockwise.
            float signedArea = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
            // The normal can be used without a transform only because this cube is moved but
            // neither turned nor scaled.
            var worldNormal = n[tris[i]];
            var toCamera = new Vector3(1.2f, 1f, 0) - Vector3.Transform(v[tris[i]], item.model);
            bool facing = Vector3.Dot(worldNormal, toCamera) > 0;
            // Triangles seen edge-on have almost no area and no reliable sign, so those facing
            // away are checked only above a small threshold.
            if (facing) { Assert.True(signedArea < 0, $"triangle {i / 3} faces the camera but winds counter-clockwise"); front++; }
            else if (Math.Abs(signedArea) > 1e-6f) { Assert.True(signedArea > 0); back++; }
        }
        // Each face is two triangles. The eye at x = 1.2 and y = 1 is beyond the cube's right and
        // top faces at 0.5, so three faces show and three do not. Both counts being 6 also proves
        // that no triangle was passed over as edge-on.
        Assert.Equal(6, front);   // front, right and top faces
        Assert.Equal(6, back);
        Assert.False(item.mirrored);
    }

    [Fact]
    public void Only_visible_renderers_of_the_camera_are_drawn_nearest_first()
    {
        MeshRenderer behind = null!, disabled = null!, inactive = null!, noFilter = null!, otherLayer = null!, far = null!, near = null!;
        using var e = TestEngine.Start(() =>
        {
            var cam = CameraAt(Vector3.Zero);
            // Clears bit 8 of the mask and leaves the others set, so only the cube put on layer 8
            // is hidden from this camera.
            cam.cullingMask = ~(1 << 8);
            far = Cube("Far", new Vector3(0, 0, 20));
            near = Cube("Near", new Vector3(1, 0, 3));
            behind = Cube("Behind", new Vector3(0, 0, -5));
            disabled = Cube("Disabled", new Vector3(0, 0, 6));
            disabled.enabled = false;
            inactive = Cube("Inactive", new Vector3(0, 0, 7));
            inactive.gameObject.SetActive(false);
            var bare = new GameObject("NoFilter");
            bare.transform.position = new Vector3(0, 0, 5);
            noFilter = bare.AddComponent<MeshRenderer>();
            otherLayer = Cube("OtherLayer", new Vector3(0, 0, 8));
            otherLayer.gameObject.layer = 8;
            Cube("BeyondFarPlane", new Vector3(0, 0, 2000));
        });
        var f = new RenderFrame();
        f.Build(W, H);
        Assert.Equal(new[] { "Near", "Far" }, Names(f.opaque));
        // Counts what the view itself rejects: the cube behind the camera and the one beyond the
        // far plane. The disabled, inactive, filterless and masked-out ones are not drawn either,
        // but do not add to this number.
        Assert.Equal(2, f.culled);
        Assert.True(near.isVisible);
        Assert.False(behind.isVisible);

        inactive.gameObject.SetActive(true);
        disabled.enabled = true;
        // The tick between destroying the object and building lets the engine finish the removal.
        // The two revived cubes then sort by distance, at 6 and 7, after the one at 3.
        EngineObject.Destroy(far.gameObject);
        e.Tick();
        f.Build(W, H);
        Assert.Equal(new[] { "Near", "Disabled", "Inactive" }, Names(f.opaque));
    }

    [Fact]
    public void Blended_materials_come_after_the_opaque_ones_farthest_first()
    {
        using var e = TestEngine.Start(() =>
        {
            CameraAt(Vector3.Zero);
            foreach (var (name, z) in new[] { ("GlassNear", 3f), ("GlassFar", 9f), ("Wall", 12f) })
            {
                var r = Cube(name, new Vector3(0, 0, z));
                // A queue of 3000 moves a cube to the transparent list. The wall stays opaque only
                // because each cube made here has a material of its own; with one shared between
                // them, this line would move the wall too.
                if (name.StartsWith("Glass")) r.sharedMaterial!.renderQueue = 3000;
            }
        });
        var f = new RenderFrame();
        f.Build(W, H);
        Assert.Equal(new[] { "Wall" }, Names(f.opaque));
        Assert.Equal(new[] { "GlassFar", "GlassNear" }, Names(f.transparent));
    }

    /// <summary>
    /// Twelve lamps stand at z = 3, 7, 11 and so on to 47, made farthest first so that creation
    /// order cannot pass for sorting. The eight kept run from 3 to 31. The disabled lamp and the
    /// one of zero intensity at z = 1 would take the first places if they were counted.
    /// </summary>
    [Fact]
    public void The_eight_point_lights_nearest_the_camera_are_kept()
    {
        using var e = TestEngine.Start(() =>
        {
            CameraAt(Vector3.Zero);
            for (int i = 11; i >= 0; i--) LightAt(LightType.Point, new Vector3(0, 0, 3 + i * 4), range: 2);
            LightAt(LightType.Point, new Vector3(0, 0, -50), range: 2);                 // behind, out of view
            LightAt(LightType.Point, new Vector3(0, 0, 1), range: 2).enabled = false;
            LightAt(LightType.Point, new Vector3(0, 0, 1), range: 2, intensity: 0);
        });
        var f = new RenderFrame();
        f.Build(W, H);
        Assert.Equal(8, f.pointLightCount);
        for (int i = 0; i < 8; i++) Assert.Equal(3 + i * 4, f.pointLights[i].position.Z, 3);
    }

    /// <summary>The static pieces in the torch's light go into the shadow map as one joined mesh; what moves goes
    /// on its own. Taking a static piece away (or adding one) joins them again without it.</summary>
    [Fact]
    public void Static_casters_are_joined_into_one_and_joined_again_when_one_goes()
    {
        var statics = new List<MeshRenderer>();
        MeshRenderer moving = null!;
        using var e = TestEngine.Start(() =>
        {
            RenderSettings.shadows = ShadowQuality.Low;
            CameraAt(Vector3.Zero);
            LightAt(LightType.Spot, Vector3.Zero, range: 20).spotAngle = 90;
            for (int i = 0; i < 6; i++)
            {
                // The pieces stand side by side with centres from x = -2.5 to 2.5, so together
                // they span -3 to 3.
                var r = Cube("Piece " + i, new Vector3(i - 2.5f, 0, 6));
                r.gameObject.isStatic = true;
                statics.Add(r);
            }
            moving = Cube("Moving", new Vector3(0, 1, 4));
        });
        var f = new RenderFrame();
        f.Build(W, H);
        int cube = Primitives.GetMesh(PrimitiveType.Cube).triangleCount;
        Assert.Equal(2, f.shadowCasters.Count);
        Assert.Contains(f.shadowCasters, c => c.renderer == moving);
        var joined = f.shadowCasters.Single(c => c.renderer != moving).mesh;
        Assert.Equal(6 * cube, joined.triangleCount);
        // In world space: the joined mesh spans the six pieces.
        Assert.Equal(new Vector3(-3f, -0.5f, 5.5f), joined.bounds.min);
        Assert.Equal(new Vector3(3f, 0.5f, 6.5f), joined.bounds.max);

        // With nothing changed, the second build must hand back the very same mesh object, not an
        // equal one: joining is done once and kept until the set of static pieces changes.
        f.Build(W, H);
        Assert.Same(joined, f.shadowCasters.Single(c => c.renderer != moving).mesh);

        EngineObject.Destroy(statics[5].gameObject);
        e.RunFrames(1);
        f.Build(W, H);
        var again = f.shadowCasters.Single(c => c.renderer != moving).mesh;
        Assert.Equal(5 * cube, again.triangleCount);
        // The piece destroyed was the last, which covered x from 2 to 3, so the joined mesh now
        // ends at 2.
        Assert.Equal(2f, again.bounds.max.X, 4);
    }

    [Fact]
    public void The_spot_light_on_the_camera_wins_over_a_nearer_one()
    {
        Light flashlight = null!;
        using var e = TestEngine.Start(() =>
        {
            var cam = CameraAt(Vector3.Zero);
            LightAt(LightType.Spot, new Vector3(0, 0, 0.5f));
            flashlight = LightAt(LightType.Spot, Vector3.Zero, range: 15);
            // Parented without keeping the world pose; the local position set next is then an
            // offset from the camera, and the light turns with it.
            flashlight.transform.SetParent(cam.transform, false);
            flashlight.transform.localPosition = new Vector3(0.2f, -0.2f, 0);
            flashlight.spotAngle = 60;
            flashlight.color = new Color(1, 0.9f, 0.8f);
            flashlight.intensity = 2;
            var sun = LightAt(LightType.Directional, Vector3.Zero);
            sun.transform.eulerAngles = new Vector3(90, 0, 0);
        });
        var f = new RenderFrame();
        f.Build(W, H);
        Assert.True(f.hasSpot);
        Assert.Equal(15f, f.spot.range);
        // The frame stores colour already multiplied by intensity: (1, 0.9, 0.8) * 2. The spot
        // angle is the full width of the cone, so 60 degrees gives an outer cosine of 30.
        Assert.Equal(new Vector3(2, 1.8f, 1.6f), f.spot.color);
        Assert.Equal(MathF.Cos(30 * Mathf.Deg2Rad), f.spot.cosOuter, 5);
        Assert.True(f.spot.cosInner > f.spot.cosOuter);
        Assert.True(f.hasDirectional);
        Assert.Equal(-1f, f.directional.direction.Y, 4);

        // With the flashlight off, the next build falls back to the other spot, recognised by its
        // z of 0.5 where the flashlight had 0.
        flashlight.enabled = false;
        f.Build(W, H);
        Assert.True(f.hasSpot);
        Assert.Equal(0.5f, f.spot.position.Z, 4);
    }

    /// <summary>
    /// Bit i of a mesh's mask stands for entry i of the frame's point lights. Reach is measured to
    /// the nearest point of the box, not its centre: the floor's centre is over 4 from lamp A,
    /// whose range is 2, yet the floor is lit.
    /// </summary>
    [Fact]
    public void Each_mesh_is_given_only_the_lights_that_reach_its_box()
    {
        using var e = TestEngine.Start(() =>
        {
            CameraAt(Vector3.Zero);
            // Unit cubes along the view; lamps of range 2 beside some of them.
            Cube("Lit by A", new Vector3(-3, 0, 6));
            Cube("Lit by A and B", new Vector3(0, 0, 6));
            Cube("Dark", new Vector3(3, 0, 12));
            var floor = Cube("Floor", new Vector3(0, -1, 10));
            floor.transform.localScale = new Vector3(20, 0.1f, 20);
            Cube("Far below", new Vector3(0, -4, 6));
            LightAt(LightType.Point, new Vector3(-1.5f, 0, 6), range: 2);   // A: 1 from the middle cube's face
            LightAt(LightType.Point, new Vector3(1.4f, 0, 6), range: 1);    // B: 0.9 from it, 2.9 from the first
        });
        var f = new RenderFrame();
        f.Build(W, H);
        Assert.Equal(2, f.pointLightCount);
        // The order of the lamps in the frame is not assumed, so A is looked up by its negative x.
        // With exactly two lamps, B has the other index.
        int a = Array.FindIndex(f.pointLights, p => p.position.X < 0), b = 1 - a;
        var masks = f.opaque.ToDictionary(i => i.renderer.name, i => i.pointLightMask);
        Assert.Equal(1 << a, masks["Lit by A"]);
        Assert.Equal((1 << a) | (1 << b), masks["Lit by A and B"]);
        Assert.Equal(0, masks["Dark"]);
        Assert.Equal(0, masks["Far below"]);
        Assert.Equal((1 << a) | (1 << b), masks["Floor"]);   // its top is 0.95 below both lamps
    }

    // spot light at the origin looking along +Z, 60 degrees wide, range 10; a box's centre and half-size → reached
    public static TheoryData<Vector3, float, bool> SpotCases => new()
    {
        { new Vector3(0, 0, 5), 0.5f, true },          // on the axis
        { new Vector3(0, 0, -3), 0.5f, false },        // behind the light
        { new Vector3(0, 0, -0.3f), 0.5f, true },      // around the light itself
        { new Vector3(0, 0, 10.8f), 0.5f, false },     // beyond the range
        { new Vector3(0, 0, 10.3f), 0.5f, true },      // its near face inside the range
        { new Vector3(5, 0, 5), 0.5f, false },         // 45 degrees off the axis, outside the 30-degree cone
        { new Vector3(3.4f, 0, 5), 0.5f, true },       // just outside the cone, but its corner is inside
        { new Vector3(0, 6, 5), 0.5f, false },         // above the cone
    };

    /// <summary>
    /// Compares the box, not just its centre, with cone and range. In the case at x = 3.4 the
    /// centre is about 34 degrees off the axis, outside the 30-degree cone, but the corner at (2.9,
    /// 5.5) is at about 28 and counts as reached.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpotCases))]
    public void A_spot_light_reaches_the_boxes_in_its_cone_and_range(Vector3 center, float half, bool reached)
    {
        var spot = new SpotLightData
        {
            position = Vector3.Zero, direction = Vector3.UnitZ, range = 10,
            cosOuter = MathF.Cos(30 * Mathf.Deg2Rad), cosInner = MathF.Cos(10 * Mathf.Deg2Rad),
        };
        // Bounds takes a full size, so the half-size of the case is doubled.
        Assert.Equal(reached, RenderFrame.SpotReaches(spot, new Bounds(center, new Vector3(half * 2))));
    }

    /// <summary>
    /// The box's near face is 3.5 from the eye and the floor's top 1.6, so the floor goes first.
    /// Sorting by centres, 4 against 20, would turn the order round.
    /// </summary>
    [Fact]
    public void Opaque_meshes_go_nearest_point_first_so_a_floor_underfoot_comes_before_a_far_box()
    {
        using var e = TestEngine.Start(() =>
        {
            CameraAt(new Vector3(0, 1.6f, 0));
            Cube("Box", new Vector3(0, 1.6f, 4));
            var floor = Cube("Floor", new Vector3(0, -0.05f, 20));
            floor.transform.localScale = new Vector3(40, 0.1f, 40);   // its centre is 20 away, its top 1.6 below the eye
        });
        var f = new RenderFrame();
        f.Build(W, H);
        Assert.Equal(new[] { "Floor", "Box" }, Names(f.opaque));
    }

    // asked for → the render scale the frame is drawn at
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.75f, 0.75f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.9f, 1f)]      // between two steps: the nearer
    [InlineData(0.6f, 0.5f)]
    [InlineData(0.2f, 0.5f)]    // beyond the steps: the last one
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void The_render_scale_is_one_of_its_steps_and_outlasts_a_scene_reset(float asked, float drawn)
    {
        using var e = TestEngine.Start(() => CameraAt(Vector3.Zero));
        // Set before the reset on purpose: the frame must still use the asked scale afterwards. It
        // is snapped to 1, 0.75 or 0.5; 0.6 is 0.1 from 0.5 and 0.15 from 0.75, so it becomes 0.5.
        // NaN ends up at full scale.
        RenderSettings.renderScale = asked;
        RenderSettings.Reset();   // as the next scene's build does
        var f = new RenderFrame();
        f.Build(W, H);
        Assert.Equal(drawn, f.renderScale);
    }

    /// <summary>
    /// Build reports false but still leaves the frame usable: the list is empty and the clear
    /// colour is set, so a caller can clear the screen without a camera.
    /// </summary>
    [Fact]
    public void No_camera_means_nothing_to_draw_and_a_black_screen()
    {
        using var e = TestEngine.Start(() => Cube("Box", Vector3.Zero));
        var f = new RenderFrame();
        Assert.False(f.Build(W, H));
        Assert.Empty(f.opaque);
        Assert.Equal(Color.black, f.clearColor);
    }

    /// <summary>
    /// The camera's red background is ignored at first, because without a sky the fog colour fills
    /// the screen and distant things fade into it. Only the solid colour flag makes the background
    /// count.
    /// </summary>
    [Fact]
    public void Fog_ambient_and_clear_colour_come_from_the_settings_and_camera()
    {
        using var e = TestEngine.Start(() =>
        {
            var cam = CameraAt(Vector3.Zero);
            cam.backgroundColor = Color.red;
            RenderSettings.ambientLight = new Color(0.05f, 0.05f, 0.1f);
            RenderSettings.fog = true;
            RenderSettings.fogMode = FogMode.Linear;
            RenderSettings.fogColor = new Color(0.02f, 0.02f, 0.03f);
            RenderSettings.fogStartDistance = 2;
            RenderSettings.fogEndDistance = 14;
        });
        var f = new RenderFrame();
        f.Build(W, H);
        Assert.True(f.fog);
        Assert.Equal(FogMode.Linear, f.fogMode);
        Assert.Equal(14f, f.fogEnd);
        Assert.Equal(new Color(0.05f, 0.05f, 0.1f), f.ambient);
        Assert.Equal(new Color(0.02f, 0.02f, 0.03f), f.clearColor);   // no sky: the fog colour

        Camera.main!.clearFlags = CameraClearFlags.SolidColor;
        f.Build(W, H);
        Assert.Equal(Color.red, f.clearColor);
    }

    /// <summary>
    /// A negative scale on one axis turns the mesh inside out, so its front faces wind the other
    /// way on screen and would be culled as back faces. The unscaled cube in the winding test shows
    /// the flag off.
    /// </summary>
    [Fact]
    public void A_mirroring_scale_is_flagged_so_the_winding_can_be_turned()
    {
        using var e = TestEngine.Start(() =>
        {
            CameraAt(Vector3.Zero);
            Cube("Mirrored", new Vector3(0, 0, 5)).transform.localScale = new Vector3(-1, 1, 1);
        });
        var f = new RenderFrame();
        f.Build(W, H);
        Assert.True(Assert.Single(f.opaque).mirrored);
    }
}

/// <summary>
/// xUnit does not run the tests of one collection at the same time as each other.
/// </summary>
[Collection(ProcessWide.Name)]
public class RenderFrameAllocationTests
{
    [Fact]
    public void Preparing_frames_allocates_nothing_once_warmed_up()
    {
        using var e = TestEngine.Start(() =>
        {
            var cam = new GameObject("Camera").AddComponent<Camera>();
            var torch = new GameObject("Torch");
            torch.transform.SetParent(cam.transform, false);
            torch.AddComponent<Light>().type = LightType.Spot;
            for (int i = 0; i < 40; i++)
            {
                var go = Primitives.Create(i % 2 == 0 ? PrimitiveType.Cube : PrimitiveType.Sphere);
                // Rows of seven, x from -3 to 3 and z from 3 to 8. Of the forty shapes eight are
                // blended, and ten get a lamp above them, more than the eight a frame keeps, so
                // sorting and light selection both have real work.
                go.transform.position = new Vector3(i % 7 - 3, 0, 3 + i / 7);
                if (i % 5 == 0) go.GetComponent<MeshRenderer>()!.sharedMaterial!.renderQueue = 3000;
                if (i % 4 == 0) new GameObject("Lamp") { }.AddComponent<Light>().transform.position = go.transform.position + Vector3.UnitY;
            }
        });
        var f = new RenderFrame();
        // The first builds may allocate while lists grow, meshes are made and code is compiled.
        // They have to come before the first reading of the counter.
        for (int i = 0; i < 3; i++) { e.Tick(); f.Build(1280, 720); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            // Turning a degree each time changes what is in view and how it sorts, so the builds
            // cannot pass by repeating the same frame. The turn is inside the measured stretch and
            // must not allocate either.
            Camera.main!.transform.Rotate(new Vector3(0, 1, 0));
            f.Build(1280, 720);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty success: a frame with nothing in it would also allocate nothing.
        Assert.True(f.opaque.Count > 20 && f.transparent.Count > 3 && f.pointLightCount == 8 && f.hasSpot);
    }
}
