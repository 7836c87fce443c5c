/*
 * Checks how the main camera is picked among several and how screen points, rays and world points
 * convert into one another. MakeCamera builds cameras in the callback of TestEngine.Start, and the
 * tests then mostly reach them through the static Camera.main, so the engine has to be started
 * first and stay alive until the asserts are done. Screen.width and Screen.height are static as
 * well, so the conversion tests set them before asking for a ray.
 */
using System.Numerics;
using Duskward.Platform;

namespace Duskward.Platform.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Yaw is in degrees about Y; with the defaults the camera stands at the origin and looks along
    /// +Z.
    /// </summary>
    private static Camera MakeCamera(string name, float depth, Vector3 position = default, float yaw = 0)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.eulerAngles = new Vector3(0, yaw, 0);
        var c = go.AddComponent<Camera>();
        c.depth = depth;
        return c;
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Main_is_the_enabled_camera_of_highest_depth()
    {
        Camera low = null!, high = null!, higherOff = null!, inactive = null!;
        using var e = TestEngine.Start(() =>
        {
            low = MakeCamera("Low", -1);
            high = MakeCamera("High", 5);
            higherOff = MakeCamera("Off", 10);
            higherOff.enabled = false;
            inactive = MakeCamera("Inactive", 20);
            inactive.gameObject.SetActive(false);
        });
        // Depths 20 and 10 are out, one by its inactive object and one by its disabled component,
        // so two cameras count and 5 beats -1.
        Assert.Same(high, Camera.main);
        Assert.Equal(2, Camera.allCamerasCount);

        high.gameObject.SetActive(false);
        Assert.Same(low, Camera.main);
        // No tick runs between these switches and the reads, so Camera.main has to follow them at
        // once.
        higherOff.enabled = true;
        Assert.Same(higherOff, Camera.main);

        EngineObject.Destroy(higherOff.gameObject);
        e.Tick();
        Assert.Same(low, Camera.main);
        low.enabled = false;
        Assert.Null(Camera.main);
    }

    [Fact]
    public void Cameras_of_an_engine_that_was_shut_down_are_gone()
    {
        // The old camera has depth 100 against 0, so it would win if it outlived its engine.
        using (TestEngine.Start(() => MakeCamera("Old", 100))) { }
        using var e = TestEngine.Start(() => MakeCamera("New", 0));
        Assert.Equal("New", Camera.main!.name);
    }

    /// <summary>
    /// The expected x and z are the sine and cosine of the yaw: sin(-181°) = 0.01745 and cos(-181°)
    /// = -0.99985.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]     // yaw 0 looks along +Z
    [InlineData(90f, 1f, 0f, 0f)]    // yaw 90 looks along +X
    [InlineData(-181f, 0.01745f, 0f, -0.99985f)]
    public void The_screen_centre_ray_runs_along_the_view_axis(float yaw, float x, float y, float z)
    {
        using var e = TestEngine.Start(() => MakeCamera("Cam", 0, new Vector3(1, 2, 3), yaw));
        Screen.width = 1280; Screen.height = 720;
        var cam = Camera.main!;
        var ray = cam.ScreenPointToRay(new Vector3(640, 360, 0));
        AssertClose(new Vector3(x, y, z), ray.direction);
        // The ray starts on the near plane, not at the camera's own position.
        AssertClose(new Vector3(1, 2, 3) + ray.direction * cam.nearClipPlane, ray.origin);
    }

    [Fact]
    public void Screen_points_have_their_origin_at_the_bottom_left()
    {
        using var e = TestEngine.Start(() => MakeCamera("Cam", 0));
        Screen.width = 800; Screen.height = 600;
        var cam = Camera.main!;
        cam.fieldOfView = 90;
        // The top-right corner: up by tan(45°) = 1 and right by the aspect ratio, per unit ahead.
        var d = cam.ScreenPointToRay(new Vector3(800, 600, 0)).direction;
        AssertClose(Vector3.Normalize(new Vector3(800f / 600f, 1, 1)), d);
        // The middle of the bottom edge: with y = 0 at the top this ray would rise instead of dip.
        var low = cam.ScreenPointToRay(new Vector3(400, 0, 0)).direction;
        Assert.True(low.Y < 0);
    }

    [Fact]
    public void World_to_screen_inverts_the_screen_ray()
    {
        using var e = TestEngine.Start(() => MakeCamera("Cam", 0, new Vector3(-3, 1.6f, 4), 37));
        Screen.width = 1280; Screen.height = 720;
        var cam = Camera.main!;
        // Pitch on top of the yaw of 37 keeps the view axes off the world axes, so a swapped axis
        // or sign shows up.
        cam.transform.Rotate(new Vector3(20, 0, 0));
        foreach (var p in new[] { new Vector2(10, 20), new Vector2(640, 360), new Vector2(1200, 700) })
        {
            var world = cam.ScreenPointToRay(p).GetPoint(7f);
            // Z carries the depth that ScreenToWorldPoint needs below to get back to the same
            // world point.
            var back = cam.WorldToScreenPoint(world);
            Assert.Equal(p.X, back.X, 2);
            Assert.Equal(p.Y, back.Y, 2);
            Assert.True(back.Z > 0);
            AssertClose(world, cam.ScreenToWorldPoint(back), 1e-3f);
        }
        // For a point behind the camera only the sign of Z is checked, and that is how a caller
        // can tell it from one in view.
        var behind = cam.transform.position - cam.transform.forward * 5;
        Assert.True(cam.WorldToScreenPoint(behind).Z < 0);
    }
}
