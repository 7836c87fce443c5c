using Duskward.Platform;

namespace Duskward.Game.Monsters;

/// <summary>
/// The glow of the monster's eyes, which flares hot and red while it chases: from across a dark room the player
/// can tell a creature that has seen them from one that walks on. It reads the monster's state and changes
/// nothing about it.
/// </summary>
public class MonsterEyes : Component
{
    public Renderer? eyes;
    public Color calm = Creature.EyeGlow * 0.9f;
    public Color hunting = new(2.4f, 0.35f, 0.12f);
    /// <summary>Seconds to go from one glow to the other.</summary>
    public float blendSeconds = 0.15f;

    private Enemy? _enemy;
    private Material? _material;
    private float _heat = -1f;

    /// <summary>0 calm, 1 hunting.</summary>
    public float heat => MathF.Max(0f, _heat);

    protected override void Start()
    {
        _enemy = GetComponent<Enemy>();
        _material = eyes.IsAlive() ? eyes!.sharedMaterial : null;
    }

    protected override void Update()
    {
        if (_material is null) return;
        float target = _enemy.IsAlive() && _enemy!.currentState == "isChasing" ? 1f : 0f;
        float next = _heat < 0f ? target : Mathf.MoveTowards(_heat, target, Time.deltaTime / blendSeconds);
        if (next == _heat) return;
        _heat = next;
        _material.SetColor(Material.EmissionColorProperty, Color.Lerp(calm, hunting, _heat));
    }
}
