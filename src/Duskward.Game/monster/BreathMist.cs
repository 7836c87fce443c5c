using System.Numerics;
using Duskward.Game.Art;
using Duskward.Platform;

namespace Duskward.Game.Monsters;

/// <summary>
/// The monster's breath, seen in the cold air when it is close to the player: a pale puff from the mouth every
/// breath, which drifts forward and up, spreads and thins away. Lit like everything else, it shows in the torch's
/// beam. The puffs are made once and used again, so breathing makes no garbage.
/// </summary>
public sealed class BreathMist : Component
{
    /// <summary>Where the breath leaves the mouth (the head bone; the puff starts a little ahead of it).</summary>
    public Transform? mouth;
    /// <summary>The breath shows within this distance of the camera.</summary>
    public float nearDistance = 5f;
    /// <summary>Seconds between breaths while walking; hunting, it pants twice as fast.</summary>
    public float interval = 2.2f;
    /// <summary>Seconds a puff lasts.</summary>
    public float life = 1.7f;
    public const int Puffs = 4;

    private readonly GameObject?[] _puffs = new GameObject?[Puffs];
    private readonly Material?[] _materials = new Material?[Puffs];
    private readonly float[] _age = new float[Puffs];
    private readonly Vector3[] _drift = new Vector3[Puffs];
    private Enemy? _enemy;
    private Vector3 _lastMouth, _mouthVelocity;
    private float _untilNext;
    private int _next;

    static readonly Color Mist = new(0.82f, 0.84f, 0.88f, 0f);

    /// <summary>How many puffs hang in the air now.</summary>
    public int showing
    {
        get
        {
            int n = 0;
            foreach (var p in _puffs) if (p.IsAlive() && p!.activeSelf) n++;
            return n;
        }
    }

    protected override void Start()
    {
        _enemy = GetComponent<Enemy>();
        var quad = Primitives.Quad(1f, 1f, "Breath");
        for (int i = 0; i < Puffs; i++)
        {
            // In the room, not on the monster: a breath stays where it was breathed.
            var go = new GameObject("Breath");
            go.AddComponent<MeshFilter>().sharedMesh = quad;
            var m = new Material("Breath") { color = Mist, mainTexture = HouseTextures.Mist, renderQueue = 3000 };
            m.SetFloat("_Glossiness", 0f);
            go.AddComponent<MeshRenderer>().sharedMaterial = m;
            go.SetActive(false);
            _puffs[i] = go;
            _materials[i] = m;
            _age[i] = -1f;
        }
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f || mouth is null) return;
        // The breath leaves the mouth at the body's own pace and more: exhaled ahead of a creature on the move.
        var at0 = mouth.position;
        if (_lastMouth != Vector3.Zero) _mouthVelocity = Vector3.Lerp(_mouthVelocity, (at0 - _lastMouth) / dt, 0.2f);
        _lastMouth = at0;
        var cam = Camera.main;
        bool near = cam is not null && (cam.transform.position - mouth.position).LengthSquared() < nearDistance * nearDistance;
        _untilNext -= dt;
        if (near && _untilNext <= 0f)
        {
            bool hunting = _enemy.IsAlive() && _enemy!.currentState == "isChasing";
            _untilNext = hunting ? interval * 0.5f : interval;
            Breathe();
        }
        for (int i = 0; i < Puffs; i++)
        {
            var go = _puffs[i];
            if (_age[i] < 0f || !go.IsAlive()) continue;
            _age[i] += dt;
            float t = _age[i] / life;
            if (t >= 1f)
            {
                _age[i] = -1f;
                go!.SetActive(false);
                continue;
            }
            var tr = go!.transform;
            var at = tr.position + _drift[i] * dt;
            _drift[i] *= 1f - 1.2f * dt;   // the air slows it
            var facing = cam is not null ? Mathf.LookRotation(at - cam.transform.position, Vector3.UnitY) : tr.rotation;
            tr.SetPositionAndRotation(at, facing);
            tr.localScale = new Vector3(0.12f + 0.5f * t);
            // In fast, out slowly; thick enough at first to catch the torch against the dark (at most about
            // half covered at the puff's middle).
            float alpha = 0.7f * MathF.Min(1f, t * 6f) * (1f - t) * (1f - t);
            var c = Mist;
            c.a = alpha;
            _materials[i]!.color = c;
        }
    }

    void Breathe()
    {
        var go = _puffs[_next];
        if (!go.IsAlive()) return;
        var forward = mouth!.forward;
        go!.transform.position = mouth.position + forward * 0.16f - mouth.up * 0.05f;
        go.transform.localScale = new Vector3(0.12f);
        _drift[_next] = _mouthVelocity + forward * 0.6f + Vector3.UnitY * 0.1f;
        _age[_next] = 0f;
        _materials[_next]!.color = Mist;
        go.SetActive(true);
        _next = (_next + 1) % Puffs;
    }
}
