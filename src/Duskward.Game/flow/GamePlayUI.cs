using Duskward.Game.Ads;
using Duskward.Game.Core;
using Duskward.Platform;
using Duskward.Platform.Tweening;

namespace Duskward.Game.Flow;

/// <summary>
/// The pause menu. The pause key (Escape, on the keyboard or the on-screen button) stops time, pauses all audio,
/// holds the player and shows the panel, and does it all back on the next press; it does nothing while the level
/// controller forbids it (opening, escape, death). The panel's controls resume, retry the level, go back to the
/// main menu and set the look sensitivity.
/// </summary>
public class GamePlayUI : Component
{
    public RectTransform? menuCanvas;
    public FirstPersonController? firstPerson;
    /// <summary>Volume of the click sound, 0 to 1.</summary>
    public float volume = 1f;
    public AudioClip? clickUI;
    public bool isPaused;

    private bool _hadFocus = true;

    protected override void Update()
    {
        // Leaving the window during play pauses, as the pause key would.
        bool focusLost = _hadFocus && !Application.isFocused;
        _hadFocus = Application.isFocused;
        if (!Bindings.GetKeyDown(GameAction.Pause) && !(focusLost && !isPaused)) return;
        var level = GameController.Instance;
        if (level.IsAlive() && level.canOpenMenu) PauseGame();
    }

    protected override void OnDisable() => AdsManager.Instance?.DestroyMediumBannerAd();

    /// <summary>Toggles the pause as the pause key does, then removes a medium banner the ads service shows.</summary>
    public void Resume()
    {
        PauseGame();
        AdsManager.Instance?.DestroyMediumBannerAd();
    }

    /// <summary>Leaves for the main menu; running fades stop where they are.</summary>
    public void MainMenu()
    {
        Application.CollectMemory();
        Tweens.KillAll();
        SceneLoader.LoadAsyncLevel(0, null, null);
        AdsManager.Instance?.DestroyMediumBannerAd();
    }

    /// <summary>Loads the level again; it starts with its opening.</summary>
    public void Retry()
    {
        Application.CollectMemory();
        Tweens.KillAll();
        SceneLoader.LoadAsyncLevel(SceneLoader.currentSceneIndex, null, null);
    }

    /// <summary>Sets both look sensitivities of the player (bound to the panel's slider); the value is the
    /// player's sensitivity setting, kept between runs.</summary>
    public void setSensitivity(float sens)
    {
        firstPerson!.SetSensitivity(sens);
        Settings.LookSensitivity.Value = sens;
    }

    public void PlayUIClick() => SFXManager.Instance?.PlaySFX(clickUI, volume, true);

    private void PauseGame()
    {
        bool was = isPaused;
        isPaused = !was;
        Time.timeScale = was ? 1f : 0f;
        if (menuCanvas.IsAlive()) menuCanvas.gameObject.SetActive(isPaused);
        if (firstPerson.IsAlive())
        {
            firstPerson.canRotate = !isPaused;
            firstPerson.canWalk = !isPaused;
        }
        AudioListener.pause = isPaused;
    }
}
