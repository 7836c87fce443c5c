using Duskward.Game.Ads;
using Duskward.Game.Core;
using Duskward.Game.Menus;
using Duskward.Game.Menus.Options;
using Duskward.Game.Translation;
using Duskward.Platform;
using Duskward.Platform.Tweening;

namespace Duskward.Game.Flow;

/// <summary>
/// The pause menu. The pause key (Escape, on the keyboard or the on-screen button) stops time, pauses all audio,
/// holds the player and shows the panel, and does it all back on the next press; it does nothing while the level
/// controller forbids it (opening, escape, death). The panel's controls resume, retry the level, go back to the
/// main menu, set the look sensitivity, open the settings and the controls screens over it and quit to the
/// desktop after asking. While a screen is open over the panel, the pause key goes back one screen instead.
/// </summary>
public class GamePlayUI : Component
{
    public RectTransform? menuCanvas;
    public FirstPersonController? firstPerson;
    /// <summary>The panel's look sensitivity slider: it shows the setting as it is, also after the game settings
    /// screen opened over the panel changed it.</summary>
    public Slider? sensitivitySlider;
    /// <summary>Volume of the click sound, 0 to 1.</summary>
    public float volume = 1f;
    public AudioClip? clickUI;
    /// <summary>The click as the game makes it, when <see cref="clickUI"/> is not given: taken at the first press, so
    /// that the scene's first frame never waits for it to be made.</summary>
    public GameSound? click;
    public bool isPaused;

    private bool _hadFocus = true;
    private bool _couldPause;     // the level let the game pause last frame

    protected override void Update()
    {
        if (isPaused) ShowSensitivity();
        // Leaving the window during play pauses, as the pause key would; so does a pad that goes in play.
        bool focusLost = _hadFocus && !Application.isFocused;
        _hadFocus = Application.isFocused;
        bool padLost = Gamepad.disconnectedThisFrame;
        // A player who left the window while the game could not pause (the opening) comes back to a paused game,
        // not to a night that went on without them: the pause comes the moment the level allows it.
        var level = GameController.Instance;
        bool canPause = level.IsAlive() && level.canOpenMenu;
        bool mayNow = canPause && !_couldPause;
        _couldPause = canPause;
        if (mayNow && !Application.isFocused && !isPaused)
        {
            PauseGame();
            return;
        }
        // The pad's East backs out of a paused game as Escape does: a screen over the panel first, then the pause.
        bool key = Bindings.GetKeyDown(GameAction.Pause) || (isPaused && Gamepad.GetButtonDown(GamepadButton.East));
        if (!key && !((focusLost || padLost) && !isPaused)) return;
        // A key binding waiting for its key takes the Escape; an open screen over the panel closes first.
        if (isPaused && key && (KeyBindingButton.TookEscapeThisFrame || BackOneScreen())) return;
        if (!canPause) return;
        PauseGame();
        if (padLost && isPaused && !key) TellPadGone();
    }

    /// <summary>Says why the game paused by itself when the pad went.</summary>
    private static void TellPadGone()
    {
        if (!TextPopup.Instance.IsAlive()) return;
        string text = Localization.GetTranslatedText(TextKeys.PadDisconnected) ?? "";
        if (text.Length > 0) TextPopup.Instance.ShowText(text, 3f, 4f);
    }

    protected override void OnDisable() => AdsManager.Instance?.DestroyMediumBannerAd();

    /// <summary>Toggles the pause as the pause key does, then removes a medium banner the ads service shows.</summary>
    public void Resume()
    {
        CloseScreens();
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

    /// <summary>The settings screen over the panel (as the main menu's options open it).</summary>
    public void OpenSettings() => Open(WidgetName.Setting);

    /// <summary>The controls screen over the panel: every action's key and pad button as bound now.</summary>
    public void OpenControls() => Open(WidgetName.ControlsSetting);

    /// <summary>Asks whether to quit to the desktop; yes quits.</summary>
    public void AskToQuit() => Open(WidgetName.QuitConfirm);

    private static void Open(WidgetId id)
    {
        if (WidgetManager.Instance is not { } stack) return;
        if (stack.Top is not null) return;   // one screen at a time from the panel
        if (stack.Push(id, false, true, false, false) is { } screen) MenuWidgets.Centred(screen);
    }

    /// <summary>Closes the top screen over the panel as its own close (or "no") button does; false when none is open.</summary>
    private static bool BackOneScreen()
    {
        if (WidgetManager.Instance?.Top is not { } top) return false;
        MenuBack.BackButtonOf(top)?.onClick.Invoke();
        return true;
    }

    private void ShowSensitivity()
    {
        float now = Settings.LookSensitivity.Value;
        if (sensitivitySlider.IsAlive() && sensitivitySlider!.value != now) sensitivitySlider.SetValueWithoutNotify(now);
    }

    private static void CloseScreens() => WidgetManager.Instance?.CloseAll();

    public void PlayUIClick()
    {
        clickUI ??= click?.Clip;
        SFXManager.Instance?.PlaySFX(clickUI, volume, true);
    }

    private void PauseGame()
    {
        bool was = isPaused;
        isPaused = !was;
        Time.timeScale = was ? 1f : 0f;
        if (isPaused) ShowSensitivity();
        if (menuCanvas.IsAlive()) menuCanvas.gameObject.SetActive(isPaused);
        if (firstPerson.IsAlive())
        {
            firstPerson.canRotate = !isPaused;
            firstPerson.canWalk = !isPaused;
        }
        AudioListener.pause = isPaused;
    }
}
