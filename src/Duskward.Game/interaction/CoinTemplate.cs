using System.Numerics;
using Duskward.Game.SceneData;
using Duskward.Game.UI;
using Duskward.Platform;

namespace Duskward.Game.Interaction;

/// <summary>The "coin" template: a small gold coin picture for a canvas, gone a moment after it has arrived.</summary>
public static class CoinTemplate
{
    public static readonly Prefab Prefab = new(GenerateCoin.CoinTemplate, Build);

    static readonly Lazy<Sprite> _sprite = new(() => new Sprite(Paint(), "Coin"));

    /// <summary>The coin's picture.</summary>
    public static Sprite Sprite => _sprite.Value;

    /// <summary>Paints the picture now (the game does it ahead of need, off the main thread).</summary>
    internal static void Prepare() => _ = _sprite.Value;

    public static void Register() => Resources.RegisterPrefab(GenerateCoin.CoinTemplate, Prefab);

    static GameObject Build()
    {
        var go = new GameObject("Coin");
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.sizeDelta = new Vector2(56, 56);
        var img = go.AddComponent<Image>();
        img.sprite = _sprite.Value;
        img.raycastTarget = false;
        go.AddComponent<Lifetime>().seconds = GenerateCoin.FlightSeconds + 0.1f;
        return go;
    }

    /// <summary>A round coin with a darker rim and a raised centre, lit from the top left.</summary>
    static Texture2D Paint()
    {
        const int size = 64;
        var t = new Texture2D(size, size, "Coin");
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
            float r = MathF.Sqrt(u * u + v * v);
            float alpha = Math.Clamp((1f - r) * size * 0.5f, 0f, 1f);
            float light = 0.75f + 0.25f * (-u - v) * 0.7f;
            float shade = r > 0.82f ? 0.62f : r > 0.74f ? 1.05f : r < 0.35f ? 1.1f : 0.92f;
            float k = light * shade;
            t.SetPixel(x, y, new Color(MathF.Min(1f, 0.98f * k), MathF.Min(1f, 0.76f * k), 0.22f * k, alpha));
        }
        return t;
    }
}

/// <summary>Removes its object after <see cref="seconds"/> of game time.</summary>
public class Lifetime : Component
{
    public float seconds = 1f;
    private float _age;

    protected override void Update()
    {
        _age += Time.deltaTime;
        if (_age >= seconds) Destroy(gameObject);
    }
}

/// <summary>
/// A coin counter in a corner of a menu screen: every press of the pointer on that screen sends a coin from
/// where it went down into the counter, which counts it. A toy for the menu, where a tap means nothing else.
/// </summary>
public sealed record CoinCounter(string Id, int SortingOrder) : SceneEntry(Id)
{
    public override void Build(GameObject go, SceneBuild scene)
    {
        var canvas = Ui.Canvas(go, SortingOrder);
        var icon = Ui.Image(canvas, "Coin", new Vector2(0f, 1f), new Vector2(40, -40), new Vector2(64, 64), Color.white);
        icon.sprite = CoinTemplate.Sprite;
        icon.raycastTarget = false;
        var score = Ui.Label(canvas, "Score", "{5}", new Vector2(0f, 1f), new Vector2(116, -44), new Vector2(220, 64), 44,
                             TextAnchor.MiddleLeft, Ui.Ink);
        var coins = go.AddComponent<GenerateCoin>();
        coins.Target = icon.transform;
        coins.Score = score;
    }
}
