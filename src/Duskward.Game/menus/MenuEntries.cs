using System.Numerics;
using Duskward.Platform;

namespace Duskward.Game;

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
public sealed record MainMenuCanvas(string Id, Ref<Music> Music, Ref<FadeCover> Fade) : SceneEntry(Id)
{
    public override void Build(GameObject go, SceneBuild scene)
    {
        var canvas = Ui.Canvas(go);
        var menu = go.AddComponent<MainMenuUI>();
        menu.clickUI = GameSounds.UiClick;

        Ui.Label(canvas, "Title", "DUSKWARD", new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(1400, 200),
                 150, TextAnchor.MiddleCenter, Ui.Blood, FontStyle.Bold);
        var tagline = Ui.Label(canvas, "Tagline", "", new Vector2(0.5f, 1f), new Vector2(0, -262), new Vector2(1200, 70),
                               44, TextAnchor.MiddleCenter, new Color(0.6f, 0.57f, 0.52f), FontStyle.Italic);
        tagline.gameObject.AddComponent<TextTranslator>().key = TextKeys.MenuTagline;

        var play = Ui.Button(canvas, "Next Arrow", "Play", new Vector2(0.5f, 0.5f), new Vector2(-470, -80), new Vector2(440, 110), null, 56);
        TextTranslator.Translate(play, TextKeys.MenuPlay);
        play.onClick.AddListener(menu.PlayUIClick);
        play.onClick.AddListener(menu.OnNextArrow);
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
    }
}
