using System.Numerics;
using Duskward.Game.Art;
using Duskward.Game.SceneData;
using Duskward.Game.UI;
using Duskward.Platform;

namespace Duskward.Game.Interaction;

/// <summary>The "coin" template: a small gold coin picture for a canvas, gone a moment after it has arrived.</summary>
public static class CoinTemplate
{
    public static readonly Prefab Prefab = new(GenerateCoin.CoinTemplate, Build);

    /// <summary>The coin's picture.</summary>
    public static Sprite Sprite => CoinArt.Sprite;

    public static void Register() => Resources.RegisterPrefab(GenerateCoin.CoinTemplate, Prefab);

    static GameObject Build()
    {
        var go = new GameObject("Coin");
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.sizeDelta = new Vector2(56, 56);
        var img = go.AddComponent<Image>();
        img.sprite = CoinArt.Sprite;
        img.raycastTarget = false;
        go.AddComponent<Lifetime>().seconds = GenerateCoin.FlightSeconds + 0.1f;
        return go;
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
        // The count in its braces on a dark plate, in the coin's gold: a purse, not a stray number.
        var plate = Ui.Image(canvas, "Plate", new Vector2(0f, 1f), new Vector2(24, -28), new Vector2(260, 88), new Color(0.06f, 0.05f, 0.04f, 0.7f));
        plate.raycastTarget = false;
        var icon = Ui.Image(canvas, "Coin", new Vector2(0f, 1f), new Vector2(40, -40), new Vector2(64, 64), Color.white);
        icon.sprite = CoinTemplate.Sprite;
        icon.raycastTarget = false;
        var score = Ui.Label(canvas, "Score", "{5}", new Vector2(0f, 1f), new Vector2(116, -44), new Vector2(160, 64), 44,
                             TextAnchor.MiddleLeft, new Color(1f, 0.8f, 0.35f), FontStyle.Bold);
        score.resizeTextForBestFit = true;
        score.resizeTextMinSize = 24;
        var coins = go.AddComponent<GenerateCoin>();
        coins.Target = icon.transform;
        coins.Score = score;
    }
}
