using System.Collections;
using System.Globalization;
using Duskward.Game.Ads;
using Duskward.Game.Core;
using Duskward.Platform;

namespace Duskward.Game.Monsters;

/// <summary>
/// The player's alarm-clock thrower, on the throwing point at the player's hand. A press of its key winds a clock
/// (the winding sound) and throws it when the winding is done, from wherever the hand is by then; with an empty
/// supply the press asks the ads service for a rewarded advertisement instead. The count is tested at the press
/// and lowered when the clock leaves the hand, never below 0. Each press starts its own wind-up.
/// </summary>
public class ThrowClock : Component
{
    /// <summary>The keyboard key that throws; the settings put the player's binding here. The on-screen button
    /// sends E whatever the binding.</summary>
    public KeyCode keyCode = KeyCode.E;
    /// <summary>The alarm clock to spawn: a rigid body with <see cref="AlarmClock"/>.</summary>
    public Prefab? clockPrefab;
    /// <summary>Impulse along the throwing point's forward axis (its up axis adds 1).</summary>
    public float throwForce = 4f;
    /// <summary>Played before every throw; its length is the wind-up time.</summary>
    public AudioClip? clockWinding;
    public Text? clockCount;
    public TouchSpriteAnimator? spriteAnimator;
    /// <summary>The button's picture while the supply is empty and an advert can be shown now.</summary>
    public Sprite? adSprite;
    /// <summary>The button's picture while the supply is empty and an advert is being looked for.</summary>
    public Sprite? loadingSprite;
    /// <summary>The button's picture while the supply is empty and no advert is loaded (faded).</summary>
    public Sprite? emptySprite;
    /// <summary>The button's normal picture, taken on the first frame.</summary>
    public Sprite? tempSprite;
    /// <summary>The winding sound's source, on this object.</summary>
    public AudioSource? source;

    protected override void Start()
    {
        source = GetComponent<AudioSource>();
        // Without a source of its own the clock is wound in silence.
        if (source is not null) source.clip = clockWinding;
        tempSprite = spriteAnimator?.neutralSprite;
        UpdateUI();
    }

    protected override void Update()
    {
        // Nothing is wound in a paused game.
        if (Time.timeScale <= 0f || !Supplies.Pressed(keyCode, GameAction.ThrowClock)) return;
        if (SaveManager.Instance.gameData.TotalClock < 1)
        {
            // An advert is already being looked for: this press adds nothing.
            if (GetComponent<AdvertWait>() is { waiting: true }) return;
            bool ready = AdsManager.Instance.RewardedAdReady;
            AdsManager.Instance.ShowRewardedAdAdmob();
            // None loaded yet: the press has started the loads; the advert comes when one arrives.
            if (!ready) GetComponent<AdvertWait>()?.Begin(AdsManager.Instance.ShowRewardedAdAdmob);
        }
        else StartCoroutine(CreateClock());
    }

    private IEnumerator CreateClock()
    {
        source?.Play();
        yield return new WaitForSeconds(clockWinding.IsAlive() ? clockWinding.length : 0f);
        Supplies.Throw(clockPrefab!, transform, throwForce);
        SaveState();
    }

    /// <summary>The reward of a viewed advertisement: one more clock.</summary>
    public void OnRewardClock() => ADCLock();

    /// <summary>One more clock (for a control of the scene to call).</summary>
    public void ADCLock()
    {
        var data = SaveManager.Instance.gameData;
        data.TotalClock = SupplyCount.OneMore(data.TotalClock);
        SaveManager.Instance.Save();
        UpdateUI();
    }

    /// <summary>Shows the clock count on the button, and the advert picture when there is none.</summary>
    public void UpdateUI()
    {
        int count = SaveManager.Instance.gameData.TotalClock;
        if (clockCount is not null) clockCount.text = count.ToString(CultureInfo.InvariantCulture);
        ShowPicture(count);
    }

    // Whether an advert is loaded changes by itself, and a press of either thrower can start a wait: the empty
    // button follows once both have had their frame.
    protected override void LateUpdate()
    {
        int count = SaveManager.Instance.gameData.TotalClock;
        if (count < 1) ShowPicture(count);
    }

    private void ShowPicture(int count) => Supplies.ShowPicture(this, spriteAnimator, count, tempSprite, adSprite, loadingSprite, emptySprite);

    private void SaveState()
    {
        var data = SaveManager.Instance.gameData;
        if (data.TotalClock < 1) return;
        data.TotalClock--;
        SaveManager.Instance.Save();
        UpdateUI();
    }
}
