using System.Numerics;
using System.Text;
using Duskward.Game.Core;
using Duskward.Game.SceneData;
using Duskward.Game.Translation;
using Duskward.Game.UI;
using Duskward.Platform;

namespace Duskward.Game.Menus;

/// <summary>
/// The record of the player's nights under the menu's buttons: a line for each difficulty played, with its
/// escapes, deaths and quickest escape. Nothing shows before the first night has ended.
/// </summary>
public class NightsRecord : Component
{
    public Text? title;
    public Text? lines;

    protected override void Start() => Show();

    public void Show()
    {
        bool any = NightStats.Any;
        if (title.IsAlive()) title!.gameObject.SetActive(any);
        if (!lines.IsAlive()) return;
        lines!.gameObject.SetActive(any);
        lines.text = any ? Text() : "";
    }

    /// <summary>"Normal — Escapes 2 · Deaths 5 · Best 12:40", one line per difficulty played.</summary>
    public static string Text()
    {
        string T(string key) => Localization.GetTranslatedText(key) ?? key;
        var sb = new StringBuilder();
        for (int i = 0; i < DifficultyPanel.NameKeys.Length; i++)
        {
            var d = (Difficulty)i;
            int escapes = NightStats.Escapes(d), deaths = NightStats.Deaths(d);
            if (escapes + deaths == 0) continue;
            if (sb.Length > 0) sb.Append('\n');
            sb.Append(T(DifficultyPanel.NameKeys[i])).Append(" — ").Append(T(TextKeys.StatsEscapes)).Append(' ').Append(escapes)
              .Append(" · ").Append(T(TextKeys.StatsDeaths)).Append(' ').Append(deaths);
            if (NightStats.Best(d) is int best) sb.Append(" · ").Append(T(TextKeys.StatsBest)).Append(' ').Append(NightStats.Clock(best));
        }
        return sb.ToString();
    }
}

/// <summary>The record of nights on the main menu, under Play and Quit.</summary>
public sealed record NightsRecordEntry(string Id) : SceneEntry(Id)
{
    public override void Build(GameObject go, SceneBuild scene)
    {
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f);
        rt.anchoredPosition = new Vector2(-470, -380);
        rt.sizeDelta = new Vector2(700, 200);
        var record = go.AddComponent<NightsRecord>();
        record.title = Ui.Label(rt, "Title", "", new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(700, 44), 32,
                                TextAnchor.MiddleCenter, new Color(0.6f, 0.57f, 0.52f), FontStyle.Bold);
        record.title.gameObject.AddComponent<TextTranslator>().key = TextKeys.StatsTitle;
        record.lines = Ui.Label(rt, "Lines", "", new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(700, 100), 28,
                                TextAnchor.UpperCenter, new Color(0.55f, 0.52f, 0.48f));
    }
}
