using System.Numerics;
using Duskward.Game.Interaction;
using Duskward.Platform;

namespace Duskward.Game.Tests.Interaction;

/// <summary>Writes its id to the test's call list when touched.</summary>
internal sealed class Touched : Component, IInteractable
{
    private static readonly AsyncLocal<List<string>> s_calls = new();
    public static List<string> Calls => s_calls.Value ??= new();
    public string id = "";
    public void OnInteract() => Calls.Add(id);
}

public class TouchInteractionTests
{
    public TouchInteractionTests()
    {
        Screen.width = 1280;
        Screen.height = 720;
        Touched.Calls.Clear();
    }

    /// <summary>
    /// A camera looking down +z at a box straight ahead whose near face is <paramref name="distance"/> away. The
    /// box carries "A" and a disabled "B", a child with "Child" and an inactive child with "Hidden"; it hangs under a
    /// holder with "Holder" (no collider). A bare box with no interactable lies to the left, an on-screen button at
    /// the bottom left.
    /// </summary>
    private static TouchInteraction Scene(float distance, bool byLoop)
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 1, 0);
        cam.nearClipPlane = 0.01f;
        var touch = cam.gameObject.AddComponent<TouchInteraction>();
        touch.playerCam = cam;
        touch.loopTouchDetection = byLoop;

        var holder = new GameObject("Holder");
        holder.AddComponent<Touched>().id = "Holder";
        var box = new GameObject("Box");
        box.transform.SetParent(holder.transform, false);
        box.transform.position = new Vector3(0, 1, 0.01f + distance + 0.1f);
        box.AddComponent<BoxCollider>().size = new Vector3(1, 1, 0.2f);
        box.AddComponent<Touched>().id = "A";
        var b = box.AddComponent<Touched>();
        b.id = "B";
        b.enabled = false;
        GameObject.CreateChild("Child", box.transform, Vector3.Zero).AddComponent<Touched>().id = "Child";
        var hidden = GameObject.CreateChild("Hidden", box.transform, Vector3.Zero);
        hidden.AddComponent<Touched>().id = "Hidden";
        hidden.SetActive(false);

        var bare = new GameObject("Bare");
        var r = cam.ScreenPointToRay(Bare);
        bare.transform.position = r.origin + r.direction * 2f;
        bare.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);

        var canvas = new GameObject("Controls").AddComponent<Canvas>();
        var button = new GameObject("Button");
        button.transform.SetParent(canvas.transform, false);
        var rt = button.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(300, 300);
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        return touch;
    }

    private static readonly Vector2 Ahead = new(640, 360);
    private static readonly Vector2 Empty = new(1200, 700);   // up and to the right: nothing there
    private static readonly Vector2 Bare = new(200, 360);
    private static readonly Vector2 OnButton = new(40, 40);

    private const string Hit = "A B Child";

    // Mode, distance of the box, what each frame's fingers do, and the interactions called (in order).
    // Fingers: "bN@place" begins finger N there, "eN" lifts it; a frame's touch list is in finger order.
    public static TheoryData<string, bool, float, string[], string> Cases => new()
    {
        // The object's interactables, enabled or not, then its active children's; never its parent's.
        { "a tap on the box", true, 2f, ["b1@ahead"], Hit },
        { "by count too", false, 2f, ["b1@ahead"], Hit },
        // Reach: 2.9 units is within the default range of 3, 3.5 is not.
        { "2.9 units away", true, 2.9f, ["b1@ahead"], Hit },
        { "3.5 units away", true, 3.5f, ["b1@ahead"], "" },
        { "3.5 units away, by count", false, 3.5f, ["b1@ahead"], "" },
        // A finger held on the joystick and a second finger tapping, the tap last in the list.
        { "held joystick finger, tap by loop", true, 2f, ["b1@button", "", "b2@ahead"], Hit },
        { "held joystick finger, tap by count", false, 2f, ["b1@button", "", "b2@ahead"], Hit },
        // Two fingers beginning together, the first over the box: by loop the box reacts, by count only the
        // second (over nothing) is tried.
        { "two fingers at once by loop", true, 2f, ["b1@ahead b2@empty"], Hit },
        { "two fingers at once by count", false, 2f, ["b1@ahead b2@empty"], "" },
        // The newest touch did not begin in this frame: nothing, even though an older one did.
        { "only an older touch began, by loop", true, 2f, ["b2@empty", "b1@ahead"], "" },
        { "only an older touch began, by count", false, 2f, ["b2@empty", "b1@ahead"], "" },
        // Holding or dragging never repeats the interaction.
        { "held finger", true, 2f, ["b1@ahead", "", "", "e1", ""], Hit },
        // A collider without interactables does nothing, and being a hit it ends the search; by loop only a miss
        // lets a later touch of the frame be tried.
        { "bare box", true, 2f, ["b1@bare"], "" },
        { "bare box then the box, by loop", true, 2f, ["b1@bare b2@ahead"], "" },
        { "a miss then the box, by loop", true, 2f, ["b1@empty b2@ahead"], Hit },
        // A touch on an on-screen control is the control's, not the level's.
        { "on a button", true, 2f, ["b1@button"], "" },
        { "on a button, by count", false, 2f, ["b1@button"], "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void What_a_touch_reaches(string _, bool byLoop, float distance, string[] frames, string expected)
    {
        using var e = TestEngine.Start(() => Scene(distance, byLoop));
        var feed = Input.Feed;
        feed.TouchScreen = true;
        e.Tick();
        foreach (var frame in frames)
        {
            foreach (var act in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                int finger = act[1] - '0';
                if (act[0] == 'e') { feed.EndTouch(finger); continue; }
                feed.BeginTouch(finger, act[3..] switch
                {
                    "ahead" => Ahead,
                    "empty" => Empty,
                    "bare" => Bare,
                    _ => OnButton,
                });
            }
            e.Tick();
        }
        Assert.Equal(expected, string.Join(' ', Touched.Calls));
        Assert.Equal(0, e.ErrorCount);
    }

    [Fact]
    public void Without_a_camera_a_beginning_touch_is_an_engine_error_and_play_goes_on()
    {
        using var e = TestEngine.Start(() => Scene(2f, true).playerCam = null);
        e.Tick();
        Input.Feed.TouchScreen = true;
        Input.Feed.BeginTouch(1, Ahead);
        e.Tick();
        Assert.Empty(Touched.Calls);
        Assert.Equal(1, e.ErrorCount);
        e.RunFrames(3);
        Assert.Equal(1, e.ErrorCount);   // only the frame the touch began in
    }

    [Fact]
    public void The_log_line_names_the_touch_index_without_a_space()
    {
        using var e = TestEngine.Start(() => Scene(2f, true));
        Log.Capture = new();
        Input.Feed.TouchScreen = true;
        Input.Feed.BeginTouch(1, Empty);
        Input.Feed.BeginTouch(2, Ahead);
        e.Tick();
        Assert.Equal(["Touche Begans at :0", "Touche Begans at :1"], Log.Capture.Select(l => l.text));
    }

    private static CrosshairGUI Crosshair(TouchInteraction touch)
    {
        var c = touch.gameObject.AddComponent<CrosshairGUI>();
        c.playerCam = touch.playerCam;
        c.default_CrossHair = new Texture2D(4, 4, "default");
        c.use_CrossHair = new Texture2D(4, 4, "use");
        return c;
    }

    // The box's distance, whether the cursor is locked and whether there is a touch screen, and the picture
    // drawn at the centre ("-" for none).
    [Theory]
    [InlineData(2f, true, false, "use")]
    [InlineData(3.5f, true, false, "default")]   // beyond the touch's reach: a touch would do nothing
    [InlineData(2f, false, false, "-")]          // free cursor: opening, pause, endings
    [InlineData(2f, true, true, "-")]            // a touch screen aims with the finger
    public void The_crosshair_says_whether_a_touch_at_the_centre_would_reach_something(float distance, bool locked, bool touchScreen, string picture)
    {
        using var e = TestEngine.Start(() => Crosshair(Scene(distance, true)));
        Cursor.lockState = locked ? CursorLockMode.Locked : CursorLockMode.None;
        Input.Feed.TouchScreen = touchScreen;
        e.RunFrames(2);
        var drawn = GUI.Commands.Where(c => c.Texture is not null).ToList();
        Assert.Equal(picture, drawn.Count == 0 ? "-" : drawn.Single().Texture!.name);
        if (drawn.Count == 1)
        {
            var r = drawn[0].Rect;
            Assert.Equal(new Vector2(640, 360), new Vector2(r.x + r.width / 2, r.y + r.height / 2));
        }
    }

    [Fact]
    public void In_play_the_use_key_and_a_click_touch_what_the_crosshair_is_on()
    {
        using var e = TestEngine.Start(() => Crosshair(Scene(2f, true)));
        Cursor.lockState = CursorLockMode.Locked;
        Input.Feed.MousePosition(new Vector2(10, 10));   // wherever the locked pointer was left
        e.Tick();
        Input.Feed.TapKey(KeyCode.F);
        e.RunFrames(2);
        Assert.Equal(Hit, string.Join(' ', Touched.Calls));
        Input.Feed.MouseButton(0, true);
        Input.Feed.MouseButton(0, false);
        e.RunFrames(2);
        Assert.Equal(Hit + " " + Hit, string.Join(' ', Touched.Calls));
    }
}
