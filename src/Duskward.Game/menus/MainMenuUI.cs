using Duskward.Game.Ads;
using Duskward.Game.Core;
using Duskward.Platform;
using Duskward.Platform.Tweening;

namespace Duskward.Game.Menus;

/// <summary>
/// The main menu's controller: puts back the global settings a level may have changed, shows the version and
/// serves the menu's buttons.
/// </summary>
public class MainMenuUI : Component
{
    public RichText? gameVersion;
    public Image? blackImage;
    public float volume = 1f;
    public AudioClip? clickUI;
    /// <summary>The click as the game makes it, when <see cref="clickUI"/> is not given: taken at the first press, so
    /// that the scene's first frame never waits for it to be made.</summary>
    public GameSound? click;
    public BGSound? bgSound;
    /// <summary>Offers the difficulty before the first night.</summary>
    public DifficultyChooser? difficulty;

    protected override void Start()
    {
        GameDefaults();
        gameVersion!.text = "v" + Application.version;
        blackImage!.gameObject.SetActive(false);
    }

    /// <summary>Undoes whatever a level left behind: pause, slow motion, a locked cursor; then silences the log for good.</summary>
    public static void GameDefaults()
    {
        Time.timeScale = 1f;
        Cursor.visible = true;
        Cursor.lockState = CursorLockMode.None;
        AudioListener.pause = false;
        Application.targetFrameRate = 60;
        Log.Enabled = false;
    }

    /// <summary>Play: the first time, the choice of difficulty comes first; then the night begins.</summary>
    public void OnPlay()
    {
        if (Difficulties.NotChosenYet && difficulty.IsAlive()) difficulty!.Offer(OnNextArrow);
        else OnNextArrow();
    }

    /// <summary>Fades the screen and the music out over 5 seconds, then loads the level.</summary>
    public void OnNextArrow()
    {
        blackImage!.gameObject.SetActive(true);
        var music = bgSound!.GetComponent<AudioSource>();
        if (music is not null)
        {
            // The music's own fade-in may still be running; left alone it would keep raising the volume.
            music.DOKill();
            music.DOFade(0f, 5f);
        }
        blackImage.DOFade(1f, 5f).OnComplete(() =>
        {
            SceneLoader.LoadAsyncLevel(1, null, null);
            bgSound.gameObject.SetActive(false);
        });
    }

    /// <summary>Opens the game's page in the store's web site, and tells the player it is opening in the browser.</summary>
    public void OnMoreGames() => StoreNotice.Open(StoreLink.PageUrl);

    public void OnQuitGame() => Application.Quit();

    /// <summary>The click of every menu button; it also takes away the medium banner, if one is shown.</summary>
    public void PlayUIClick()
    {
        clickUI ??= click?.Clip;
        SFXManager.Instance.PlaySFX(clickUI, volume, true);
        AdsManager.Instance.DestroyMediumBannerAd();
    }
}
