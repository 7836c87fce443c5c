using System.Numerics;
using Duskward.Game.Core;
using Duskward.Game.SceneData;
using Duskward.Game.Translation;
using Duskward.Game.UI;
using Duskward.Platform;

namespace Duskward.Game.Menus;

/// <summary>The main menu's camera, still, looking down the hall behind the menu; it also carries the ears.</summary>
public sealed record MenuCamera(string Id, Vector3 Position, Color Background) : SceneEntry(Id)
{
    public override void Build(GameObject go, SceneBuild scene)
    {
        go.tag = "MainCamera";
        go.transform.position = Position;
        var cam = go.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Background;
        go.AddComponent<AudioListener>();
    }
}

/// <summary>
/// The main menu's canvas: title, tagline, play and quit, the version and the language grid. Play fades
/// <see cref="Music"/> out and <see cref="Fade"/>'s cover in before the level loads.
/// </summary>
public sealed record MainMenuCanvas(string Id, Ref<Music> Music, Ref<FadeCover> Fade, Ref<DifficultyPanel>? Difficulty = null) : SceneEntry(Id)
{
    public override void Build(GameObject go, SceneBuild scene)
    {
        var canvas = Ui.Canvas(go);
        var menu = go.AddComponent<MainMenuUI>();
        menu.click = GameSounds.UiClick;

        Ui.Label(canvas, "Title", "DUSKWARD", new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(1400, 200),
                 150, TextAnchor.MiddleCenter, Ui.Blood, FontStyle.Bold);
        var tagline = Ui.Label(canvas, "Tagline", "", new Vector2(0.5f, 1f), new Vector2(0, -262), new Vector2(1200, 70),
                               44, TextAnchor.MiddleCenter, new Color(0.6f, 0.57f, 0.52f), FontStyle.Italic);
        tagline.gameObject.AddComponent<TextTranslator>().key = TextKeys.MenuTagline;

        var play = Ui.Button(canvas, "Next Arrow", "Play", new Vector2(0.5f, 0.5f), new Vector2(-470, -80), new Vector2(440, 110), null, 56);
        TextTranslator.Translate(play, TextKeys.MenuPlay);
        play.onClick.AddListener(menu.PlayUIClick);
        play.onClick.AddListener(menu.OnPlay);
        EventSystem.firstSelected = play;   // the keyboard starts on Play
        var quit = Ui.Button(canvas, "Quit", "Quit", new Vector2(0.5f, 0.5f), new Vector2(-470, -220), new Vector2(440, 110), null, 56);
        TextTranslator.Translate(quit, TextKeys.MenuQuit);
        quit.onClick.AddListener(menu.PlayUIClick);
        quit.onClick.AddListener(menu.OnQuitGame);

        menu.gameVersion = Ui.RichLabel(canvas, "Version", "", Vector2.Zero, new Vector2(30, 20), new Vector2(400, 60),
                                        32, TextAnchor.LowerLeft, new Color(0.5f, 0.48f, 0.45f));

        // Scaled down so the menu also fits a 4:3 window (the canvas follows the window's height).
        var languages = Ui.Place(canvas, "Languages", new Vector2(0.5f, 0.5f), new Vector2(285, -190), new Vector2(1080, 560));
        languages.transform.localScale = new Vector3(0.78f, 0.78f, 1f);
        LanguageMenu.Build(languages.transform);
    }

    public override void Link(GameObject go, SceneBuild scene)
    {
        var menu = go.GetComponent<MainMenuUI>()!;
        menu.bgSound = scene.ComponentOf<BGSound>(this, Music);
        menu.blackImage = scene.ComponentOf<Image>(this, Fade);
        if (Difficulty is { } d)
        {
            menu.difficulty = scene.ComponentOf<DifficultyChooser>(this, d);
            foreach (var b in menu.difficulty.GetComponentsInChildren<Button>(true)) b.onClick.AddListener(menu.PlayUIClick);
        }
    }
}

/// <summary>
/// The widget stack: the manager, its canvas (drawn at <see cref="SortingOrder"/>) and the screen database. The
/// manager is one for the whole run: the first scene's stays and a later scene's own is dropped, so each scene's
/// entry hands its layer to the manager that lives on (the level's screens sit over the pause panel, the menu's
/// under its fade).
/// </summary>
public sealed record WidgetStack(string Id, int SortingOrder) : SceneEntry(Id)
{
    public override void Build(GameObject go, SceneBuild scene)
    {
        MenuWidgets.RegisterTemplates();
        Ui.Canvas(go, SortingOrder);
        go.AddComponent<WidgetManager>().widgets = MenuWidgets.Database();
        if (WidgetManager.Instance is { } live && live.GetComponent<Canvas>() is { } canvas) canvas.sortingOrder = SortingOrder;
    }
}

/// <summary>The opener of the widget stack, switched off until the player first asks for the options.</summary>
public sealed record WidgetLoader(string Id) : SceneEntry(Id)
{
    public override void Build(GameObject go, SceneBuild scene)
    {
        go.AddComponent<LoadMainMenuWidget>();
        go.SetActive(false);
    }
}

/// <summary>
/// The rating panel on a canvas of its own, closed until the menu opens it: five stars to press, the lit stars
/// over them, the thank-you, a review button and a way out without rating.
/// </summary>
public sealed record RatePanel(string Id, int SortingOrder) : SceneEntry(Id)
{
    public static readonly Color Gold = new(1f, 0.76f, 0.18f);
    /// <summary>A star's button is a faint patch behind the star that shows under the pointer or the keyboard's selection.</summary>
    static readonly ColorBlock StarColors = new()
    {
        normalColor = new Color(1f, 1f, 1f, 0f),
        highlightedColor = Color.white,
        selectedColor = Color.white,
        pressedColor = new Color(1.6f, 1.2f, 0.8f, 1f),
        disabledColor = new Color(1f, 1f, 1f, 0f),
        colorMultiplier = 1f,
    };
    static readonly Color Unlit = new(0.3f, 0.28f, 0.27f);

    public override void Build(GameObject go, SceneBuild scene)
    {
        var canvas = Ui.Canvas(go, SortingOrder);
        var root = Ui.Fill(canvas, "Rate Panel");
        var rate = root.gameObject.AddComponent<RateUS>();
        // The panel closes itself 2 s after a rating: a click aimed at it a moment too late must not reach the menu.
        root.gameObject.AddComponent<ClickShield>();
        Ui.Cover(root, "Backdrop", new Color(0f, 0f, 0f, 0.6f));
        var centre = new Vector2(0.5f);
        var size = new Vector2(1100, 680);
        Ui.Image(root, "Frame", centre, Vector2.Zero, size + new Vector2(8, 8), new Color(0.33f, 0.07f, 0.05f));
        var panel = Ui.Image(root, "Panel", centre, Vector2.Zero, size, new Color(0.06f, 0.05f, 0.05f, 0.97f)).rectTransform;
        Translated(Ui.Label(panel, "Title", "", new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(1000, 100), 60,
                            TextAnchor.MiddleCenter, Ui.Ink, FontStyle.Bold), TextKeys.RateTitle);
        var question = Translated(Ui.Label(panel, "Question", "", centre, new Vector2(0, 150), new Vector2(1000, 70), 38,
                                           TextAnchor.MiddleCenter, new Color(0.6f, 0.57f, 0.52f), FontStyle.Italic), TextKeys.RateQuestion);
        question.resizeTextForBestFit = true;
        question.resizeTextMinSize = 28;

        rate.YellowStars = new GameObject[5];
        Action[] ratings = [rate.Rate1, rate.Rate2, rate.Rate3, rate.Rate4, rate.Rate5];
        for (int i = 0; i < 5; i++)
        {
            var star = Ui.Image(panel, $"Star {i + 1}", centre, new Vector2((i - 2) * 160, 20), new Vector2(140, 140), new Color(0.3f, 0.2f, 0.12f, 0.55f));
            var button = star.gameObject.AddComponent<Button>();
            Ui.Label(star, "Unlit", "★", centre, Vector2.Zero, new Vector2(140, 140), 110, TextAnchor.MiddleCenter, Unlit);
            var lit = Ui.Label(star, "Lit", "★", centre, Vector2.Zero, new Vector2(140, 140), 110, TextAnchor.MiddleCenter, Gold);
            lit.gameObject.SetActive(false);
            rate.YellowStars[i] = lit.gameObject;
            button.targetGraphic = star;
            button.colors = StarColors;
            button.onClick.AddListener(ratings[i]);
        }
        var thanks = Translated(Ui.Label(panel, "Thank You", "", centre, new Vector2(0, -110), new Vector2(1000, 80), 48,
                                         TextAnchor.MiddleCenter, Gold, FontStyle.Bold), TextKeys.RateThanks);
        thanks.gameObject.SetActive(false);
        rate.ThankYou = thanks.gameObject;
        // Under the thank-you, the panel's last seconds running out.
        var track = Ui.Image(thanks, "Closing", centre, new Vector2(0, -50), new Vector2(300, 6), Gold.WithAlpha(0.15f));
        track.raycastTarget = false;
        var run = Ui.Image(track, "Left", new Vector2(0.5f), Vector2.Zero, new Vector2(0, 6), Gold);
        run.raycastTarget = false;
        var closing = panel.gameObject.AddComponent<ClosingBar>();
        closing.panel = rate;
        closing.fill = run.rectTransform;

        var review = Ui.Button(panel, "Review", "", centre, new Vector2(-190, -240), new Vector2(460, 100), null, 40);
        TextTranslator.Translate(review, TextKeys.RateReview);
        var later = Ui.Button(panel, "Later", "", centre, new Vector2(250, -240), new Vector2(320, 100), null, 40);
        TextTranslator.Translate(later, TextKeys.RateLater);
        later.onClick.AddListener(() => root.gameObject.SetActive(false));
        root.gameObject.SetActive(false);
    }

    static Text Translated(Text label, string key)
    {
        label.gameObject.AddComponent<TextTranslator>().key = key;
        return label;
    }
}

/// <summary>
/// The settings toggle in the main menu's top right corner and the tray it unrolls: the options (the widget
/// stack), rating, sharing and the store page. Every tray button rolls the tray back up as it acts.
/// </summary>
public sealed record SettingsTray(string Id, Ref<MainMenuCanvas> Menu, Ref<WidgetLoader> Options, Ref<RatePanel> Rating) : SceneEntry(Id)
{
    static readonly string[] Items = ["Options", "Rate", "Share", "More Games"];
    static readonly string[] Keys = [TextKeys.MenuOptions, TextKeys.MenuRate, TextKeys.MenuShare, TextKeys.MenuMoreGames];

    public override void Build(GameObject go, SceneBuild scene)
    {
        var area = go.AddComponent<RectTransform>();
        area.Stretch();
        go.transform.SetAsLastSibling();   // the tray unrolls over the rest of the menu
        go.AddComponent<RateAndShare>();
        go.AddComponent<ShareNotice>();
        var corner = new Vector2(1f, 1f);

        var gear = Ui.Image(area, "Settings Toggle", corner, new Vector2(-40, -40), new Vector2(110, 110), Ui.ButtonFace);
        var toggle = gear.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = gear;
        toggle.colors = Ui.ControlColors;
        toggle.SetIsOnWithoutNotify(false);
        var icon = Ui.Label(gear, "Icon", "⚙", new Vector2(0.5f), new Vector2(0, 4), new Vector2(110, 110), 76);

        const float itemHeight = 96f, gap = 16f, pad = 20f;
        var trayRect = Ui.Place(area, "Tray", corner, new Vector2(-40, -170), new Vector2(440, 2 * pad + 4 * itemHeight + 3 * gap));
        trayRect.gameObject.AddComponent<Image>().color = new Color(0.06f, 0.05f, 0.05f, 0.95f);
        for (int i = 0; i < Items.Length; i++)
        {
            var b = Ui.Button(trayRect, Items[i], "", new Vector2(0.5f, 1f), new Vector2(0, -pad - i * (itemHeight + gap)),
                              new Vector2(400, itemHeight), null, 40);
            TextTranslator.Translate(b, Keys[i]);
        }
        trayRect.transform.Find("Share")!.gameObject.AddComponent<Facebook>();

        // The tray grows down out of its top edge, switched off while rolled up; the gear lights up meanwhile.
        var actor = trayRect.gameObject.AddComponent<Platform.Tweening.TweenActor>();
        actor.duration = 0.25f;
        actor.ease = Platform.Tweening.Ease.OutCubic;
        actor.animatePosition = false;
        actor.animateScale = true;
        actor.startScale = new Vector3(1f, 0f, 1f);
        actor.endScale = Vector3.One;
        actor.activeOnlyWhenForward = true;
        actor.colorTarget = icon;
        actor.startColor = Ui.Ink;
        actor.endColor = RatePanel.Gold;
        trayRect.transform.localScale = actor.startScale;
        trayRect.gameObject.SetActive(false);
        var settingButton = gear.gameObject.AddComponent<SettingButton>();
        settingButton.ToggleButtonActor = actor;
        toggle.onValueChanged.AddListener(settingButton.OnToggleSet);
    }

    public override void Link(GameObject go, SceneBuild scene)
    {
        var menu = scene.ComponentOf<MainMenuUI>(this, Menu);
        var loader = scene.ComponentOf<LoadMainMenuWidget>(this, Options);
        var rating = scene.ComponentOf<RateUS>(this, Rating);
        var share = go.GetComponent<RateAndShare>()!;
        var toggle = go.GetComponentInChildren<Toggle>()!;
        toggle.onValueChanged.AddListener(_ => menu.PlayUIClick());

        var tray = go.transform.Find("Tray")!;
        Action[] actions = [loader.Open, () => rating.gameObject.SetActive(true), share.ShareButton, menu.OnMoreGames];
        for (int i = 0; i < Items.Length; i++)
        {
            var button = tray.Find(Items[i])!.gameObject.GetComponent<Button>()!;
            var act = actions[i];
            button.onClick.AddListener(menu.PlayUIClick);
            button.onClick.AddListener(() => toggle.isOn = false);
            button.onClick.AddListener(act);
        }

        var back = go.AddComponent<MenuBack>();
        back.trayToggle = toggle;
        back.ratePanel = rating.gameObject;
        back.difficulty = menu.difficulty;   // linked by the menu's canvas, which comes first in the table

        var review = rating.transform.Find("Panel")!.Find("Review")!.gameObject.GetComponent<Button>()!;
        review.onClick.AddListener(menu.PlayUIClick);
        review.onClick.AddListener(share.ReviewGame);
        rating.transform.Find("Panel")!.Find("Later")!.gameObject.GetComponent<Button>()!.onClick.AddListener(menu.PlayUIClick);
        foreach (var star in rating.GetComponentsInChildren<Button>(true))
            if (star.name.StartsWith("Star", StringComparison.Ordinal)) star.onClick.AddListener(menu.PlayUIClick);
    }
}

/// <summary>The "Loading" line over the fade cover <see cref="Cover"/>, shown once the cover is black.</summary>
public sealed record LoadingLabel(string Id, Ref<FadeCover> Cover) : SceneEntry(Id)
{
    public override void Build(GameObject go, SceneBuild scene)
    {
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(1f, 0f);
        rt.anchoredPosition = new Vector2(-60, 50);
        rt.sizeDelta = new Vector2(600, 80);
        var label = go.AddComponent<Text>();
        label.fontSize = 44;
        label.alignment = TextAnchor.MiddleLeft;
        label.color = Ui.Ink;
        label.fontStyle = FontStyle.Italic;
        label.raycastTarget = false;
        go.AddComponent<LoadingIndicator>().label = label;
    }

    public override void Link(GameObject go, SceneBuild scene)
        => go.GetComponent<LoadingIndicator>()!.cover = scene.ComponentOf<Image>(this, Cover);
}
