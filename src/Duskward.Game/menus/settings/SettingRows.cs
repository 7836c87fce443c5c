using System.Numerics;
using Duskward.Game.Core;
using Duskward.Game.Translation;
using Duskward.Game.UI;
using Duskward.Platform;

namespace Duskward.Game.Menus.Options;

/// <summary>Builds the rows of the settings screens: a translated label on the left, its control on the right.</summary>
internal static class SettingRows
{
    public const float RowHeight = 76f;
    static readonly Vector2 Centre = new(0.5f);
    static readonly Color Track = Ui.SliderTrack;

    /// <summary>The label of a row whose left edge is at <paramref name="x"/>, <paramref name="width"/> wide.</summary>
    public static Text Label(RectTransform panel, string key, float x, float y, float width)
    {
        var t = Ui.Label(panel, key, "", Centre, new Vector2(x + width / 2f, y), new Vector2(width, RowHeight - 8), 34, TextAnchor.MiddleLeft);
        t.gameObject.AddComponent<TextTranslator>().key = key;
        return t;
    }

    public static SettingSlider Slider(RectTransform panel, string name, float x, float y, float width, RangeSetting setting,
                                       SettingSlider.SliderFormat format)
    {
        var slider = Ui.Slider(panel, name, Centre, new Vector2(x + width / 2f, y), new Vector2(width, 22), new Vector2(26, 44),
                               setting.Min, setting.Max);
        var track = slider.gameObject;
        // A taller invisible strip around the track, so the slider is easy to catch.
        Ui.Image(slider, "Grip", Centre, Vector2.Zero, new Vector2(width, 60), new Color(0, 0, 0, 0));
        var value = Ui.Label(panel, name + " Value", "", Centre, new Vector2(x + width + 70, y), new Vector2(120, RowHeight - 8), 32,
                             TextAnchor.MiddleRight, new Color(0.6f, 0.57f, 0.52f));
        var s = track.AddComponent<SettingSlider>();
        s.slider = slider;
        s.valueLabel = value;
        s.setting = setting;
        s.format = format;
        return s;
    }

    public static SettingToggle Toggle(RectTransform panel, string name, float x, float y, SwitchSetting setting)
    {
        Ui.Image(panel, name + " Frame", Centre, new Vector2(x + 30, y), new Vector2(64, 64), new Color(0.42f, 0.38f, 0.35f, 1f));
        var box = Ui.Image(panel, name, Centre, new Vector2(x + 30, y), new Vector2(58, 58), Track);
        var toggle = box.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = box;
        toggle.colors = Ui.ControlColors;
        var check = Ui.Label(box, "Check", "✓", Centre, Vector2.Zero, new Vector2(60, 60), 44, TextAnchor.MiddleCenter, Ui.Ink, FontStyle.Bold);
        toggle.graphic = check;
        var t = box.gameObject.AddComponent<SettingToggle>();
        t.toggle = toggle;
        t.setting = setting;
        return t;
    }

    public static SettingChoice Choice(RectTransform panel, string name, float x, float y, float width, ChoiceSetting<Difficulty> setting,
                                       string[] nameKeys)
    {
        var b = Ui.Button(panel, name, "", Centre, new Vector2(x + width / 2f, y), new Vector2(width, RowHeight - 14), null, 32);
        var c = b.gameObject.AddComponent<SettingChoice>();
        c.button = b;
        c.label = b.GetComponentInChildren<Text>();
        c.setting = setting;
        c.nameKeys = nameKeys;
        return c;
    }

    public static KeyBindingButton Key(RectTransform panel, float x, float y, float width, GameAction action, float height = RowHeight - 14)
    {
        var b = Ui.Button(panel, "Key " + action, "", Centre, new Vector2(x + width / 2f, y), new Vector2(width, height), null, 32);
        var k = b.gameObject.AddComponent<KeyBindingButton>();
        k.action = action;
        k.button = b;
        k.keyLabel = b.GetComponentInChildren<Text>();
        return k;
    }
}
