using System.Numerics;
using Duskward.Game.Art;
using Duskward.Game.Core;
using Duskward.Game.Level;
using Duskward.Game.Monsters;
using Duskward.Game.SceneData;
using Duskward.Game.Translation;
using Duskward.Game.UI;
using Duskward.Platform;

namespace Duskward.Game.Flow;

/// <summary>
/// The level's interface canvas under everything else: the message popup in the middle and the on-screen
/// controls (<see cref="TouchControlsEntry"/> and <see cref="TouchKeyButton"/> entries below it).
/// </summary>
public sealed record HudCanvas(string Id) : SceneEntry(Id)
{
    public override void Build(GameObject go, SceneBuild scene)
    {
        var canvas = Ui.Canvas(go, 0);
        var popup = go.AddComponent<TextPopup>();
        go.AddComponent<WakeUpHint>();
        go.AddComponent<HidingHint>();
        var band = Ui.Image(canvas, "Message Shade", new Vector2(0.5f, 0.5f), new Vector2(0, -250), new Vector2(1700, 150), Color.black.WithAlpha(0f));
        band.sprite = HudArt.Shade;
        band.raycastTarget = false;
        popup.messageUI = Ui.RichLabel(canvas, "Message", "", new Vector2(0.5f, 0.5f), new Vector2(0, -250),
                                       new Vector2(1500, 220), 46, TextAnchor.MiddleCenter, Color.white);
        var shade = go.AddComponent<MessageShade>();
        shade.label = popup.messageUI;
        shade.shade = band;

        var seen = Ui.Cover(canvas, "Seen", Color.white);
        seen.sprite = HudArt.SeenVignette;
        seen.raycastTarget = false;
        seen.transform.SetAsFirstSibling();   // under the message and the buttons
        // The stamina: a track and its fill, growing from the left.
        var track = Ui.Image(canvas, "Stamina", new Vector2(0.5f, 0f), new Vector2(0, HudZones.StaminaBottom), new Vector2(368, HudZones.StaminaHeight),
                             new Color(0f, 0f, 0f, 0.55f));
        track.raycastTarget = false;
        var fill = Ui.Image(track, "Fill", new Vector2(0f, 0.5f), new Vector2(4, 0), new Vector2(360, 10), Color.white);
        fill.rectTransform.pivot = new Vector2(0f, 0.5f);
        fill.raycastTarget = false;
        var bar = track.gameObject.AddComponent<StaminaBar>();
        bar.group = track.gameObject.AddComponent<CanvasGroup>();
        bar.fill = fill.rectTransform;
        bar.fillImage = fill;

        var warning = go.AddComponent<ChaseWarning>();
        warning.vignette = seen;
        warning.sting = GameSounds.SeenSting;
        var place = go.AddComponent<MessagePlacement>();
        place.label = popup.messageUI;
        place.band = band.rectTransform;
    }
}

/// <summary>
/// The root of the on-screen controls, which the level controller hides while a sequence runs. It holds the
/// buttons (their own entries, shown everywhere; on a desktop they are the HUD) and a joystick for walking and a
/// look pad over the right part of the screen, both shown only on a touch screen and driving
/// <see cref="Player"/>.
/// </summary>
public sealed record TouchControlsEntry(string Id, Ref<PlayerStart> Player) : SceneEntry(Id)
{
    public override void Build(GameObject go, SceneBuild scene)
    {
        var rt = go.AddComponent<RectTransform>();
        rt.Stretch();
        go.AddComponent<TouchControlsRoot>();

        var pad = Ui.Place(rt, "Look Pad", new Vector2(1f, 0.5f), Vector2.Zero, Vector2.Zero);
        pad.anchorMin = new Vector2(0.4f, 0f);
        pad.anchorMax = Vector2.One;
        pad.pivot = new Vector2(0.5f);
        pad.sizeDelta = Vector2.Zero;
        pad.gameObject.AddComponent<TouchLookPad>();

        var stick = Ui.Image(rt, "Joystick", Vector2.Zero, new Vector2(90, 90), new Vector2(300, 300), Color.white);
        stick.sprite = HudArt.JoystickBase;
        var joystick = stick.gameObject.AddComponent<TouchJoystick>();
        joystick.transition = Transition.None;
        var knob = Ui.Image(stick, "Knob", new Vector2(0.5f), Vector2.Zero, new Vector2(130, 130), Color.white);
        knob.sprite = HudArt.JoystickKnob;
        knob.raycastTarget = false;
        joystick.knob = knob.rectTransform;
    }

    public override void Link(GameObject go, SceneBuild scene)
    {
        var player = scene.ComponentOf<FirstPersonController>(this, Player);
        var root = go.GetComponent<TouchControlsRoot>()!;
        var stick = go.transform.Find("Joystick")!.gameObject;
        var pad = go.transform.Find("Look Pad")!.gameObject;
        stick.GetComponent<TouchJoystick>()!.target = player;
        pad.GetComponent<TouchLookPad>()!.target = player;
        root.touchScreenOnly.Add(stick);
        root.touchScreenOnly.Add(pad);
    }
}

/// <summary>
/// A round on-screen button that stands for <see cref="Key"/>, with its neutral and pressed pictures. With
/// <see cref="Counter"/> it carries an empty "Count" label at its top right, for a supply's count.
/// </summary>
public sealed record TouchKeyButton(string Id, KeyCode Key, Vector2 Anchor, Vector2 Position, float Size,
                                    Sprite Neutral, Sprite Pressed, bool Counter = false, bool TouchScreenOnly = false) : SceneEntry(Id)
{
    /// <summary>A button only a touch screen needs (on a desktop its key does it) is shown only there.</summary>
    public override void Link(GameObject go, SceneBuild scene)
    {
        if (TouchScreenOnly) go.GetComponentInParent<TouchControlsRoot>()?.touchScreenOnly.Add(go);
    }

    public override void Build(GameObject go, SceneBuild scene)
    {
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = rt.pivot = Anchor;
        rt.anchoredPosition = Position;
        rt.sizeDelta = new Vector2(Size);
        go.AddComponent<Image>().sprite = Neutral;
        var button = go.AddComponent<TouchButton>();
        button.keyCode = Key;
        button.transition = Transition.None;   // the pictures show the press
        var animator = go.AddComponent<TouchSpriteAnimator>();
        animator.neutralSprite = Neutral;
        animator.pressedSprite = Pressed;
        if (Counter)
            Ui.Label(rt, "Count", "", Vector2.One, new Vector2(18, 14), new Vector2(90, 54), 40, TextAnchor.MiddleCenter,
                     Color.white, FontStyle.Bold);
        // What to press for it, in the button's empty bottom left corner.
        if (Bindings.Actions.Where(a => Bindings.DefaultKeyOf(a) == Key).Select(a => (GameAction?)a).FirstOrDefault() is { } action)
        {
            float width = MathF.Max(Size * 0.5f, 84f);
            var plate = Ui.Image(rt, "Binding", Vector2.Zero, new Vector2(-4, -4), new Vector2(width, 40), new Color(0f, 0f, 0f, 0.55f));
            plate.raycastTarget = false;
            var label = Ui.Label(plate, "Text", "", new Vector2(0.5f), Vector2.Zero, new Vector2(width - 8, 40), 28,
                                 TextAnchor.MiddleCenter, Ui.Ink, FontStyle.Bold);
            label.resizeTextForBestFit = true;
            label.resizeTextMinSize = 16;
            var badge = go.AddComponent<BindingBadge>();
            badge.action = action;
            badge.label = label;
            badge.plate = plate.gameObject;
        }
    }
}

/// <summary>
/// The pause menu: <see cref="GamePlayUI"/> and its panel, hidden until the game is paused. The panel dims the
/// level, catches every pointer, and offers resume, the look sensitivity, the settings (the main menu's screens, on
/// the level's widget stack), the controls, retry, the main menu and quitting to the desktop after a question.
/// </summary>
public sealed record PauseMenu(string Id, Ref<PlayerStart> Player) : SceneEntry(Id)
{
    public const float MinSensitivity = Settings.MinLookSensitivity, MaxSensitivity = Settings.MaxLookSensitivity;

    public override void Build(GameObject go, SceneBuild scene)
    {
        var canvas = Ui.Canvas(go, 20);
        var ui = go.AddComponent<GamePlayUI>();
        ui.click = GameSounds.UiClick;

        var panel = Ui.Fill(canvas, "Panel");
        ui.menuCanvas = panel;
        panel.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.72f);   // dims, and keeps touches off the level
        Ui.Image(panel, "Frame", new Vector2(0.5f), Vector2.Zero, new Vector2(768, 1008), new Color(0.33f, 0.07f, 0.05f, 1f));
        var box = Ui.Image(panel, "Box", new Vector2(0.5f), Vector2.Zero, new Vector2(760, 1000), new Color(0.05f, 0.045f, 0.045f, 1f));

        var title = Ui.Label(box, "Title", "Paused", new Vector2(0.5f, 1f), new Vector2(0, -72), new Vector2(700, 100), 72,
                             TextAnchor.MiddleCenter, Ui.Blood, FontStyle.Bold);
        title.gameObject.AddComponent<TextTranslator>().key = TextKeys.PauseTitle;
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 50;

        Button(box, ui, "Resume", TextKeys.PauseResume, -175, ui.Resume);

        var label = Ui.Label(box, "Sensitivity Label", "Sensitivity", new Vector2(0.5f, 1f), new Vector2(0, -280), new Vector2(600, 46), 34);
        label.gameObject.AddComponent<TextTranslator>().key = TextKeys.SettingsSensitivity;
        var slider = Slider(box, "Sensitivity", new Vector2(0, -360));
        slider.onValueChanged.AddListener(ui.setSensitivity);

        Button(box, ui, "Settings", TextKeys.PauseSettings, -475, ui.OpenSettings);
        Button(box, ui, "Controls", TextKeys.PauseControls, -575, ui.OpenControls);
        Button(box, ui, "Retry", TextKeys.ButtonRetry, -675, ui.Retry);
        Button(box, ui, "Main Menu", TextKeys.ButtonMainMenu, -775, ui.MainMenu);
        Button(box, ui, "Quit", TextKeys.PauseQuit, -875, ui.AskToQuit);

        panel.gameObject.SetActive(false);
    }

    public override void Link(GameObject go, SceneBuild scene)
    {
        var ui = go.GetComponent<GamePlayUI>()!;
        ui.firstPerson = scene.ComponentOf<FirstPersonController>(this, Player);
        var slider = go.GetComponentInChildren<Slider>(true)!;
        slider.SetValueWithoutNotify(Settings.LookSensitivity.Value);
        ui.sensitivitySlider = slider;
    }

    static void Button(Component parent, GamePlayUI ui, string name, string key, float y, Action act)
    {
        var b = Ui.Button(parent, name, name, new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(560, 88), null, 44);
        TextTranslator.Translate(b, key);
        var text = b.GetComponentInChildren<Text>(true)!;
        text.rectTransform.sizeDelta = new Vector2(-24, 0);
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 30;
        b.onClick.AddListener(ui.PlayUIClick);
        b.onClick.AddListener(act);
    }

    static Slider Slider(Component parent, string name, Vector2 at)
        => Ui.Slider(parent, name, new Vector2(0.5f, 1f), at, new Vector2(520, 24), new Vector2(44, 64), MinSensitivity, MaxSensitivity);
}

/// <summary>Blood over the screen's edges, shown when the player is caught: a canvas with "Blood Image", hidden.</summary>
public sealed record BloodCover(string Id, int SortingOrder) : SceneEntry(Id)
{
    public override void Build(GameObject go, SceneBuild scene)
    {
        var canvas = Ui.Canvas(go, SortingOrder);
        var blood = Ui.Cover(canvas, "Blood Image", Color.white);
        blood.sprite = HudArt.BloodOverlay;
        blood.gameObject.SetActive(false);
    }
}

/// <summary>
/// The game-over screen, hidden and transparent until the death sequence fades it in: a typed title, a line,
/// and the buttons that retry the level or go back to the main menu through <see cref="Menu"/>.
/// </summary>
public sealed record GameOverScreen(string Id, int SortingOrder, Ref<PauseMenu> Menu) : SceneEntry(Id)
{
    public override void Build(GameObject go, SceneBuild scene)
    {
        var canvas = Ui.Canvas(go, SortingOrder);
        go.AddComponent<CanvasGroup>().alpha = 0f;
        go.AddComponent<SoundOnShow>().clip = GameSounds.DeathSting;

        var title = Ui.Label(canvas, "Title", "You died", new Vector2(0.5f, 0.5f), new Vector2(0, 250), new Vector2(1400, 200), 130,
                             TextAnchor.MiddleCenter, Ui.Blood, FontStyle.Bold);
        title.gameObject.AddComponent<TextTranslator>().key = TextKeys.GameOverTitle;
        var typer = title.gameObject.AddComponent<AutoType>();
        typer.Typer = title;
        typer.AutoPlay = true;
        typer.letterPause = 0.12f;

        var line = Ui.Label(canvas, "Text", "There was no escape.", new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(1400, 80), 48,
                            TextAnchor.MiddleCenter, new Color(0.6f, 0.57f, 0.52f), FontStyle.Italic);
        line.gameObject.AddComponent<TextTranslator>().key = TextKeys.GameOverText;
        var lasted = Ui.Label(canvas, "Time Awake", "", new Vector2(0.5f, 0.5f), new Vector2(0, 5), new Vector2(1400, 60), 40,
                              TextAnchor.MiddleCenter, new Color(0.6f, 0.57f, 0.52f));
        go.AddComponent<TimeAwake>().label = lasted;

        Ui.Button(canvas, "Retry", "Retry", new Vector2(0.5f), new Vector2(-300, -160), new Vector2(520, 120), null, 54);
        Ui.Button(canvas, "Main Menu", "Main menu", new Vector2(0.5f), new Vector2(300, -160), new Vector2(520, 120), null, 54);
        go.SetActive(false);
    }

    public override void Link(GameObject go, SceneBuild scene)
    {
        var ui = scene.ComponentOf<GamePlayUI>(this, Menu);
        Wire(go, "Retry", TextKeys.ButtonRetry, ui, ui.Retry);
        Wire(go, "Main Menu", TextKeys.ButtonMainMenu, ui, ui.MainMenu);
    }

    static void Wire(GameObject screen, string name, string key, GamePlayUI ui, Action act)
    {
        var b = screen.transform.Find(name)!.gameObject.GetComponent<Button>()!;
        TextTranslator.Translate(b, key);
        b.onClick.AddListener(ui.PlayUIClick);
        b.onClick.AddListener(act);
    }
}

/// <summary>
/// The end screen, hidden until the escape shows its closing text: "Closing Text" (the first label, which the
/// level controller fills) and a title below it.
/// </summary>
public sealed record EndScreen(string Id, int SortingOrder) : SceneEntry(Id)
{
    public override void Build(GameObject go, SceneBuild scene)
    {
        var canvas = Ui.Canvas(go, SortingOrder);
        go.AddComponent<CanvasGroup>();
        var text = Ui.Label(canvas, "Closing Text", "", new Vector2(0.5f), new Vector2(0, 40), new Vector2(1500, 420), 50,
                            TextAnchor.MiddleCenter, Ui.Ink, FontStyle.Italic);
        text.lineSpacing = 1.25f;
        var title = Ui.Label(canvas, "Title", "You escaped", new Vector2(0.5f), new Vector2(0, 330), new Vector2(1400, 140), 96,
                             TextAnchor.MiddleCenter, Ui.Blood, FontStyle.Bold);
        title.gameObject.AddComponent<TextTranslator>().key = TextKeys.EndTitle;
        go.SetActive(false);
    }
}

/// <summary>
/// The level controller with everything its sequences work on. The start pose is the <see cref="Player"/>
/// entry's, so the level has one place for it; the monster is optional (a test room may have none).
/// </summary>
public sealed record LevelFlow(string Id, Ref<PlayerStart> Player, Ref<Music> Music, Ref<TouchControlsEntry> Controls,
                               Ref<FadeCover> Black, Ref<BloodCover> Blood, Ref<GameOverScreen> GameOver, Ref<EndScreen> End,
                               Ref<SceneEntry>? Monster = null) : SceneEntry(Id)
{
    public override void Build(GameObject go, SceneBuild scene)
    {
        var flow = go.AddComponent<GameController>();
        flow.escapeClip = GameSounds.EscapeDoor;
        go.AddComponent<NightRecorder>();
        flow.endingSounds = go.AddComponent<EndingSounds>();
        flow.endingSounds.struggleClip = GameSounds.DeathStruggle;
    }

    public override void Link(GameObject go, SceneBuild scene)
    {
        var flow = go.GetComponent<GameController>()!;
        var start = (PlayerStart)scene.Scene.Entries.First(e => e.Id == Player.Id);
        flow.firstPerson = scene.ComponentOf<FirstPersonController>(this, Player);
        flow.startPosition = start.Position;
        flow.startRotation = new Vector3(0f, start.Yaw, 0f);
        flow.bgSound = scene.ComponentOf<BGSound>(this, Music);
        flow.AndroidControls = scene.ObjectOf(this, Controls);
        flow.blackImage = scene.ComponentOf<Image>(this, Black);
        flow.bloodImage = scene.ComponentOf<Image>(this, Blood);
        flow.gameOverCanvas = scene.ComponentOf<CanvasGroup>(this, GameOver);
        flow.theEndCanvas = scene.ComponentOf<CanvasGroup>(this, End);
        if (Monster is { } monster) flow.EnemyObj = scene.ObjectOf(this, monster);
    }
}
