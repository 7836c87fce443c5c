using System.Diagnostics;
using System.Numerics;
using Duskward.Platform;
using Duskward.Platform.Ads;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Duskward.Host;

/// <summary>How the desktop window runs.</summary>
public sealed class WindowOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    /// <summary>The size was given on the command line: the size the player's settings remember does not replace it.</summary>
    public bool SizeGiven { get; set; }
    public string Title { get; set; } = "Duskward";
    /// <summary>When set, the last frame is saved there as a PNG.</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>Frames to run before quitting; null runs until the window is closed or the game quits.
    /// The screenshot is of the last frame run, or of the frame in which the game asked to quit.</summary>
    public int? Frames { get; set; }
    /// <summary>Game time per frame; null uses the measured time (at most 0.1 s).</summary>
    public float? FixedDeltaTime { get; set; }
    /// <summary>Frame rate cap; null follows <see cref="Application.targetFrameRate"/> (0 or below: no cap).</summary>
    public int? FrameRate { get; set; }
    /// <summary>When set, feeds the input instead of the window's keyboard and mouse: called before each frame,
    /// false ends the run (after one more frame, so a screenshot can be of it).</summary>
    public Func<bool>? Drive { get; set; }
    /// <summary>Writes raylib's own log lines (warnings and errors) to the console.</summary>
    public bool RaylibLog { get; set; }
    /// <summary>The texts the game can show in its language, asked for when a scene comes in: the glyph atlases then
    /// hold only ASCII, punctuation, symbols and the accented letters of these (any other comes in when first met).
    /// Null: atlases hold every character.</summary>
    public Func<IEnumerable<string>>? Texts { get; set; }
}

/// <summary>
/// The desktop window: runs the engine's frames, draws them with raylib and feeds the window's input in.
/// F11 and Alt+Enter toggle fullscreen; closing the window quits the game.
/// <code>WindowHost.Run(engine, new WindowOptions { ScreenshotPath = "shot.png", Frames = 120 });</code>
/// The engine must have started its first scene.
/// </summary>
public sealed class WindowHost : IFrameHost, IDisposable
{
    private readonly WindowOptions _options;
    private readonly GpuResources _gpu;
    private readonly LitShader _lit;
    private readonly SceneDrawer _scene;
    private readonly TextRenderer _text;
    private readonly UiDrawer _ui;
    private readonly AdOverlay _ads;
    private readonly InputBridge _input = new();
    private readonly RenderFrame _frame = new();
    private readonly ITextMeasurer _previousMeasurer;
    private bool _inFrame, _isFullscreen, _disposed;
    private int _appliedFrameRate = int.MinValue;
    private bool _lastFrame;
    private long _scenesDrawn;
    private bool _screenshotFailed;

    public RenderFrame LastFrame => _frame;

    /// <summary>What the last frame shown made (bits: a program warmed, a glyph atlas, meshes or textures
    /// uploaded, the light map), for the frame probe to say why a frame was slow.</summary>
    public int MadeThisFrame { get; private set; }

    internal const int MadeProgram = 1, MadeAtlas = 2, MadeMeshes = 4, MadeTextures = 8;

    public static string DescribeMade(int made)
    {
        var parts = new List<string>();
        if ((made & MadeProgram) != 0) parts.Add("a shader program");
        if ((made & MadeAtlas) != 0) parts.Add("a glyph atlas");
        if ((made & MadeMeshes) != 0) parts.Add("mesh uploads");
        if ((made & MadeTextures) != 0) parts.Add("texture uploads");
        return string.Join(", ", parts);
    }

    private int _made, _meshesBefore, _texturesBefore, _atlasesBefore;
    public int DrawCalls => _scene.DrawCalls;
    public int FramesRun { get; private set; }

    internal GpuResources Gpu => _gpu;
    internal SceneDrawer Scene => _scene;
    internal TextRenderer Text => _text;

    /// <summary>Runs the engine in a window until it quits, the window closes or <see cref="WindowOptions.Frames"/>
    /// have run. Returns false only when a screenshot was asked for and could not be written.</summary>
    public static bool Run(Engine engine, WindowOptions? options = null)
    {
        using var host = Open(options ?? new WindowOptions());
        return host.RunEngine(engine);
    }

    /// <summary>Opens the window and loads the shader and fonts. Throws <see cref="NoDisplayException"/> when there is
    /// no display, and <see cref="InvalidOperationException"/> when no window can be made on it.</summary>
    public static WindowHost Open(WindowOptions options) => new(options);

    private WindowHost(WindowOptions options)
    {
        _options = options;
        SetTraceLogLevel(options.RaylibLog || Environment.GetEnvironmentVariable("DUSKWARD_RAYLIB_LOG") == "1" ? RL.TraceLogLevel.Warning : RL.TraceLogLevel.None);
        OpenOrReuseWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        ClickCatcher.Install();
        SetExitKey(RL.KeyboardKey.Null);   // Escape belongs to the game

        string assets = Path.Combine(AppContext.BaseDirectory, "Assets");
        _gpu = new GpuResources();
        _lit = new LitShader(Path.Combine(assets, "Shaders"));
        _scene = new SceneDrawer(_gpu, _lit);
        _text = new TextRenderer(Path.Combine(assets, "Fonts")) { Texts = options.Texts };
        _ui = new UiDrawer(_gpu, _text);
        _ads = new AdOverlay(_text);
        _previousMeasurer = UiDrawList.Measurer;
        UiDrawList.Measurer = _text;

        if (options.Fullscreen) Screen.fullScreen = true;
        else Screen.fullScreen = false;
        SyncWindowState();
    }

    // The native window outlives its hosts: it is made once per process and closed only by CloseForGood. Closing
    // and making GL windows again in one process lets the system's GL loader unload and reload its driver, after
    // which raylib's next window starts by calling into the unloaded library (seen under Xvfb with Mesa).
    private static bool s_windowOpen;

    private static void OpenOrReuseWindow(int width, int height, string title)
    {
        if (!s_windowOpen)
        {
            // Without a display raylib's window set-up goes on past its own failure and crashes the process.
            if (Display.Missing() is { } why) throw new NoDisplayException(why);
            try
            {
                // An OpenGL that says it makes raylib's kind of context is taken at its word; only one that does not
                // say so (or could not be asked) is tried with a hidden window first, which costs a second context.
                if (!Display.OffersCoreContexts() && WindowTrial.Fails() is { } failed)
                    throw new InvalidOperationException($"Could not open a window: {failed}.");
                SetConfigFlags(RL.ConfigFlags.ResizableWindow);
                InitWindow(width, height, title);
            }
            finally
            {
                Display.Release();   // the window holds its own connection now
            }
            if (!IsWindowReady())
                throw new InvalidOperationException("Could not open a window (is there a display?).");
            WindowIcon.Apply(Path.Combine(AppContext.BaseDirectory, "Assets", "Icons"));
            s_windowOpen = true;
            return;
        }
        SetWindowTitle(title);
        // The window is put where a new one would open, centred on its monitor: left where it was, a window grown
        // from a small one would run off the screen, and a pointer put in it would land outside.
        int monitor = GetCurrentMonitor();
        var centred = GetMonitorPosition(monitor) + new Vector2((GetMonitorWidth(monitor) - width) / 2, (GetMonitorHeight(monitor) - height) / 2);
        bool Placed() => GetRenderWidth() == width && GetRenderHeight() == height && GetWindowPosition() == centred;
        if (Placed()) return;
        SetWindowSize(width, height);
        SetWindowPosition((int)centred.X, (int)centred.Y);
        // Raylib takes the new size at once, but the window has it only once the window system says so, with its
        // events; until then the frame is drawn at the old size. A busy X server takes its time: a generous wait.
        var waited = Stopwatch.StartNew();
        while (!Placed() && waited.Elapsed < TimeSpan.FromSeconds(10))
        {
            BeginDrawing();
            EndDrawing();
        }
    }

    /// <summary>Closes the native window; the process makes no window after this.</summary>
    public static void CloseForGood()
    {
        if (!s_windowOpen) return;
        ClickCatcher.Uninstall();
        CloseWindow();
        s_windowOpen = false;
    }

    /// <summary>The frame loop for an engine whose first scene is loaded.</summary>
    public bool RunEngine(Engine engine)
    {
        engine.Host = this;
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        float dt = Engine.DefaultFrameDuration;
        try
        {
            while (true)
            {
                if (engine.QuitRequested)
                {
                    // The driver takes stock of the frame in which the game quit, as a headless run does.
                    _options.Drive?.Invoke();
                    break;
                }
                if (WindowShouldClose()) { engine.Quit(); break; }
                _lastFrame = _options.Frames is int n && FramesRun + 1 >= n;
                if (_options.Drive is { } drive && !drive()) engine.Quit();   // this frame is the last
                engine.Tick(dt);
                FramesRun++;
                if (_lastFrame) break;

                double now = clock.Elapsed.TotalSeconds;
                dt = _options.FixedDeltaTime ?? (float)Math.Clamp(now - last, 1e-4, 0.1);
                last = now;
            }
        }
        finally
        {
            if (engine.Host == this) engine.Host = null;
        }
        return !_screenshotFailed;
    }

    /// <summary>The window's part at the start of the engine's frame: size, fullscreen, frame rate, cursor, input.</summary>
    public void FeedInput()
    {
        bool alt = IsKeyDown(RL.KeyboardKey.LeftAlt) || IsKeyDown(RL.KeyboardKey.RightAlt);
        if (IsKeyPressed(RL.KeyboardKey.F11) || (alt && IsKeyPressed(RL.KeyboardKey.Enter)))
            Screen.ToggleByPlayer();
        SyncWindowState();
        SyncDisplay();
        Screen.width = Math.Max(1, GetScreenWidth());
        Screen.height = Math.Max(1, GetScreenHeight());
        // The player's cap (0: none) over the game's own target; a benchmark's own rate over both.
        int fps = _options.FrameRate ?? Screen.frameRateCap ?? Application.targetFrameRate;
        if (fps != _appliedFrameRate)
        {
            SetTargetFPS(fps > 0 ? fps : 0);
            _appliedFrameRate = fps;
        }
        // A window that never had the focus (a display without a window manager) counts as focused, and so does
        // a driven one (a scripted playthrough plays on whatever the person does meanwhile).
        bool focused = IsWindowFocused();
        _hadFocus |= focused;
        Application.isFocused = _options.Drive is not null || focused || !_hadFocus;
        if (_options.Drive is not null) return;   // the driver is the hand on the keys; the pointer stays the person's
        // The ads lie over the game, as on a phone: what the viewer does to them is theirs, and while a
        // full-screen ad is in front the game gets no input at all.
        bool adTookClick = _ads.HandleInput(Screen.width, Screen.height, _input.LeftPressed(), out bool adTookEscape);
        _input.ApplyCursor(free: AdNetworks.ApplicationPaused);
        if (!AdNetworks.ApplicationPaused) _input.Poll(Screen.height, adTookClick, adTookEscape ? KeyCode.Escape : KeyCode.None);
    }

    /// <summary>
    /// Fullscreen is a borderless window covering the monitor unless the player asks for exclusive fullscreen. The
    /// borderless one is made by hand (no decorations, the monitor's size, the top-left corner) rather than by
    /// handing the window to the monitor, which on some X servers leaves the display unusable for the next window;
    /// exclusive fullscreen does hand it over, at the video mode asked for, because that is what the player chose.
    /// </summary>
    private void SyncWindowState()
    {
        var mode = Screen.fullScreenMode;
        if (mode == _appliedMode) return;
        // Back to a window first, whichever way it filled the screen.
        if (_appliedMode == FullScreenMode.ExclusiveFullScreen && IsWindowFullscreen()) ToggleFullscreen();
        if (_appliedMode == FullScreenMode.FullScreenWindow) ClearWindowState(RL.ConfigFlags.UndecoratedWindow);
        if (_appliedMode != FullScreenMode.Windowed)
        {
            SetWindowSize(_windowedSize.w, _windowedSize.h);
            SetWindowPosition((int)_windowedPosition.X, (int)_windowedPosition.Y);
        }
        else
        {
            _windowedPosition = GetWindowPosition();
            _windowedSize = (GetScreenWidth(), GetScreenHeight());
        }
        int monitor = GetCurrentMonitor();
        if (mode == FullScreenMode.FullScreenWindow)
        {
            SetWindowState(RL.ConfigFlags.UndecoratedWindow);
            SetWindowPosition((int)GetMonitorPosition(monitor).X, (int)GetMonitorPosition(monitor).Y);
            SetWindowSize(GetMonitorWidth(monitor), GetMonitorHeight(monitor));
        }
        else if (mode == FullScreenMode.ExclusiveFullScreen)
        {
            var size = Screen.requestedResolution is { } r && Screen.resolutions.Any(m => m.width == r.width && m.height == r.height)
                ? r : new Resolution(GetMonitorWidth(monitor), GetMonitorHeight(monitor));
            SetWindowSize(size.width, size.height);
            ToggleFullscreen();
        }
        _appliedMode = mode;
        _isFullscreen = mode != FullScreenMode.Windowed;
        _appliedRequest = Screen.requestedResolution;
    }

    /// <summary>The rest of what the game asks of the window: its size while windowed, vertical sync, the place it
    /// had last time (once, and only where a monitor still is and the command line did not give a size); and what
    /// the window reports back: the monitor's modes and where the window is now.</summary>
    private void SyncDisplay()
    {
        int monitor = GetCurrentMonitor();
        if (monitor != _modesOf)
        {
            Screen.resolutions = VideoModes.Of(monitor);
            _modesOf = monitor;
        }
        if (!_placed && Screen.placementWanted is { } wanted)
        {
            _placed = true;
            if (!_options.SizeGiven && !_options.Fullscreen && _appliedMode == FullScreenMode.Windowed && wanted.monitor >= 0 && wanted.monitor < GetMonitorCount())
            {
                var at = GetMonitorPosition(wanted.monitor);
                int mw = GetMonitorWidth(wanted.monitor), mh = GetMonitorHeight(wanted.monitor);
                int w = Math.Clamp(wanted.width, 160, Math.Max(160, mw)), h = Math.Clamp(wanted.height, 120, Math.Max(120, mh));
                // Kept on that monitor even if it has shrunk since.
                int x = Math.Clamp(wanted.x, (int)at.X, (int)at.X + Math.Max(0, mw - w)), y = Math.Clamp(wanted.y, (int)at.Y, (int)at.Y + Math.Max(0, mh - h));
                SetWindowSize(w, h);
                SetWindowPosition(x, y);
                _appliedRequest = Screen.requestedResolution;
            }
        }
        if (_appliedMode == FullScreenMode.Windowed && Screen.requestedResolution != _appliedRequest)
        {
            _appliedRequest = Screen.requestedResolution;
            if (_appliedRequest is { } r && (r.width != GetScreenWidth() || r.height != GetScreenHeight()))
            {
                int mw = GetMonitorWidth(monitor), mh = GetMonitorHeight(monitor);
                SetWindowSize(Math.Min(r.width, Math.Max(160, mw)), Math.Min(r.height, Math.Max(120, mh)));
            }
        }
        if (Screen.vSync != _appliedVSync)
        {
            if (Screen.vSync) SetWindowState(RL.ConfigFlags.VSyncHint); else ClearWindowState(RL.ConfigFlags.VSyncHint);
            _appliedVSync = Screen.vSync;
        }
        if (_appliedMode == FullScreenMode.Windowed)
        {
            var p = GetWindowPosition();
            var now = new WindowPlacement((int)p.X, (int)p.Y, GetScreenWidth(), GetScreenHeight(), monitor);
            if (Screen.placement != now) Screen.placement = now;
        }
    }

    private FullScreenMode _appliedMode = FullScreenMode.Windowed;
    private Resolution? _appliedRequest;
    private bool _appliedVSync, _placed;
    private int _modesOf = -1;

    private bool _hadFocus;
    private Vector2 _windowedPosition;
    private (int w, int h) _windowedSize = (1280, 720);

    // ---------------------------------------------------------------- IFrameHost

    public void DrawScene()
    {
        BeginFrame();
        PrepareText();
        int width = GetScreenWidth(), height = GetScreenHeight();
        if (_frame.Build(width, height))
        {
            _scene.DrawShadows(_frame);
            if (_frame.renderScale < 1f && Target(width, height, _frame.renderScale) is { } target)
            {
                BeginTextureMode(target);
                DrawWorld(offscreen: true);
                EndTextureMode();
                // Scaled up to the window with filtering; the target's rows run from the bottom up.
                var tex = target.Texture;
                DrawTexturePro(tex, new RL.Rectangle(0, 0, tex.Width, -tex.Height), new RL.Rectangle(0, 0, width, height),
                    Vector2.Zero, 0f, new RL.Color(255, 255, 255, 255));
            }
            else DrawWorld(offscreen: false);
            PrepareMeshes();
        }
        else ClearBackground(new RL.Color(0, 0, 0, 255));
        _ui.DrawList(UiDrawList.Commands);
    }

    private Scene? _meshesScene;
    private Texture2D? _meshesMap;
    private readonly Queue<Platform.Mesh> _meshesToUpload = new();
    private bool _meshesLooked;
    /// <summary>Meshes put on the GPU ahead of need in a frame, at most.</summary>
    private const int MeshesPerFrame = 8;

    /// <summary>
    /// Puts every mesh the scene's renderers can draw on the GPU ahead of their first sight, hidden ones included,
    /// a few a frame after the frame's own drawing: when a scene comes in, once more when those are done (for what
    /// its first frames made), and again when its light map comes (the static house is then drawn with its baked
    /// meshes), so that walking into a room uploads nothing.
    /// </summary>
    private void PrepareMeshes()
    {
        var scene = Engine.Current?.ActiveScene;
        var map = _frame.lightmap;
        bool again = !ReferenceEquals(scene, _meshesScene) || !ReferenceEquals(map, _meshesMap);
        if (again) _meshesLooked = false;
        if (again || (_meshesToUpload.Count == 0 && !_meshesLooked))
        {
            _meshesLooked = !again;
            _meshesScene = scene;
            _meshesMap = map;
            _meshesToUpload.Clear();
            foreach (var r in EngineObject.FindObjectsOfType<MeshRenderer>(includeInactive: true))
            {
                if (DrawnMesh(r, map) is { } mesh) _meshesToUpload.Enqueue(mesh);
            }
            return;
        }
        int before = _gpu.Uploads.meshes;
        while (_gpu.Uploads.meshes - before < MeshesPerFrame && _meshesToUpload.TryDequeue(out var next))
            if (!next.IsDestroyed) _gpu.Mesh(next);
    }

    /// <summary>The mesh a renderer is drawn with, under the frame's light map or none; null when it draws nothing.</summary>
    internal static Platform.Mesh? DrawnMesh(MeshRenderer r, Texture2D? map)
    {
        var mesh = (map is not null ? r.bakedMesh : null) ?? r.Filter?.sharedMesh;
        return mesh is not null && !mesh.IsDestroyed && mesh.triangleData.Length > 0 ? mesh : null;
    }

    /// <summary>True while meshes of the scene are still to be put on the GPU ahead of need.</summary>
    internal bool PreparingMeshes => _meshesToUpload.Count > 0 || !_meshesLooked;

    private Scene? _facesScene;
    private int _facesHeight, _heightSeen, _heightHeld;
    private readonly HashSet<TextFace> _faces = new();
    private readonly Queue<TextFace> _facesToMake = new();
    /// <summary>Frames a new window height has to hold before the atlases for it are made (not on every frame of a drag).</summary>
    private const int HeightSettles = 10;

    /// <summary>
    /// Makes the glyph atlases of every face the scene's labels can show, hidden ones included, when a scene comes
    /// in and once the window has settled on a new height: one atlas a frame from the scene's second frame (the
    /// first makes those of the labels it shows), so that the level has them all within its opening and a screen
    /// shown in play makes none, while no single frame pays for them all.
    /// </summary>
    private void PrepareText()
    {
        var scene = Engine.Current?.ActiveScene;
        int height = GetScreenHeight();
        if (height != _heightSeen) { _heightSeen = height; _heightHeld = 0; }
        else if (_heightHeld < HeightSettles) _heightHeld++;
        bool newScene = !ReferenceEquals(scene, _facesScene);
        if (newScene || (height != _facesHeight && _heightHeld >= HeightSettles))
        {
            _facesScene = scene;
            _facesHeight = height;
            _faces.Clear();
            TextFaces.Collect(_faces);
            // The atlases of faces the new scene cannot show go with the old scene.
            if (newScene) _text.KeepOnly(_faces);
            if (newScene) _text.TextsChanged();
            _facesToMake.Clear();
            foreach (var face in _faces) _facesToMake.Enqueue(face);
            _faces.Clear();
            return;
        }
        while (_facesToMake.TryDequeue(out var next))
            if (_text.Prepare(next) > 0) break;
    }

    /// <summary>True while atlases for the scene's faces are still to be made.</summary>
    internal bool PreparingText => _facesToMake.Count > 0;

    private void DrawWorld(bool offscreen)
    {
        // Before the clear, which wipes out what the warm-up drew.
        if (_scenesDrawn++ > 0 && _scene.WarmOne(_frame, offscreen)) _made |= MadeProgram;
        ClearBackground(Tint(_frame.clearColor, opaque: true));
        _scene.Draw(_frame);
    }

    private RL.RenderTexture2D _target;
    private bool _hasTarget;

    /// <summary>The picture the world is drawn into at a render scale below 1: the window's size times the scale,
    /// made again when either changes; null when the driver cannot make one (the world is then drawn at full size).</summary>
    private RL.RenderTexture2D? Target(int width, int height, float scale)
    {
        int w = Math.Max(1, (int)MathF.Round(width * scale)), h = Math.Max(1, (int)MathF.Round(height * scale));
        if (_hasTarget && _target.Texture.Width == w && _target.Texture.Height == h) return _target;
        ReleaseTarget();
        _target = LoadRenderTexture(w, h);
        if (_target.Id == 0) return null;
        _hasTarget = true;
        SetTextureFilter(_target.Texture, RL.TextureFilter.Bilinear);
        return _target;
    }

    private void ReleaseTarget()
    {
        if (!_hasTarget) return;
        UnloadRenderTexture(_target);
        _hasTarget = false;
    }

    public void DrawGui(IReadOnlyList<GuiCommand> commands)
    {
        BeginFrame();
        _ui.DrawLabels(commands);
    }

    public void Present()
    {
        BeginFrame();
        _ads.Draw(GetScreenWidth(), GetScreenHeight());
        // The screenshot is of the last frame: the frame count's, or the one in which the game asked to quit.
        if (_options.ScreenshotPath is { } shot && (_lastFrame || Engine.Current?.QuitRequested == true))
            SaveScreenshot(shot);
        if (_nextShot is { } next)
        {
            _nextShot = null;
            SaveScreenshot(next);
        }
        EndDrawing();
        _inFrame = false;
        if (_gpu.Uploads.meshes != _meshesBefore) _made |= MadeMeshes;
        if (_gpu.Uploads.textures != _texturesBefore) _made |= MadeTextures;
        if (_text.AtlasesMade != _atlasesBefore) _made |= MadeAtlas;
        MadeThisFrame = _made;
        _gpu.EndFrame();
        FrameShown?.Invoke();
    }

    private string? _nextShot;

    /// <summary>Raised after each frame has been shown.</summary>
    public event Action? FrameShown;

    /// <summary>Saves a PNG of the next frame drawn, just before it is shown.</summary>
    public void ScreenshotNextFrame(string path) => _nextShot = path;

    private void BeginFrame()
    {
        if (_inFrame) return;
        BeginDrawing();
        _inFrame = true;
        _made = 0;
        _meshesBefore = _gpu.Uploads.meshes;
        _texturesBefore = _gpu.Uploads.textures;
        _atlasesBefore = _text.AtlasesMade;
    }

    /// <summary>Writes what has been drawn so far in this frame to a PNG, in a folder that is there already (a
    /// mistyped path makes no folders, at the top of the file system or anywhere else).</summary>
    public bool SaveScreenshot(string path)
    {
        RL.Rlgl.DrawRenderBatchActive();
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir))
            {
                Log.AlwaysError($"Could not write the screenshot {path}: the folder {dir} does not exist.");
                _screenshotFailed = true;
                return false;
            }
            var img = LoadImageFromScreen();
            bool ok = ExportImage(img, path);
            UnloadImage(img);
            if (!ok) { Log.AlwaysError($"Could not write the screenshot {path}."); _screenshotFailed = true; }
            return ok;
        }
        catch (Exception ex)
        {
            Log.AlwaysError($"Could not write the screenshot {path}: {ex.Message}");
            _screenshotFailed = true;
            return false;
        }
    }

    internal static RL.Color Tint(Platform.Color c, bool opaque = false)
        => new(GpuResources.ToByte(c.r), GpuResources.ToByte(c.g), GpuResources.ToByte(c.b), opaque ? (byte)255 : GpuResources.ToByte(c.a));

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_inFrame) { EndDrawing(); _inFrame = false; }
        if (ReferenceEquals(UiDrawList.Measurer, _text)) UiDrawList.Measurer = _previousMeasurer;
        Application.isFocused = true;
        _text.Dispose();
        ReleaseTarget();
        _scene.Dispose();
        _lit.Dispose();
        _gpu.Dispose();
        EnableCursor();
        if (_isFullscreen) { Screen.fullScreen = false; SyncWindowState(); }
        Screen.fullScreen = false;
        if (_appliedVSync) ClearWindowState(RL.ConfigFlags.VSyncHint);
    }
}
