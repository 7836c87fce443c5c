using System.Numerics;
using Duskward.Game.Level;
using Duskward.Platform;

namespace Duskward.Game.Flow;

/// <summary>
/// The player's stamina as a thin bar low in the middle of the screen: shown while it is spent or being spent,
/// red while the player is winded, gone a moment after it is full again.
/// </summary>
public class StaminaBar : Component
{
    public RectTransform? fill;
    public Image? fillImage;
    public CanvasGroup? group;
    public PlayerMoves? moves;
    /// <summary>The fill's full width, in canvas units.</summary>
    public float width = 360f;
    public Color normal = new(0.85f, 0.8f, 0.7f, 0.9f);
    public Color winded = new(0.8f, 0.12f, 0.08f, 0.95f);
    /// <summary>Seconds the bar stays after the stamina is full, then the seconds of its fade.</summary>
    public float linger = 1f, fade = 0.5f;

    private float _sinceFull;

    protected override void Start()
    {
        moves ??= GameController.Instance?.firstPerson?.GetComponent<PlayerMoves>();
        _sinceFull = linger + fade;
        Show();
    }

    protected override void Update() => Show();

    private void Show()
    {
        if (!group.IsAlive()) return;
        float stamina = moves.IsAlive() && moves!.gameObject.activeInHierarchy ? moves.stamina : 1f;
        _sinceFull = stamina < 1f ? 0f : _sinceFull + Time.deltaTime;
        group!.alpha = Math.Clamp(1f - (_sinceFull - linger) / fade, 0f, 1f);
        if (fill.IsAlive()) fill!.sizeDelta = new Vector2(width * stamina, fill.sizeDelta.Y);
        if (fillImage.IsAlive()) fillImage!.color = moves.IsAlive() && moves!.isWinded ? winded : normal;
    }
}
