using Duskward.Platform;

namespace Duskward.Game.Interaction;

/// <summary>
/// Makes live electricity look alive: every few hundredths of a second each bolt under this object takes another
/// jagged shape and the object's light jumps in brightness.
/// </summary>
public class Crackle : Component
{
    public Mesh[] shapes = Array.Empty<Mesh>();
    public float baseIntensity = 1f;
    private Light? _light;
    private MeshFilter[] _bolts = Array.Empty<MeshFilter>();
    private float _next;

    protected override void Start()
    {
        _light = GetComponent<Light>();
        // The bolts are the direct children; what hangs under a bolt (its halo) keeps its shape.
        var bolts = new List<MeshFilter>();
        for (int i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i).gameObject.GetComponent<MeshFilter>() is { } f) bolts.Add(f);
        _bolts = bolts.ToArray();
    }

    protected override void Update()
    {
        _next -= Time.deltaTime;
        if (_next > 0f) return;
        _next = Rand.Range(0.04f, 0.12f);
        if (shapes.Length > 0)
            foreach (var bolt in _bolts)
                if (bolt.IsAlive()) bolt.sharedMesh = shapes[Rand.Range(0, shapes.Length)];
        if (_light is not null) _light.intensity = baseIntensity * Rand.Range(0.65f, 1.2f);
    }
}

/// <summary>A flame's light: its brightness wavers around <see cref="baseIntensity"/>.</summary>
public class Flicker : Component
{
    public float baseIntensity = 1f;
    /// <summary>How far the brightness strays, as a fraction of <see cref="baseIntensity"/>.</summary>
    public float amount = 0.15f;
    private Light? _light;
    private float _target = 1f, _level = 1f, _next;

    protected override void Start() => _light = GetComponent<Light>();

    protected override void Update()
    {
        if (_light is null) return;
        _next -= Time.deltaTime;
        if (_next <= 0f)
        {
            _next = Rand.Range(0.05f, 0.18f);
            _target = 1f + Rand.Range(-amount, amount);
        }
        _level += (_target - _level) * MathF.Min(1f, Time.deltaTime * 12f);
        _light.intensity = baseIntensity * _level;
    }
}
