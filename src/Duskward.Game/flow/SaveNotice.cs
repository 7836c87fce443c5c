using System.Numerics;
using Duskward.Game.Core;
using Duskward.Game.Translation;
using Duskward.Game.UI;
using Duskward.Platform;

namespace Duskward.Game.Flow;

/// <summary>
/// Tells the player when the game could not be saved: after each write of the preference store that did not
/// reach the disk (a read-only folder, a full disk, a save the game may not touch), a short notice shows at the
/// foot of the screen for a few seconds, over the menu and the level alike. It never takes a click and play goes
/// on; the values stay in memory until the game quits.
/// </summary>
public class SaveNotice : Singleton<SaveNotice>
{
    /// <summary>Seconds of real time the notice stays up (it keeps counting while the game is paused).</summary>
    public float showFor = 5f;

    /// <summary>Said when the language table has no text for the notice.</summary>
    public const string FallbackText = "The game could not be saved.";

    private PreferenceStore? _watched;
    private int _seenFailures;
    private float _hideAt;
    private GameObject? _panel;
    private Text? _label;

    /// <summary>True while the notice is on the screen.</summary>
    public bool isShowing => _panel is not null && _panel.activeSelf;

    /// <summary>The notice's text as shown.</summary>
    public string text => _label?.text ?? "";

    protected override void Awake()
    {
        base.Awake();
        if (m_instance != this) return;
        var canvas = gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = 1000;   // over fades, menus and the pause panel
        var face = Ui.Image(canvas, "Notice", new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(1000f, 100f), new Color(0.3f, 0.03f, 0.02f, 0.92f));
        face.raycastTarget = false;
        _label = Ui.Label(face, "Text", "", new Vector2(0.5f), Vector2.Zero, new Vector2(960f, 96f), 32);
        _panel = face.gameObject;
        _panel.SetActive(false);
    }

    protected override void Update()
    {
        // A store that failed before this service woke (the first-run record of a read-only save) counts too.
        var store = PlayerPrefs.Store;
        if (!ReferenceEquals(store, _watched))
        {
            _watched = store;
            _seenFailures = 0;
        }
        if (store.FailedWrites != _seenFailures)
        {
            _seenFailures = store.FailedWrites;
            Show();
        }
        else if (isShowing && Time.unscaledTime >= _hideAt) _panel!.SetActive(false);
    }

    private void Show()
    {
        _label!.text = Localization.Fields.TryGetValue(TextKeys.SaveFailed, out var t) ? t : FallbackText;
        _panel!.SetActive(true);
        _hideAt = Time.unscaledTime + showFor;
    }
}
