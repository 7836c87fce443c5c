using Duskward.Game.Core;
using Duskward.Game.Monsters;
using Duskward.Platform;

namespace Duskward.Game.Flow;

/// <summary>
/// Tells the player the moment the monster has seen them, whatever the distance and whether or not its shriek
/// carries: a sting in the player's ears and a red glow that flares over the screen's edges and stays, fainter,
/// as long as the chase goes on. A monster that sees the player within its reach catches them at once, without a
/// frame of chase between; that sighting is told the same way, over the kill camera's first moment. It watches the
/// level's monster; it changes nothing about it.
/// </summary>
public class ChaseWarning : Component
{
    public Image? vignette;
    public AudioClip? sting;
    /// <summary>The monster watched; the level controller's when left empty.</summary>
    public Enemy? enemy;
    /// <summary>How long the first flare takes to fade to <see cref="holdAlpha"/>.</summary>
    public float flashSeconds = 1.2f;
    /// <summary>How strong the glow stays while the chase lasts, and how fast it goes when the chase is over.</summary>
    public float holdAlpha = 0.35f, fadeSeconds = 0.8f;

    private bool _chasing;
    private float _flash;
    private float _alpha;

    /// <summary>Whether the monster is after the player (chasing, or already upon them), as this warning last saw it.</summary>
    public bool chaseShown => _chasing;
    /// <summary>How strong the glow is now, 0 to 1.</summary>
    public float alpha => _alpha;

    protected override void Start()
    {
        enemy ??= GameController.Instance?.enemyScript;
        Show(0f);
    }

    protected override void Update()
    {
        // The attack follows a chase, or a sighting so near that the chase ended in the step it began.
        bool chasing = enemy.IsAlive() && enemy!.currentState is "isChasing" or "isAttacking";
        if (chasing && !_chasing)
        {
            _flash = flashSeconds;
            SFXManager.Instance?.PlaySFX(sting, 1f, true);
        }
        _chasing = chasing;

        float dt = Time.deltaTime;
        if (_flash > 0f) _flash = MathF.Max(0f, _flash - dt);
        float target = _flash > 0f ? holdAlpha + (1f - holdAlpha) * (_flash / flashSeconds) : chasing ? holdAlpha : 0f;
        // Up at once; down at the fade's pace once the chase is over.
        _alpha = target >= _alpha ? target : MathF.Max(target, _alpha - dt * holdAlpha / fadeSeconds);
        Show(_alpha);
    }

    private void Show(float a)
    {
        if (!vignette.IsAlive()) return;
        vignette!.color = vignette.color.WithAlpha(a);
        bool on = a > 0.001f;
        if (vignette.gameObject.activeSelf != on) vignette.gameObject.SetActive(on);
    }
}
