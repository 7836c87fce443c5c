using System.Collections;
using System.Numerics;
using Duskward.Game.Ads;
using Duskward.Game.Core;
using Duskward.Game.Monsters;
using Duskward.Game.Translation;
using Duskward.Platform;
using Duskward.Platform.Tweening;

namespace Duskward.Game.Flow;

/// <summary>
/// The level's flow: the opening (the player placed at the start and held still while the screen fades in from
/// black for 6 seconds), the escape when the exit door is opened (black, the music fading, a closing text at
/// 48.65 s, its fade from 60 s, then the main menu), and the death when the monster catches the player (blood,
/// black at 5 s, the game-over screen from 8 s). It also says when the pause menu may open and hands the monster
/// to whatever needs it.
/// </summary>
public class GameController : Component
{
    private static readonly EngineLocal<GameController> s_instance = new();

    /// <summary>The controller of the loaded level; the next level's controller replaces it.</summary>
    public static GameController? Instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    public bool fromStart;
    /// <summary>True while the pause key may open the pause menu: not during the opening nor the endings.</summary>
    public bool canOpenMenu;
    public FirstPersonController? firstPerson;
    public BGSound? bgSound;
    /// <summary>Root of the on-screen controls, hidden while a sequence runs.</summary>
    public GameObject? AndroidControls;
    public GameObject? EnemyObj;
    /// <summary>The monster, taken from <see cref="EnemyObj"/> at creation.</summary>
    public Enemy? enemyScript;
    public AudioClip? escapeClip;
    /// <summary>The endings' sound: the escape's scene over the black, the death's struggle (optional).</summary>
    public EndingSounds? endingSounds;
    /// <summary>The closing text the escape tells (an index into the six), drawn at random when the escape starts
    /// unless one is set before.</summary>
    public int closingText = -1;
    public Image? blackImage;
    public Image? bloodImage;
    public CanvasGroup? gameOverCanvas;
    /// <summary>The end screen; the first text label under it (active or not) gets the closing text.</summary>
    public CanvasGroup? theEndCanvas;

    /// <summary>Where the opening puts the player (feet) and how it turns them.</summary>
    public Vector3 startPosition = new(11f, 10f, 9f);
    public Vector3 startRotation = new(0f, -181f, 0f);

    public const float OpeningSeconds = 6f;
    public const float ClosingTextAt = 48.65f;
    public const float ClosingFadeAt = 60f;
    public const float ClosingFadeSeconds = 5.31f;
    public const float BlackAt = 5f;
    public const float GameOverAt = 8f;

    private readonly WaitForSeconds _opening = new(OpeningSeconds);

    protected override void Awake()
    {
        Instance = this;
        // A level without a monster (a test room) simply has none to hand out.
        enemyScript = EnemyObj.IsAlive() ? EnemyObj.GetComponent<Enemy>() : null;
    }

    protected override void OnEnable() => Enemy.onPlayerCaught += GameOver;

    protected override void OnDisable() => Enemy.onPlayerCaught -= GameOver;

    protected override void Start()
    {
        GameDefaults();
        StartCoroutine(StartGame());
        AdsManager.Instance?.DestroyMediumBannerAd();
    }

    /// <summary>Starts the escape. The exit door calls it once, when no hurdle is left.</summary>
    public void GameCompleted()
    {
        GetComponent<NightRecorder>()?.Escaped();
        StartCoroutine(PlayerWon());
    }

    private void GameOver()
    {
        // A controller whose engine was shut down without unloading its scene may still be on the static signal.
        if (this.IsAlive()) StartCoroutine(PlayerLose());
    }

    private void GameDefaults()
    {
        fromStart = true;
        Log.Enabled = false;
        Time.timeScale = 1f;
        AudioListener.pause = false;
    }

    /// <summary>Shows <paramref name="img"/> and fades its alpha to <paramref name="endValue"/>: from 0 when
    /// <paramref name="fadeIn"/> (the image stays), else from 1, hiding the image at the end.</summary>
    private void FadeImage(Image? img, float endValue, float duration, bool fadeIn)
    {
        if (!img.IsAlive()) return;
        img.gameObject.SetActive(true);
        img.enabled = true;
        // A fade still running on the image (the opening's, when the player is caught within its 6 seconds)
        // would otherwise go on and hide the image at its end.
        img.DOKill();
        if (fadeIn)
        {
            img.color = img.color.WithAlpha(0f);
            img.DOFade(endValue, duration);
        }
        else
        {
            img.color = img.color.WithAlpha(1f);
            img.DOFade(endValue, duration).OnComplete(() => img.gameObject.SetActive(false));
        }
    }

    private void SetControls(bool on)
    {
        if (AndroidControls.IsAlive()) AndroidControls.SetActive(on);
    }

    private IEnumerator StartGame()
    {
        if (!fromStart) yield break;
        canOpenMenu = false;
        if (firstPerson.IsAlive())
        {
            firstPerson.transform.SetPositionAndRotation(startPosition, Mathf.Euler(startRotation.X, startRotation.Y, startRotation.Z));
            // The body must be at the start before the next physics step, not where the scene left it.
            Physics.SyncTransforms();
            firstPerson.SetMovement(false, false);
        }
        SetControls(false);
        FadeImage(blackImage, 0f, OpeningSeconds, false);
        yield return _opening;
        if (firstPerson.IsAlive()) firstPerson.SetMovement(true, true);
        SetControls(true);
        canOpenMenu = true;
    }

    private IEnumerator PlayerWon()
    {
        canOpenMenu = false;
        if (firstPerson.IsAlive()) firstPerson.SetMovement(false, false);
        SetControls(false);
        if (EnemyObj.IsAlive()) EnemyObj.SetActive(false);
        if (bgSound.IsAlive()) bgSound.FadeBGSound();
        SFXManager.Instance?.PlaySFX(escapeClip, 1f, true);
        FadeImage(blackImage, 1f, 0.05f, true);
        // The closing text is drawn now rather than when it shows, so that what is heard over the black tells it.
        if (closingText < 0 || closingText >= TextKeys.Escape.Length) closingText = Rand.Range(0, TextKeys.Escape.Length);
        int closing = closingText;
        if (endingSounds.IsAlive()) endingSounds.Escape(closing);
        yield return new WaitForSeconds(ClosingTextAt);

        if (theEndCanvas.IsAlive())
        {
            var label = theEndCanvas.GetComponentInChildren<TextGraphic>(true);
            if (label is not null) label.text = Localization.GetTranslatedText(TextKeys.Escape[closing]) ?? "";
            theEndCanvas.gameObject.SetActive(true);
        }
        yield return new WaitForSeconds(ClosingFadeAt - ClosingTextAt);

        if (!theEndCanvas.IsAlive())
        {
            SceneLoader.LoadAsyncLevel(0, null, null);
            yield break;
        }
        var end = theEndCanvas;
        end.DOFade(0f, ClosingFadeSeconds).OnComplete(() =>
        {
            end.gameObject.SetActive(false);
            SceneLoader.LoadAsyncLevel(0, null, null);
        });
    }

    private IEnumerator PlayerLose()
    {
        canOpenMenu = false;
        FadeImage(bloodImage, 1f, 0.2f, true);
        SetControls(false);
        if (endingSounds.IsAlive()) endingSounds.Death();
        yield return new WaitForSeconds(BlackAt);

        FadeImage(blackImage, 1f, 3f, true);
        yield return new WaitForSeconds(GameOverAt - BlackAt);

        if (!gameOverCanvas.IsAlive()) yield break;
        var screen = gameOverCanvas;
        screen.DOFade(1f, 3f).OnStart(() => screen.gameObject.SetActive(true));
    }
}
