/*
 * Drives the native window from tests and checks what comes out: pixels of saved screenshots, text
 * widths, glyph atlases, window position and size. A test usually starts an engine, opens a
 * WindowHost or calls WindowHost.Run on that engine, and then reads back the PNG through ReadPng
 * and judges it with Brightness. Label and QuitAfter are small components that give the engine
 * something to draw or a reason to stop. WindowFact puts the tests on the window thread, because
 * the raylib calls made directly here need the thread that owns the window. Screenshots go to a
 * temporary folder that lives as long as the test instance.
 */
using Duskward.Host;
using Duskward.Sample;
using Duskward.Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Duskward.Host.Tests;

[Collection(ProcessWide.Name)]
public sealed unsafe class WindowHostTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for a test, so the GUID gives it a folder of its own and a
    /// picture left by an earlier run cannot be read by mistake.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "duskward-host-" + Guid.NewGuid().ToString("N"));

    public WindowHostTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Only an IOException is swallowed, so a file still held open leaves the folder behind
        // instead of failing a test that has passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>The screenshot's pixels, rows from the top.</summary>
    private static RL.Color[,] ReadPng(string path, out int width, out int height)
    {
        var img = LoadImage(path);
        // raylib reports a failed load as an empty image rather than an exception, so the width is
        // checked before the pixels are touched.
        Assert.True(img.Width > 0, $"{path} is not a readable PNG");
        width = img.Width;
        height = img.Height;
        // This is unmanaged memory laid out row by row, so pixel (x, y) is at y * width + x. It is
        // copied into a managed array because the pointer is dead after UnloadImageColors; note
        // that the result is indexed [y, x].
        var colors = LoadImageColors(img);
        var px = new RL.Color[height, width];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) px[y, x] = colors[y * width + x];
        UnloadImageColors(colors);
        UnloadImage(img);
        return px;
    }

    /// <summary>
    /// Takes the strongest channel, so a saturated colour counts as bright: (200, 0, 0) gives 200,
    /// where an average would give 66.
    /// </summary>
    private static int Brightness(RL.Color c) => Math.Max(c.R, Math.Max(c.G, c.B));

    [WindowFact]
    public void The_sample_room_after_120_frames_is_a_lit_picture_with_its_caption()
    {
        string shot = Path.Combine(_dir, "room.png");
        using var engine = DemoRoom.Start();
        // The fixed step makes 120 frames exactly two seconds of game time, however fast the
        // machine draws them.
        Assert.True(WindowHost.Run(engine, new WindowOptions { ScreenshotPath = shot, Frames = 120, FixedDeltaTime = 1f / 60 }));
        Assert.Equal(0, engine.ErrorCount);

        var px = ReadPng(shot, out int w, out int h);
        Assert.Equal((1280, 720), (w, h));
        var distinct = new HashSet<uint>();
        int lit = 0;
        // Every fourth pixel in both directions gives 320 x 180 = 57,600 samples, so the lit
        // threshold of 1000 asks for a little under 2% of the picture.
        for (int y = 0; y < h; y += 4)
            for (int x = 0; x < w; x += 4)
            {
                var c = px[y, x];
                // Packs the three channels into one number so that the set counts colours; alpha
                // is left out.
                distinct.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                if (Brightness(c) > 60) lit++;
            }
        Assert.True(distinct.Count > 500, $"only {distinct.Count} colours: not a lit scene");
        Assert.True(lit > 1000, $"only {lit} sampled pixels are lit");

        // The caption sits centred above the bottom edge, light on dark.
        int captionInk = 0;
        // A strip 300 pixels wide and 34 high, rows 650 to 683 of 720. The threshold of 200 bright
        // pixels is about 2% of it, enough for thin letters.
        for (int y = h - 70; y < h - 36; y++)
            for (int x = w / 2 - 150; x < w / 2 + 150; x++)
                if (Brightness(px[y, x]) > 150) captionInk++;
        Assert.True(captionInk > 200, $"caption not drawn ({captionInk} bright pixels)");
    }

    private sealed class Label : Component
    {
        /// <summary>
        /// Static because AddComponent creates the component without arguments; a test must set
        /// both before the engine draws its first frame.
        /// </summary>
        public static string Text = "";
        public static float Size = 20;
        private readonly GUIStyle _style = new() { alignment = TextAnchor.UpperLeft };

        protected override void OnGUI()
        {
            // Set on every call because Size changes between cases. The cast drops fractions, so
            // sizes should be whole for the drawn and the measured text to agree.
            _style.fontSize = (int)Size;
            _style.normal.textColor = Color.white;
            GUI.Label(new Rect(100, 100, 1000, 200), Text, _style);
        }
    }

    [WindowFact]
    public void Text_is_drawn_as_wide_as_it_is_measured()
    {
        foreach (var (text, size) in new[] { ("Árvíztűrő tükörfúrógép — „Őrizd!” …", 20f), ("Zażółć gęślą jaźń; Œuvre, ß", 34f), ("Wide WWW mmm", 64f) })
        {
            string shot = Path.Combine(_dir, "text.png");
            Label.Text = text;
            Label.Size = size;
            using var engine = TestEngine.Start(() => new GameObject("Label").AddComponent<Label>());
            float measured;
            using (var host = WindowHost.Open(new WindowOptions { ScreenshotPath = shot, Frames = 2 }))
            {
                Assert.True(host.RunEngine(engine));
                // Must be read while the host is open: the window's measurer is in place only
                // until the host is disposed, as the type check after the block shows.
                measured = UiDrawList.Measurer.Width(text, size, false);
                // The line height is a fixed multiple of the size, compared to three decimals:
                // size 20 gives 23.28.
                Assert.Equal(size * 1.164f, UiDrawList.Measurer.LineHeight(size), 3);
            }
            Assert.IsType<EstimatedTextMeasurer>(UiDrawList.Measurer);   // given back when the window closes

            var px = ReadPng(shot, out int w, out _);
            // The extremes start inside out, so if no pixel is bright enough right stays below
            // left and the next assertion reports an empty picture.
            int left = int.MaxValue, right = -1, top = int.MaxValue, bottom = -1;
            // The scan starts ten rows above the label's top edge, so text drawn slightly too high
            // is found and fails the range check on top.
            for (int y = 90; y < 300; y++)
                for (int x = 0; x < w; x++)
                    if (Brightness(px[y, x]) > 100) { left = Math.Min(left, x); right = Math.Max(right, x); top = Math.Min(top, y); bottom = Math.Max(bottom, y); }
            Assert.True(right > left, "nothing drawn");
            // Both end columns hold ink, hence the + 1.
            int ink = right - left + 1;
            // Ink is a little narrower than the advances (side bearings), never wider.
            Assert.InRange(ink, measured - size * 0.5f, measured + 2);
            // For size 20 these three ranges are: left 100 to 106, top 100 to 112, bottom 112 to
            // 124. Together they pin the text to the upper left corner of the label's rectangle.
            Assert.InRange(left, 100, 100 + size * 0.3f);
            Assert.InRange(top, 100, 100 + size * 0.6f);
            Assert.InRange(bottom, 100 + size * 0.6f, 100 + size * 1.2f);
        }
    }

    [WindowFact]
    public void The_font_atlases_hold_every_character_they_were_asked_for()
    {
        using var engine = TestEngine.Start(() => { });
        // Declared after the engine, so it is disposed first: the window closes while the engine
        // still exists.
        using var host = WindowHost.Open(new WindowOptions());
        foreach (var (size, bold) in new[] { (14f, false), (30f, true), (90f, false) })
        {
            var font = host.Text.FontFor(size, bold, out _);
            foreach (int cp in TextRenderer.Characters)
                Assert.Equal(cp, font.Glyphs[GetGlyphIndex(font, cp)].Value);
        }
    }

    [WindowFact]
    public void An_atlas_made_for_the_texts_holds_their_letters_and_is_made_whole_when_another_letter_turns_up()
    {
        using var engine = TestEngine.Start(() => { });
        using var host = WindowHost.Open(new WindowOptions { Texts = () => ["Café"] });
        // A second renderer given no texts serves as the reference: widths from the reduced atlas
        // must equal its widths, so leaving letters out may not change the layout.
        using var whole = new TextRenderer(Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts"));
        var text = host.Text;
        // The reduced atlas keeps the characters outside U+00A0 to U+017F and, from inside that
        // range, only those the texts use. Café brings in é (U+00E9), which the count skips, so
        // one is added.
        int letters = TextRenderer.Characters.Count(c => c < 0xA0 || c > 0x17F) + 1;   // and the é

        // Measured (the layout's way) or drawn first, at two sizes and styles.
        foreach (var (size, bold, drawn) in new[] { (14f, false, false), (30f, true, true) })
        {
            Assert.Equal(letters, text.GlyphsHeld(size, bold));
            Assert.Equal(whole.Width("Café", size, bold), text.Width("Café", size, bold));
            // Taken after the first measurement, so the comparisons below count only atlases made
            // from here on.
            int made = text.AtlasesMade;
            text.Width("日本", size, bold);                        // not in any atlas: nothing to make again
            Assert.Equal(made, text.AtlasesMade);

            if (drawn)
            {
                // Drawing needs a begun frame. In this case Draw is the first to meet ç, which
                // Café did not bring in, so it triggers the rebuild; in the other case the Width
                // call below does.
                BeginDrawing();
                text.Draw("Français", 10, 10, size, bold, new Color(1, 1, 1, 1));
                EndDrawing();
            }
            Assert.Equal(whole.Width("Français", size, bold), text.Width("Français", size, bold));
            // Exactly one new atlas in both cases: when Draw has already made it, the Width call
            // above finds ç and makes no second one.
            Assert.Equal(made + 1, text.AtlasesMade);
            Assert.Equal(TextRenderer.Characters.Count, text.GlyphsHeld(size, bold));
        }
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_is_reported_as_a_failure()
    {
        using var engine = TestEngine.Start(() => new GameObject("Camera").AddComponent<Camera>());
        Log.Capture = new();
        string blocked = Path.Combine(_dir, "file");
        // An ordinary file now stands where the screenshot path needs a folder, so the write must
        // fail whatever the user's rights are.
        File.WriteAllText(blocked, "");
        bool ok = WindowHost.Run(engine, new WindowOptions { ScreenshotPath = Path.Combine(blocked, "shot.png"), Frames = 1 });
        Assert.False(ok);
        Assert.Contains(Log.Capture!, l => l.level == LogLevel.Error && l.text.Contains("screenshot"));
    }

    [WindowFact]
    public void The_frame_count_and_a_quit_both_end_the_run_and_the_window_sets_the_screen_size()
    {
        using var engine = TestEngine.Start(() => new GameObject("Quitter").AddComponent<QuitAfter>());
        using var host = WindowHost.Open(new WindowOptions { Width = 640, Height = 360 });
        // No Frames is given, so the quit raised during frame 5 has to end the run; that frame
        // still counts, hence FramesRun is 5.
        host.RunEngine(engine);
        Assert.Equal(5, host.FramesRun);
        Assert.Equal((640, 360), (Screen.width, Screen.height));
        // The host is still open here, so it is the end of RunEngine, not the closing of the
        // window, that detaches the engine.
        Assert.Null(engine.Host);
    }

    [WindowFact]
    public void A_window_opened_again_at_another_size_lies_wholly_on_its_monitor()
    {
        using var engine = TestEngine.Start(() => { });
        using (WindowHost.Open(new WindowOptions { Width = 320, Height = 240 }))
            SetWindowPosition(600, 400);   // a small window, away from the corner
        foreach (var (w, h) in new[] { (1280, 720), (800, 600) })
        {
            using var host = WindowHost.Open(new WindowOptions { Width = w, Height = h });
            int m = GetCurrentMonitor();
            // Window positions are in desktop coordinates; subtracting the monitor's origin makes
            // the bounds check hold on a second monitor too.
            var at = GetWindowPosition() - GetMonitorPosition(m);
            Assert.Equal((w, h), (GetRenderWidth(), GetRenderHeight()));
            Assert.True(at.X >= 0 && at.Y >= 0 && at.X + w <= GetMonitorWidth(m) && at.Y + h <= GetMonitorHeight(m),
                $"a {w}x{h} window at {at} runs off the {GetMonitorWidth(m)}x{GetMonitorHeight(m)} monitor");
        }
    }

    private sealed class QuitAfter : Component
    {
        protected override void Update()
        {
            if (Time.frameCount == 5) Application.Quit();
        }
    }
}
