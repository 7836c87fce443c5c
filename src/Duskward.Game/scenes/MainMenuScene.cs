using System.Numerics;
using Duskward.Platform;

namespace Duskward.Game;

/// <summary>Scene 0: the main menu over a dim view of the house's front.</summary>
public static class MainMenuScene
{
    public static void Build()
    {
        Services.Build();

        // A backdrop: a door at the end of a dark hall, one guttering light.
        var camObj = new GameObject("Main Camera") { tag = "MainCamera" };
        camObj.transform.position = new Vector3(0f, 1.6f, -6f);
        var cam = camObj.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.01f, 0.01f, 0.015f);
        camObj.AddComponent<AudioListener>();
        RenderSettings.ambientLight = new Color(0.035f, 0.035f, 0.045f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.ExponentialSquared;
        RenderSettings.fogColor = new Color(0.01f, 0.01f, 0.015f);
        RenderSettings.fogDensity = 0.09f;
        Backdrop();

        var music = new GameObject("Menu Music");
        music.AddComponent<AudioSource>();
        var bg = music.AddComponent<BGSound>();
        bg.bgClip = GameSounds.MenuMusic;
        bg.volume = 0.8f;
        bg.fadeDuration = 4f;

        var canvas = Ui.Canvas("Menu Canvas");
        var menu = canvas.gameObject.AddComponent<MainMenuUI>();
        menu.bgSound = bg;
        menu.clickUI = GameSounds.UiClick;

        Ui.Label(canvas, "Title", "DUSKWARD", new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(1400, 200),
                 150, TextAnchor.MiddleCenter, Ui.Blood, FontStyle.Bold);
        var tagline = Ui.Label(canvas, "Tagline", "", new Vector2(0.5f, 1f), new Vector2(0, -262), new Vector2(1200, 70),
                               44, TextAnchor.MiddleCenter, new Color(0.6f, 0.57f, 0.52f), FontStyle.Italic);
        tagline.gameObject.AddComponent<TextTranslator>().key = TextKeys.MenuTagline;

        var play = Ui.Button(canvas, "Next Arrow", "Play", new Vector2(0.5f, 0.5f), new Vector2(-470, -80), new Vector2(440, 110), null, 56);
        Ui.Translate(play, TextKeys.MenuPlay);
        play.onClick.AddListener(menu.PlayUIClick);
        play.onClick.AddListener(menu.OnNextArrow);
        var quit = Ui.Button(canvas, "Quit", "Quit", new Vector2(0.5f, 0.5f), new Vector2(-470, -220), new Vector2(440, 110), null, 56);
        Ui.Translate(quit, TextKeys.MenuQuit);
        quit.onClick.AddListener(menu.PlayUIClick);
        quit.onClick.AddListener(menu.OnQuitGame);

        menu.gameVersion = Ui.RichLabel(canvas, "Version", "", Vector2.Zero, new Vector2(30, 20), new Vector2(400, 60),
                                        32, TextAnchor.LowerLeft, new Color(0.5f, 0.48f, 0.45f));

        // Scaled down so the menu also fits a 4:3 window (the canvas follows the window's height).
        var languages = Ui.Place(canvas, "Languages", new Vector2(0.5f, 0.5f), new Vector2(285, -190), new Vector2(1080, 560));
        languages.transform.localScale = new Vector3(0.78f, 0.78f, 1f);
        LanguageMenu.Build(languages.transform);

        // Drawn over everything for the fade into the level.
        var cover = Ui.Canvas("Fade Canvas", 10);
        menu.blackImage = Ui.Cover(cover, "Black Image", new Color(0f, 0f, 0f, 0f));
    }

    static void Backdrop()
    {
        var wall = new Color(0.22f, 0.19f, 0.17f);
        Box("Hall floor", new Vector3(0, -0.1f, 2), new Vector3(4, 0.2f, 16), new Color(0.2f, 0.15f, 0.11f));
        Box("Hall ceiling", new Vector3(0, 3.1f, 2), new Vector3(4, 0.2f, 16), new Color(0.15f, 0.15f, 0.14f));
        Box("Hall left wall", new Vector3(-2.1f, 1.5f, 2), new Vector3(0.2f, 3.2f, 16), wall);
        Box("Hall right wall", new Vector3(2.1f, 1.5f, 2), new Vector3(0.2f, 3.2f, 16), wall);
        Box("End wall", new Vector3(0, 1.5f, 8), new Vector3(4.2f, 3.2f, 0.2f), wall);
        Box("Door", new Vector3(0, 1.05f, 7.88f), new Vector3(1.1f, 2.1f, 0.08f), new Color(0.25f, 0.14f, 0.08f));
        Box("Side table", new Vector3(-1.6f, 0.4f, 3f), new Vector3(0.6f, 0.8f, 0.9f), new Color(0.16f, 0.1f, 0.06f));

        var lamp = new GameObject("Hall light");
        lamp.transform.position = new Vector3(0.3f, 2.6f, 6.2f);
        var l = lamp.AddComponent<Light>();
        l.type = LightType.Point;
        l.color = new Color(1f, 0.6f, 0.3f);
        l.intensity = 1.2f;
        l.range = 6f;
    }

    static void Box(string name, Vector3 center, Vector3 size, Color color)
    {
        var go = Primitives.Create(PrimitiveType.Cube, name);
        go.transform.position = center;
        go.transform.localScale = size;
        go.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(name) { color = color };
    }
}
