using Duskward.Game.Core;
using Duskward.Game.Interaction;
using Duskward.Game.Monsters;
using Duskward.Platform;

namespace Duskward.Game.Menus.Options;

/// <summary>
/// Puts the player's settings into effect: when a scene has loaded and whenever a setting changes. Volumes go to
/// the music and effects groups, brightness and the render scale to the renderer, walking keys to the input axes; the player gets the
/// sensitivity, the inverted look and the camera's field of view; the crosshair its use key, the throwers their keys; the on-screen
/// controls are shown or hidden. Fullscreen follows the setting once the player has chosen it, in the settings or with
/// the window's key (until then the command line decides).
/// </summary>
public class SettingsService : Singleton<SettingsService>
{
    private Engine? _engine;

    protected override void OnEnable()
    {
        Settings.Changed += Apply;
        _engine = Engine.Current;
        if (_engine is not null)
        {
            _engine.SceneLoaded += OnSceneLoaded;
            _engine.FullScreenChosen += OnFullScreenChosen;
        }
    }

    protected override void OnDisable()
    {
        StorePlacement();   // a move in the last second before quitting is kept too
        Settings.Changed -= Apply;
        if (_engine is not null)
        {
            _engine.SceneLoaded -= OnSceneLoaded;
            _engine.FullScreenChosen -= OnFullScreenChosen;
        }
        _engine = null;
    }

    private void OnSceneLoaded(Scene _) => Apply();

    // The window's own key is the player's choice as much as the settings' box: kept the same way, so the box shows
    // it and the next scene or the next change of another setting does not switch it back. The key's fullscreen
    // is the window without a frame.
    private static void OnFullScreenChosen(bool on)
    {
        Settings.Fullscreen.Value = on;
        Settings.WindowMode.Value = on ? WindowMode.Borderless : WindowMode.Windowed;
    }

    /// <summary>The preference key of where the window was: not a setting of the settings screens (the save
    /// prompt's "no" leaves it alone), kept whenever the player moves or resizes the window.</summary>
    public const string PlacementKey = "Window.Placement";

    private float _sinceStored;

    // Where the window is, kept a second after it last moved (not once a frame while it is dragged).
    protected override void Update()
    {
        _sinceStored += Time.unscaledDeltaTime;
        if (_sinceStored < 1f) return;
        _sinceStored = 0f;
        StorePlacement();
    }

    private WindowPlacement? _placementStored;

    private void StorePlacement()
    {
        // Asked once a second: a window that stayed where it was costs nothing (no text made for it).
        if (Screen.placement is not { } p || p == _placementStored) return;
        string text = Placement(p);
        if (PlayerPrefs.GetString(PlacementKey, "") != text) PlayerPrefs.SetString(PlacementKey, text);
        _placementStored = p;
    }

    private static string Placement(WindowPlacement p)
        => string.Join(",", new[] { p.x, p.y, p.width, p.height, p.monitor }.Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>The stored place of the window, or null when there is none that can be read.</summary>
    public static WindowPlacement? StoredPlacement()
    {
        var parts = PlayerPrefs.GetString(PlacementKey, "").Split(',');
        if (parts.Length != 5) return null;
        var v = new int[5];
        for (int i = 0; i < 5; i++)
            if (!int.TryParse(parts[i], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out v[i]))
                return null;
        if (v[2] is < 160 or > 16384 || v[3] is < 120 or > 16384 || v[4] is < 0 or > 15) return null;
        return new WindowPlacement(v[0], v[1], v[2], v[3], v[4]);
    }

    /// <summary>Applies every setting to what is loaded now.</summary>
    public static void Apply()
    {
        AudioListener.SetGroupVolume(AudioGroup.Music, Settings.MusicVolume.Value);
        AudioListener.SetGroupVolume(AudioGroup.Effects, Settings.EffectsVolume.Value);
        RenderSettings.brightness = Settings.Brightness.Value;
        RenderSettings.renderScale = Settings.RenderScale.Value;
        RenderSettings.shadows = Settings.Shadows.Value;
        // The window: the mode chosen on the display screen, or the older fullscreen switch, or (neither chosen)
        // whatever the command line asked for.
        if (Settings.WindowMode.IsStored)
        {
            var mode = Settings.WindowMode.Value;
            Screen.fullScreenMode = mode switch
            {
                WindowMode.Fullscreen => FullScreenMode.ExclusiveFullScreen,
                WindowMode.Borderless => FullScreenMode.FullScreenWindow,
                _ => FullScreenMode.Windowed,
            };
        }
        else if (Settings.Fullscreen.IsStored) Screen.fullScreen = Settings.Fullscreen.Value;
        if (Settings.Resolution.Value is { } size) Screen.SetResolution(size.w, size.h);
        Screen.vSync = Settings.VSync.Value;
        Screen.frameRateCap = !Settings.FrameCap.IsStored ? null : Settings.FrameCap.Value switch
        {
            FrameCap.Fps30 => 30,
            FrameCap.Fps120 => 120,
            FrameCap.Unlimited => 0,
            _ => 60,
        };
        Screen.placementWanted ??= StoredPlacement();
        Input.SetAxisKeys("Horizontal", Bindings.KeyOf(GameAction.Right), Bindings.KeyOf(GameAction.Left));
        Input.SetAxisKeys("Vertical", Bindings.KeyOf(GameAction.Forward), Bindings.KeyOf(GameAction.Back));

        foreach (var player in FindObjectsOfType<FirstPersonController>(true))
        {
            player.SetSensitivity(Settings.LookSensitivity.Value);
            player.invertY = Settings.InvertLook.Value;
            player.stickSpeed = Settings.PadLookSpeed.Value;
            player.stickDeadZone = Settings.PadDeadZone.Value;
            player.stickInvertY = Settings.PadInvertLook.Value;
            player.stickCurve = Settings.PadCurve.Value switch { StickCurve.Linear => 1f, StickCurve.Precise => 3f, _ => 2f };
            foreach (var cam in player.GetComponentsInChildren<Camera>(true)) cam.fieldOfView = Settings.FieldOfView.Value;
        }
        var use = Bindings.KeyOf(GameAction.Interact);
        var padUse = PadBindings.ButtonOf(GameAction.Interact);
        foreach (var crosshair in FindObjectsOfType<CrosshairGUI>(true))
        {
            if (crosshair.isActiveAndEnabled && Input.centreTouchKey == crosshair.interactKey) Input.centreTouchKey = use;
            if (crosshair.isActiveAndEnabled && Input.centreTouchButton == crosshair.interactButton) Input.centreTouchButton = padUse;
            crosshair.interactKey = use;
            crosshair.interactButton = padUse;
        }
        foreach (var meat in FindObjectsOfType<ThrowMeat>(true)) meat.keyCode = Bindings.KeyOf(GameAction.ThrowMeat);
        foreach (var clock in FindObjectsOfType<ThrowClock>(true)) clock.keyCode = Bindings.KeyOf(GameAction.ThrowClock);
        // Hidden through a group, not by switching the root off: the level controller switches it for its sequences.
        bool shown = Settings.TouchControls.Value;
        foreach (var touch in FindObjectsOfType<TouchControlsRoot>(true))
        {
            var group = touch.GetComponent<CanvasGroup>() ?? touch.gameObject.AddComponent<CanvasGroup>();
            group.alpha = shown ? 1f : 0f;
            group.interactable = group.blocksRaycasts = shown;
        }
    }
}
