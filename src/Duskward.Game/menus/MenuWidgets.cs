using System.Numerics;
using Duskward.Game.Core;
using Duskward.Game.Menus.Options;
using Duskward.Game.Translation;
using Duskward.Game.UI;
using Duskward.Platform;
using Duskward.Platform.Tweening;

namespace Duskward.Game.Menus;

/// <summary>
/// The widget screens' templates and the screen database that names them. Each screen dims what is behind it and
/// shows a panel in the middle, growing in as it opens.
/// </summary>
public static class MenuWidgets
{
    /// <summary>
    /// Shared by Entry and Register so the two paths cannot drift apart: MainMenu gives
    /// "Widgets/MainMenu" in both.
    /// </summary>
    public const string Folder = "Widgets/";

    /// <summary>
    /// At 0.6 alpha, 40 % of the menu behind still shows through.
    /// </summary>
    static readonly Color Backdrop = new(0f, 0f, 0f, 0.6f);
    static readonly Color PanelFace = new(0.06f, 0.05f, 0.05f, 0.97f);
    static readonly Color PanelEdge = new(0.33f, 0.07f, 0.05f, 1f);
    static readonly Color Hint = new(0.6f, 0.57f, 0.52f);
    static readonly Vector2 Centre = new(0.5f);
    /// <summary>
    /// The height also holds for buttons given a width of their own; the 520 width leaves 60 on
    /// either side in the narrowest panels, which are 640 wide.
    /// </summary>
    static readonly Vector2 ButtonSize = new(520, 100);
    const int ButtonFont = 44;

    /// <summary>Every screen: its id, its template and whether it is kept for reuse after closing.</summary>
    public static List<WidgetData> Database() =>
    [
        Entry(WidgetName.MainMenu, pool: true),
        Entry(WidgetName.Setting, pool: true),
        Entry(WidgetName.AudioSetting, pool: false),
        Entry(WidgetName.GameSetting, pool: false),
        Entry(WidgetName.DisplaySetting, pool: false),
        Entry(WidgetName.ControlsSetting, pool: false),
        Entry(WidgetName.SaveSetting, pool: false),
        Entry(WidgetName.MiniGame, pool: false),
        Entry(WidgetName.PopUp, pool: false),
        Entry(WidgetName.QuitConfirm, pool: false),
    ];

    /// <summary>
    /// The path has to equal the one Register builds from the same id, or the entry names a
    /// template that is not there.
    /// </summary>
    static WidgetData Entry(WidgetId id, bool pool) => new() { Id = id, perfabPath = Folder + id.Name, PoolOnLoad = pool };

    /// <summary>Puts the templates among the resources, each under the path its database entry names.</summary>
    public static void RegisterTemplates()
    {
        Register(WidgetName.MainMenu, MainScreen);
        Register(WidgetName.Setting, SettingScreen);
        Register(WidgetName.AudioSetting, AudioScreen);
        Register(WidgetName.GameSetting, GameScreen);
        Register(WidgetName.DisplaySetting, DisplayScreen);
        Register(WidgetName.ControlsSetting, ControlsScreen);
        Register(WidgetName.SaveSetting, SaveScreen);
        Register(WidgetName.MiniGame, MiniGameScreen);
        Register(WidgetName.PopUp, PopUpScreen);
        Register(WidgetName.QuitConfirm, QuitScreen);
    }

    /// <summary>Moves a screen built beside the middle (the settings, right of the options they open from) to the
    /// middle of the window, for when it opens alone: over the pause panel it would otherwise hide half the panel
    /// and leave the rest showing beside it.</summary>
    public static void Centred(WidgetBase screen)
    {
        var fit = screen.GetComponent<FitToWindow>();
        foreach (var name in new[] { "Frame", "Panel" })
            if (screen.transform.Find(name)?.gameObject.GetComponent<RectTransform>() is { } part)
            {
                part.anchoredPosition = new Vector2(0, part.anchoredPosition.Y);
                if (fit is not null && name == "Frame") fit.width = part.sizeDelta.X;
            }
    }

    /// <summary>
    /// Hands over the builder method itself, not a finished object, so a builder must not count on
    /// state left by an earlier call.
    /// </summary>
    static void Register(WidgetId id, Func<GameObject> build) => Resources.RegisterPrefab(Folder + id.Name, new Prefab(id.Name, build));

    static GameObject MainScreen()
    {
        // Left of the middle, so the settings that open over it leave it in sight.
        var (go, panel) = Screen("Options Screen", new Vector2(640, 640), TextKeys.MenuOptions, x: -420);
        var w = go.AddComponent<wMainMenu>();
        // Offsets run from the panel's middle, up being positive. Steps of 120 with buttons 100
        // high leave gaps of 20, and the larger step down to Back sets it apart.
        w.m_settingButton = PanelButton(panel, "Settings", TextKeys.MenuSettings, 80);
        w.m_miniGameButton = PanelButton(panel, "Mini Game", TextKeys.WidgetMiniGame, -40);
        w.m_closeButton = PanelButton(panel, "Back", TextKeys.ButtonBack, -220);
        return go;
    }

    static GameObject SettingScreen()
    {
        var (go, panel) = Screen("Settings Screen", new Vector2(640, 960), TextKeys.SettingsTitle, x: 300);
        var w = go.AddComponent<wSetting>();
        w.m_audioButton = PanelButton(panel, "Audio", TextKeys.WidgetAudio, 260);
        w.m_gameButton = PanelButton(panel, "Game", TextKeys.WidgetGame, 150);
        w.m_displayButton = PanelButton(panel, "Display", TextKeys.WidgetDisplay, 40);
        w.m_controlsButton = PanelButton(panel, "Controls", TextKeys.WidgetControlsTitle, -70);
        w.m_saveButton = PanelButton(panel, "Save", TextKeys.WidgetSave, -180);
        w.m_closeButton = PanelButton(panel, "Close", TextKeys.ButtonClose, -360);
        return go;
    }

    static GameObject AudioScreen()
    {
        var (go, panel) = Screen("Audio Screen", new Vector2(1000, 640), TextKeys.WidgetAudioTitle);
        const float label = -440, control = -80, width = 360;
        // The height of the current row: a label and its control are placed with the same y, which
        // is lowered only between rows.
        float y = 130;
        SettingRows.Label(panel, TextKeys.SettingsMusic, label, y, 340);
        // The row receives the setting object, not its present value, so it can both show the
        // setting and change it.
        SettingRows.Slider(panel, "Music", control, y, width, Settings.MusicVolume, SettingSlider.SliderFormat.Percent);
        y -= SettingRows.RowHeight + 10;
        SettingRows.Label(panel, TextKeys.SettingsSound, label, y, 340);
        SettingRows.Slider(panel, "Effects", control, y, width, Settings.EffectsVolume, SettingSlider.SliderFormat.Percent);
        y -= SettingRows.RowHeight + 10;
        SettingRows.Label(panel, TextKeys.SettingsCaptions, label, y, 340);
        SettingRows.Toggle(panel, "Captions", control, y, Settings.Captions);
        go.AddComponent<wAudioSettings>().m_closeButton = PanelButton(panel, "Close", TextKeys.ButtonClose, -230);
        return go;
    }

    /// <summary>One column of rows: looking, the on-screen controls and how hard the nights are.</summary>
    static GameObject GameScreen()
    {
        var (go, panel) = Screen("Game Screen", new Vector2(1100, 900), TextKeys.WidgetGameTitle);
        var rows = new SettingRows.Column(panel, labelX: -500, labelWidth: 480, controlX: 20, controlWidth: 330, top: 250);
        rows.Slider(TextKeys.SettingsSensitivity, "Sensitivity", Settings.LookSensitivity, SettingSlider.SliderFormat.Number);
        rows.Toggle(TextKeys.SettingsInvertLook, "Invert Look", Settings.InvertLook);
        rows.Toggle(TextKeys.SettingsReduceMotion, "Reduce Motion", Settings.ReduceMotion);
        rows.Slider(TextKeys.SettingsFieldOfView, "Field Of View", Settings.FieldOfView, SettingSlider.SliderFormat.Degrees);
        rows.Slider(TextKeys.SettingsBrightness, "Brightness", Settings.Brightness, SettingSlider.SliderFormat.Number);
        rows.Toggle(TextKeys.SettingsTouchControls, "Touch Controls", Settings.TouchControls);
        rows.Choice(TextKeys.SettingsDifficulty, "Difficulty", Settings.Difficulty, DifficultyPanel.NameKeys);
        go.AddComponent<wGameSettings>().m_closeButton = PanelButton(panel, "Close", TextKeys.ButtonClose, -380);
        return go;
    }

    /// <summary>The window and the picture: how the window fills the screen, its size, vertical sync, the frame
    /// rate's limit, the quality preset and the costs it sets (the render scale, the shadows).</summary>
    static GameObject DisplayScreen()
    {
        var (go, panel) = Screen("Display Screen", new Vector2(1100, 900), TextKeys.WidgetDisplayTitle);
        var rows = new SettingRows.Column(panel, labelX: -500, labelWidth: 480, controlX: 20, controlWidth: 330, top: 250);
        rows.Choice(TextKeys.SettingsWindowMode, "Window Mode", Settings.WindowMode,
                    [TextKeys.WindowModeWindowed, TextKeys.WindowModeBorderless, TextKeys.WindowModeFullscreen]);
        var resolution = new ResolutionChoice();
        var size = rows.Choice(TextKeys.SettingsResolution, "Resolution", resolution, []);
        size.names = resolution.NameOf;
        // A window without a frame always covers its monitor: no size to choose then.
        size.usable = () => Settings.WindowMode.Value != WindowMode.Borderless || !Settings.WindowMode.IsStored && !Platform.Screen.fullScreen;
        rows.Toggle(TextKeys.SettingsVsync, "VSync", Settings.VSync);
        rows.Choice(TextKeys.SettingsFrameCap, "Frame Cap", Settings.FrameCap, ["", "", "", TextKeys.FrameCapUnlimited]).names =
            i => i switch { 0 => "30", 1 => "60", 2 => "120", _ => Localization.GetTranslatedText(TextKeys.FrameCapUnlimited) ?? "" };
        rows.Choice(TextKeys.SettingsQuality, "Quality", new QualityPresets.Choice(),
                    [TextKeys.QualityLow, TextKeys.QualityMedium, TextKeys.QualityHigh, TextKeys.QualityCustom]);
        rows.Slider(TextKeys.SettingsRenderScale, "Render Scale", Settings.RenderScale, SettingSlider.SliderFormat.Share).steps = RenderSettings.RenderScales;
        rows.Choice(TextKeys.SettingsShadows, "Shadows", Settings.Shadows, [TextKeys.ShadowsOff, TextKeys.ShadowsLow, TextKeys.ShadowsHigh]);
        go.AddComponent<wDisplaySettings>().m_closeButton = PanelButton(panel, "Close", TextKeys.ButtonClose, -380);
        return go;
    }

    /// <summary>The actions with their keys and pad buttons, one row each under the two headings; beside them the
    /// pad's stick: how fast it looks, its dead zone, inverted looking and its response.</summary>
    static GameObject ControlsScreen()
    {
        var (go, panel) = Screen("Controls Screen", new Vector2(1800, 980), TextKeys.WidgetControlsTitle);
        const float action = -860, actionWidth = 420, key = -420, pad = -150, width = 250, step = 55f;
        object keys = "keys", pads = "pads";
        float y = 300;
        Heading(panel, "Keyboard", TextKeys.SettingsKeyboard, key, y, width);
        Heading(panel, "Controller", TextKeys.SettingsPad, pad, y, width);
        foreach (var a in Bindings.Actions)
        {
            y -= step;
            var label = SettingRows.Label(panel, KeyBindingButton.ActionKey(a), action, y, actionWidth);
            label.name = "Action " + a;
            label.resizeTextForBestFit = true;
            label.resizeTextMinSize = 22;
            SettingRows.Key(panel, key, y, width, a, step - 6).button!.navigationGroup = keys;
            SettingRows.Pad(panel, pad, y, width, a, step - 6).button!.navigationGroup = pads;
        }
        var stick = new SettingRows.Column(panel, labelX: 170, labelWidth: 370, controlX: 560, controlWidth: 200, top: 245, group: "stick");
        stick.Slider(TextKeys.SettingsPadSensitivity, "Stick Speed", Settings.PadLookSpeed, SettingSlider.SliderFormat.DegreesPerSecond);
        stick.Slider(TextKeys.SettingsPadDeadZone, "Stick Dead Zone", Settings.PadDeadZone, SettingSlider.SliderFormat.Share);
        stick.Toggle(TextKeys.SettingsPadInvert, "Stick Invert", Settings.PadInvertLook);
        stick.Choice(TextKeys.SettingsPadCurve, "Stick Response", Settings.PadCurve, [TextKeys.PadCurveLinear, TextKeys.PadCurveSmooth, TextKeys.PadCurvePrecise]);
        go.AddComponent<wControlsSettings>().m_closeButton = PanelButton(panel, "Close", TextKeys.ButtonClose, -415);
        return go;
    }

    /// <summary>A column's heading: bold, centred over the column.</summary>
    static void Heading(RectTransform panel, string name, string key, float x, float y, float width)
        => Translated(Ui.Label(panel, name, "", Centre, new Vector2(x + width / 2f, y), new Vector2(width, 50), 34,
                               TextAnchor.MiddleCenter, Ui.Ink, FontStyle.Bold), key);

    static GameObject SaveScreen()
    {
        var (go, panel) = Screen("Save Screen", new Vector2(900, 460), TextKeys.WidgetSaveTitle);
        Fitted(Translated(Ui.Label(panel, "Question", "", Centre, new Vector2(0, 25), new Vector2(820, 120), 40), TextKeys.WidgetSaveQuestion), 30);
        var w = go.AddComponent<wSaveChanges>();
        w.m_yesButton = PanelButton(panel, "Yes", TextKeys.ButtonYes, -130, x: -150, width: 280);
        w.m_noButton = PanelButton(panel, "No", TextKeys.ButtonNo, -130, x: 150, width: 280);
        return go;
    }

    static GameObject QuitScreen()
    {
        var (go, panel) = Screen("Quit Screen", new Vector2(1000, 500), TextKeys.QuitConfirmTitle);
        Fitted(Translated(Ui.Label(panel, "Question", "", Centre, new Vector2(0, 25), new Vector2(900, 130), 38), TextKeys.QuitConfirmText), 28);
        var w = go.AddComponent<wQuitConfirm>();
        w.m_yesButton = PanelButton(panel, "Yes", TextKeys.ButtonYes, -150, x: -170, width: 300);
        w.m_noButton = PanelButton(panel, "No", TextKeys.ButtonNo, -150, x: 170, width: 300);
        EventSystemStart(w.m_noButton);
        return go;
    }

    /// <summary>The control the keys start on when the screen opens (the safe answer of a question).</summary>
    static void EventSystemStart(Button button) => button.gameObject.AddComponent<StartsSelection>();

    static GameObject MiniGameScreen()
    {
        var (go, panel) = Screen("Mini Game Screen", new Vector2(1000, 640), TextKeys.WidgetMiniGame, slideIn: true);
        var w = go.AddComponent<wMiniGame>();
        w.m_text = Fitted(Ui.Label(panel, "Lucky Number", "", Centre, new Vector2(0, 60), new Vector2(900, 130), 84,
                                   TextAnchor.MiddleCenter, Ui.Ink, FontStyle.Bold), 40);
        var hint = Fitted(Ui.Label(panel, "Hint", "", Centre, new Vector2(0, -85), new Vector2(900, 100), 36,
                                   TextAnchor.MiddleCenter, Hint, FontStyle.Italic), 28);
        var says = hint.gameObject.AddComponent<DeviceHint>();
        says.keyboardKey = TextKeys.WidgetMiniGameHint;
        says.padKey = TextKeys.WidgetMiniGamePadHint;
        says.padButton = wMiniGame.PadDraw;
        w.m_closeButton = PanelButton(panel, "Close", TextKeys.ButtonClose, -220);
        return go;
    }

    static GameObject PopUpScreen()
    {
        var (go, panel) = Screen("Notice Screen", new Vector2(1400, 520), TextKeys.WidgetPopUpTitle);
        var w = go.AddComponent<wPopUp>();
        // Screen returns no reference to its title label, so it is found by the name Screen gives
        // it; renaming it there breaks this lookup.
        w.m_title = panel.transform.Find("Title")!.gameObject.GetComponent<Text>();
        var message = Ui.Label(panel, "Message", "", Centre, new Vector2(0, 10), new Vector2(1300, 200), 36);
        // Gives the notice a default text; a caller such as ShareNotice supplies its own through
        // SetMessage once the screen is pushed.
        Translated(message, TextKeys.WidgetPopUpText);
        w.m_message = message;
        w.m_closeButton = PanelButton(panel, "Close", TextKeys.ButtonClose, -170);
        return go;
    }

    /// <summary>A screen object filling the stack's canvas: a dimmed backdrop that also keeps the pointer from what is
    /// behind, a framed panel of <paramref name="size"/> and its title; it grows (and with
    /// <paramref name="slideIn"/> rises) into place as it is shown.</summary>
    static (GameObject screen, RectTransform panel) Screen(string name, Vector2 size, string titleKey, bool slideIn = false, float x = 0)
    {
        var go = new GameObject(name);
        var root = go.AddComponent<RectTransform>();
        root.Stretch();
        go.AddComponent<CanvasGroup>();
        // Larger than the window, so the backdrop still covers it while the screen grows in.
        var backdrop = Ui.Cover(root, "Backdrop", Backdrop);
        backdrop.rectTransform.sizeDelta = new Vector2(800, 450);

        var at = new Vector2(x, 0);
        var frame = Ui.Image(root, "Frame", Centre, at, size + new Vector2(8, 8), PanelEdge);
        var panel = Ui.Image(root, "Panel", Centre, at, size, PanelFace).rectTransform;
        var fit = go.AddComponent<FitToWindow>();
        fit.parts = [frame.rectTransform, panel];
        fit.width = size.X + 2 * MathF.Abs(x);
        Fitted(Translated(Ui.Label(panel, "Title", "", new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(size.X - 60, 100), 60,
                                   TextAnchor.MiddleCenter, Ui.Ink, FontStyle.Bold), titleKey), 40);
        Ui.Image(panel, "Rule", new Vector2(0.5f, 1f), new Vector2(0, -140), new Vector2(MathF.Min(420, size.X - 120), 4), Ui.Blood);

        var tween = go.AddComponent<WidgetTween>().TweenData;
        tween.IsScale = true;
        tween.sScale = new Vector3(0.9f, 0.9f, 1f);
        tween.eScale = Vector3.One;
        tween.TweenType = Ease.OutCubic;
        if (slideIn)
        {
            tween.IsPosition = true;
            tween.sPosition = new Vector3(0, -120, 0);
            tween.ePosition = Vector3.Zero;
        }
        return (go, panel);
    }

    static Button PanelButton(RectTransform panel, string name, string key, float y, float x = 0, float width = 0)
    {
        var size = width > 0 ? new Vector2(width, ButtonSize.Y) : ButtonSize;
        var b = Ui.Button(panel, name, "", Centre, new Vector2(x, y), size, null, ButtonFont);
        TextTranslator.Translate(b, key);
        var label = b.GetComponentInChildren<Text>(true)!;
        label.rectTransform.sizeDelta = new Vector2(-24, 0);   // a little air inside the face
        Fitted(label, 30);
        return b;
    }

    /// <summary>Lets a label's text shrink down to <paramref name="minSize"/> where a language's words are long.</summary>
    static Text Fitted(Text label, int minSize)
    {
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = minSize;
        return label;
    }

    /// <summary>
    /// Labels are created with empty text and get their words through the key; the label is
    /// returned so that a caller can go on using it.
    /// </summary>
    static Text Translated(Text label, string key)
    {
        label.gameObject.AddComponent<TextTranslator>().key = key;
        return label;
    }
}
