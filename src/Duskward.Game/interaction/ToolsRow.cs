using System.Numerics;
using Duskward.Game.Art;
using Duskward.Game.SceneData;
using Duskward.Game.UI;
using Duskward.Platform;

namespace Duskward.Game.Interaction;

/// <summary>
/// The row of the tools on the HUD, top left: the key, the code, the crowbar and the pliers, each faint until it
/// is picked up, then lit (with a short swell as it comes).
/// </summary>
public class ToolsRow : Component
{
    /// <summary>The tools lying in the level, in the order of <see cref="icons"/>: gone once picked up.</summary>
    public GameObject?[] tools = Array.Empty<GameObject?>();
    public Image[] icons = Array.Empty<Image>();
    public Color missing = new(1f, 1f, 1f, 0.18f), found = new(1f, 0.9f, 0.62f, 0.95f);
    public float swellSeconds = 0.6f;

    private bool[] _had = Array.Empty<bool>();
    private float[] _swell = Array.Empty<float>();

    /// <summary>Whether the tool at <paramref name="i"/> has been picked up.</summary>
    public bool Has(int i) => i < tools.Length && !tools[i].IsAlive();

    protected override void Start()
    {
        _had = new bool[icons.Length];
        _swell = new float[icons.Length];
        for (int i = 0; i < icons.Length; i++) _had[i] = Has(i);
        Show();
    }

    protected override void Update() => Show();

    private void Show()
    {
        for (int i = 0; i < icons.Length; i++)
        {
            bool has = Has(i);
            if (has && !_had[i]) _swell[i] = swellSeconds;
            _had[i] = has;
            _swell[i] = MathF.Max(0f, _swell[i] - Time.deltaTime);
            var icon = icons[i];
            if (!icon.IsAlive()) continue;
            icon.color = has ? found : missing;
            float s = 1f + 0.35f * MathF.Sin(MathF.PI * _swell[i] / swellSeconds);
            icon.transform.localScale = new Vector3(s, s, 1f);
        }
    }
}

/// <summary>The HUD's row of tools: a slot for each of <see cref="Tools"/>, in order (key, code, crowbar, pliers).</summary>
public sealed record ToolsRowEntry(string Id, IReadOnlyList<Ref<ToolEntry>> Tools) : SceneEntry(Id)
{
    public const float Slot = 76f;

    public override void Build(GameObject go, SceneBuild scene)
    {
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0f, 1f);
        rt.anchoredPosition = new Vector2(36, -30);
        rt.sizeDelta = new Vector2(Slot * 4, Slot);
        var row = go.AddComponent<ToolsRow>();
        row.icons = new Image[Tools.Count];
        for (int i = 0; i < Tools.Count; i++)
        {
            var back = Ui.Image(rt, $"Slot {i + 1}", new Vector2(0f, 0.5f), new Vector2(Slot * (i + 0.5f), 0), new Vector2(Slot - 10, Slot - 10),
                                new Color(0f, 0f, 0f, 0.35f));
            back.raycastTarget = false;
            var icon = Ui.Image(back, "Icon", new Vector2(0.5f), Vector2.Zero, new Vector2(Slot - 18, Slot - 18), Color.white);
            icon.sprite = HudArt.Tool(Math.Min(i, 3));
            icon.raycastTarget = false;
            row.icons[i] = icon;
        }
    }

    public override void Link(GameObject go, SceneBuild scene)
        => go.GetComponent<ToolsRow>()!.tools = [.. Tools.Select(t => (GameObject?)scene.ObjectOf(this, t))];
}
