using System.Numerics;
using Duskward.Platform;

namespace Duskward.Game.Monsters;

/// <summary>
/// The glow of the monster's eyes, which flares hot and red while it chases and attacks: from across a dark room
/// the player can tell a creature that has seen them from one that walks on. Caught in the torch's beam they shine
/// back, as an animal's do. It reads the monster's state and changes nothing about it.
/// </summary>
public class MonsterEyes : Component
{
    public Renderer? eyes;
    public Color calm = Creature.EyeGlow * 0.9f;
    public Color hunting = new(2.4f, 0.35f, 0.12f);
    /// <summary>Seconds to go from one glow to the other.</summary>
    public float blendSeconds = 0.15f;
    /// <summary>How much brighter the eyes shine looking straight down the camera's beam from close by.</summary>
    public float shineBoost = 2.5f;
    /// <summary>Beyond this distance the beam is too weak to shine back.</summary>
    public float shineRange = 14f;

    private Enemy? _enemy;
    private Material? _material;
    private float _heat = -1f;
    private float _shine = -1f;

    /// <summary>0 calm, 1 hunting.</summary>
    public float heat => MathF.Max(0f, _heat);

    protected override void Start()
    {
        _enemy = GetComponent<Enemy>();
        _material = eyes.IsAlive() ? eyes!.sharedMaterial : null;
    }

    /// <summary>0 out of the beam, 1 staring straight down it from close by.</summary>
    public float shine => MathF.Max(0f, _shine);

    protected override void Update()
    {
        if (_material is null) return;
        // Hot from the sighting through the attack: a catch at arm's reach has no chase between.
        float target = _enemy.IsAlive() && _enemy!.currentState is "isChasing" or "isAttacking" ? 1f : 0f;
        float next = _heat < 0f ? target : Mathf.MoveTowards(_heat, target, Time.deltaTime / blendSeconds);
        float shineNow = Shine();
        if (next == _heat && MathF.Abs(shineNow - _shine) < 0.01f) return;
        _heat = next;
        _shine = shineNow;
        _material.SetColor(Material.EmissionColorProperty, Color.Lerp(calm, hunting, _heat) * (1f + shineBoost * _shine));
    }

    // The torch points where the camera looks: the eyes shine back in its core, more the closer they are.
    float Shine()
    {
        var cam = Camera.main;
        if (cam is null || !eyes.IsAlive()) return 0f;
        var to = eyes!.transform.position - cam.transform.position;
        float d = to.Length();
        if (d < 1e-3f || d > shineRange) return 0f;
        float along = Vector3.Dot(cam.transform.forward, to / d);
        float core = Math.Clamp((along - 0.93f) / (0.995f - 0.93f), 0f, 1f);
        return core * core * (3f - 2f * core) * (1f - d / shineRange);
    }
}
