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
        // Ui places by centre, so half the width is added: x = -500 and width = 400 give a centre
        // at -300.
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
        // The value sits outside the given width, from x + width + 10 to x + width + 130, so a row
        // needs that room on its right.
        var value = Ui.Label(panel, name + " Value", "", Centre, new Vector2(x + width + 70, y), new Vector2(120, RowHeight - 8), 32,
                             TextAnchor.MiddleRight, new Color(0.6f, 0.57f, 0.52f));
        // SettingSlider.Awake subscribes to slider, so the field must be set before Awake runs.
        // With steps left null, any value in the range is accepted.
        var s = track.AddComponent<SettingSlider>();
        s.slider = slider;
        s.valueLabel = value;
        s.setting = setting;
        s.format = format;
        return s;
    }

    public static SettingToggle Toggle(RectTransform panel, string name, float x, float y, SwitchSetting setting)
    {
        // The 64-wide frame shows 3 units around the 58-wide box.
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

    /// <summary>A choice among named values: ◀ the value's name ▶, a press on either half (or the left and right
    /// keys while it is selected) going to the previous or the next value.</summary>
    public static SettingChoice Choice(RectTransform panel, string name, float x, float y, float width, IChoiceSetting setting,
                                       string[] nameKeys)
    {
        var face = Ui.Image(panel, name, Centre, new Vector2(x + width / 2f, y), new Vector2(width, RowHeight - 14), Ui.ButtonFace);
        var stepper = face.gameObject.AddComponent<Stepper>();
        stepper.targetGraphic = face;
        stepper.colors = Ui.ControlColors;
        float h = RowHeight - 14;
        Ui.Label(face, "Previous", "◀", new Vector2(0f, 0.5f), new Vector2(28, 0), new Vector2(40, h), 26, TextAnchor.MiddleCenter, Ui.Blood);
        Ui.Label(face, "Next", "▶", new Vector2(1f, 0.5f), new Vector2(-28, 0), new Vector2(40, h), 26, TextAnchor.MiddleCenter, Ui.Blood);
        var label = Ui.Label(face, "Text", "", new Vector2(0.5f), Vector2.Zero, new Vector2(width - 110, h), 32);
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 22;
        var c = face.gameObject.AddComponent<SettingChoice>();
        c.stepper = stepper;
        c.label = label;
        c.setting = setting;
        c.nameKeys = nameKeys;
        return c;
    }

    /// <summary>
    /// A column of rows on a panel, from <c>top</c> down a row at a time: each row a label (at <c>labelX</c>,
    /// <c>labelWidth</c> wide, shrinking its text to fit) and its control (at <c>controlX</c>).
    /// </summary>
    public sealed class Column(RectTransform panel, float labelX, float labelWidth, float controlX, float controlWidth, float top,
                               float step = RowHeight, object? group = null)
    {
        private float _y = top;

        /// <summary>The centre height of the next row.</summary>
        public float Y => _y;

        private void Row(string key)
        {
            var label = Label(panel, key, labelX, _y, labelWidth);
            label.resizeTextForBestFit = true;
            label.resizeTextMinSize = 24;
        }

        private T Next<T>(T control) where T : Component
        {
            if (group is not null && control.GetComponent<Selectable>() is { } s) s.navigationGroup = group;
            _y -= step;
            return control;
        }

        public SettingSlider Slider(string key, string name, RangeSetting setting, SettingSlider.SliderFormat format)
        {
            Row(key);
            return Next(SettingRows.Slider(panel, name, controlX, _y, controlWidth, setting, format));
        }

        public SettingToggle Toggle(string key, string name, SwitchSetting setting)
        {
            Row(key);
            return Next(SettingRows.Toggle(panel, name, controlX, _y, setting));
        }

        public SettingChoice Choice(string key, string name, IChoiceSetting setting, string[] nameKeys)
        {
            Row(key);
            return Next(SettingRows.Choice(panel, name, controlX, _y, controlWidth + 130, setting, nameKeys));
        }
    }

    /// <summary>A binding's label: a little air inside its face, and smaller where a key's name is long.</summary>
    static Text Fitting(Text label)
    {
        label.rectTransform.sizeDelta = new Vector2(-16, 0);
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 20;
        return label;
    }

    public static PadBindingButton Pad(RectTransform panel, float x, float y, float width, GameAction action, float height = RowHeight - 14)
    {
        var b = Ui.Button(panel, "Pad " + action, "", Centre, new Vector2(x + width / 2f, y), new Vector2(width, height), null, 32);
        var p = b.gameObject.AddComponent<PadBindingButton>();
        p.action = action;
        p.button = b;
        p.label = Fitting(b.GetComponentInChildren<Text>()!);
        return p;
    }

    public static KeyBindingButton Key(RectTransform panel, float x, float y, float width, GameAction action, float height = RowHeight - 14)
    {
        var b = Ui.Button(panel, "Key " + action, "", Centre, new Vector2(x + width / 2f, y), new Vector2(width, height), null, 32);
        var k = b.gameObject.AddComponent<KeyBindingButton>();
        k.action = action;
        k.button = b;
        k.keyLabel = Fitting(b.GetComponentInChildren<Text>()!);
        return k;
    }
}
