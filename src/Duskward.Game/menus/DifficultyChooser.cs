using System.Numerics;
using Duskward.Game.Core;
using Duskward.Game.SceneData;
using Duskward.Game.Translation;
using Duskward.Game.UI;
using Duskward.Platform;

namespace Duskward.Game.Menus;

/// <summary>
/// The choice of difficulty offered once, when Play is pressed before the player has ever chosen one: three
/// buttons, each with a line on what it means, and a way back to the menu. A choice is stored at once (the game
/// settings can change it later) and the night begins.
/// </summary>
public class DifficultyChooser : Component
{
    public GameObject? panel;
    /// <summary>The buttons, in the order of <see cref="Difficulty"/>.</summary>
    public Button[] choices = Array.Empty<Button>();
    public Button? back;

    private Action? _then;

    public bool isOpen => panel.IsAlive() && panel!.activeSelf;

    protected override void Awake()
    {
        for (int i = 0; i < choices.Length; i++)
        {
            var d = (Difficulty)i;
            choices[i].onClick.AddListener(() => Choose(d));
        }
        back?.onClick.AddListener(Close);
    }

    /// <summary>Shows the choice; <paramref name="then"/> runs once one is made.</summary>
    public void Offer(Action then)
    {
        _then = then;
        panel!.SetActive(true);
        // The keyboard starts on the night the level was made for.
        EventSystem.currentSelected = choices[(int)Difficulty.Normal];
    }

    public void Choose(Difficulty d)
    {
        Settings.Difficulty.Value = d;
        var then = _then;
        Close();
        then?.Invoke();
    }

    public void Close()
    {
        _then = null;
        if (panel.IsAlive()) panel!.SetActive(false);
    }
}

/// <summary>The difficulty chooser on a canvas of its own over the menu, closed until Play asks for it.</summary>
public sealed record DifficultyPanel(string Id, int SortingOrder) : SceneEntry(Id)
{
    public static readonly string[] NameKeys = [TextKeys.DifficultyEasy, TextKeys.DifficultyNormal, TextKeys.DifficultyHard];
    public static readonly string[] LineKeys = [TextKeys.DifficultyEasyLine, TextKeys.DifficultyNormalLine, TextKeys.DifficultyHardLine];

    public override void Build(GameObject go, SceneBuild scene)
    {
        var canvas = Ui.Canvas(go, SortingOrder);
        var chooser = go.AddComponent<DifficultyChooser>();
        var root = Ui.Fill(canvas, "Difficulty Panel");
        chooser.panel = root.gameObject;
        Ui.Cover(root, "Backdrop", new Color(0f, 0f, 0f, 0.7f));
        var centre = new Vector2(0.5f);
        var size = new Vector2(1200, 760);
        Ui.Image(root, "Frame", centre, Vector2.Zero, size + new Vector2(8, 8), new Color(0.33f, 0.07f, 0.05f));
        var panel = Ui.Image(root, "Panel", centre, Vector2.Zero, size, new Color(0.06f, 0.05f, 0.05f, 0.97f)).rectTransform;
        Translated(Ui.Label(panel, "Title", "", new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(1100, 100), 58,
                            TextAnchor.MiddleCenter, Ui.Ink, FontStyle.Bold), TextKeys.DifficultyTitle);

        chooser.choices = new Button[NameKeys.Length];
        for (int i = 0; i < NameKeys.Length; i++)
        {
            float y = 150 - i * 150;
            var b = Ui.Button(panel, "Choice " + (Difficulty)i, "", centre, new Vector2(-310, y), new Vector2(420, 110), null, 48);
            TextTranslator.Translate(b, NameKeys[i]);
            Translated(Ui.Label(panel, "Line " + (Difficulty)i, "", centre, new Vector2(260, y), new Vector2(640, 120), 32,
                                TextAnchor.MiddleLeft, new Color(0.6f, 0.57f, 0.52f), FontStyle.Italic), LineKeys[i]);
            chooser.choices[i] = b;
        }
        chooser.back = Ui.Button(panel, "Back", "", centre, new Vector2(0, -300), new Vector2(360, 90), null, 40);
        TextTranslator.Translate(chooser.back, TextKeys.ButtonBack);
        root.gameObject.SetActive(false);
    }

    static Text Translated(Text label, string key)
    {
        label.gameObject.AddComponent<TextTranslator>().key = key;
        return label;
    }
}
