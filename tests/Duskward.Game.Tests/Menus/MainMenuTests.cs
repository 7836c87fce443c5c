using Duskward.Platform;

namespace Duskward.Game.Tests.Menus;

public class MainMenuTests : IDisposable
{
    public MainMenuTests()
    {
        PlayerPrefs.Store = PreferenceStore.InMemory();
        GameSetup.RegisterResources();
    }

    public void Dispose() => Engine.Current?.Dispose();

    private static Engine StartMenu()
    {
        Log.Reset();
        var e = new Engine();
        GameSetup.RegisterScenes(e);
        e.Start(0);
        return e;
    }

    private static void Click(Engine e, Component element)
    {
        var at = EventSystem.PointerPositionOf(element);
        Input.Feed.MousePosition(at);
        e.Tick();
        Input.Feed.MouseButton(0, true);
        e.Tick();
        Input.Feed.MouseButton(0, false);
        e.Tick();
    }

    [Fact]
    public void The_first_frame_undoes_a_paused_level_shows_the_version_and_silences_the_log()
    {
        Time.timeScale = 0f;
        AudioListener.pause = true;
        using var e = StartMenu();
        e.Tick();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AudioListener.pause);
        Assert.Equal(60, Application.targetFrameRate);
        Assert.False(Log.Enabled);
        var menu = EngineObject.FindObjectOfType<MainMenuUI>()!;
        Assert.Equal("v" + Application.version, menu.gameVersion!.text);
        Assert.False(menu.blackImage!.gameObject.activeSelf);
    }

    [Fact]
    public void Play_fades_screen_and_music_out_for_five_seconds_then_loads_the_level()
    {
        using var e = StartMenu();
        e.RunSeconds(1f);
        var menu = EngineObject.FindObjectOfType<MainMenuUI>()!;
        var play = GameObject.Find("Next Arrow")!.GetComponent<Button>()!;
        var music = menu.bgSound!.GetComponent<AudioSource>()!;
        Click(e, play);

        e.RunSeconds(4.8f);
        Assert.Equal(0, SceneLoader.currentSceneIndex);          // still fading
        Assert.InRange(menu.blackImage!.color.a, 0.9f, 1f);
        Assert.InRange(music.volume, 0f, 0.1f);

        e.RunSeconds(1f);
        Assert.Equal(1, SceneLoader.currentSceneIndex);
        Assert.NotNull(GameObject.FindWithTag("Player"));
        Assert.Equal(0, e.ErrorCount);
    }
}
