using System.Numerics;
using Duskward.Platform;

namespace Duskward.Game.UI;

/// <summary>Builds the scenes' UI trees: canvases, panels, labels and buttons placed in 1920×1080 canvas units.</summary>
public static class Ui
{
    public static readonly Color Ink = new(0.86f, 0.82f, 0.74f);
    public static readonly Color Blood = new(0.55f, 0.05f, 0.04f);
    public static readonly Color ButtonFace = new(0.08f, 0.07f, 0.07f, 0.85f);
    public static readonly Color SliderTrack = new(0.2f, 0.18f, 0.17f, 1f);

    /// <summary>The looks of a control's states over its dark face: warmer and lighter under the pointer or the
    /// keyboard's selection, blood red while pressed, faded while it cannot be used.</summary>
    public static readonly ColorBlock ControlColors = new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(2.6f, 1.75f, 1.6f, 1.15f),
        selectedColor = new Color(2.6f, 1.75f, 1.6f, 1.15f),
        pressedColor = new Color(4.2f, 1.2f, 1.1f, 1.15f),
        disabledColor = new Color(0.7f, 0.7f, 0.7f, 0.5f),
        colorMultiplier = 1f,
    };

    public static Canvas Canvas(string name, int sortingOrder = 0) => Canvas(new GameObject(name), sortingOrder);

    /// <summary>Makes <paramref name="go"/> a canvas.</summary>
    public static Canvas Canvas(GameObject go, int sortingOrder = 0)
    {
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>A child whose anchors and pivot are <paramref name="anchor"/> (0..1 of the parent), offset by <paramref name="position"/>.</summary>
    public static RectTransform Place(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = rt.pivot = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A child covering its whole parent.</summary>
    public static RectTransform Fill(Component parent, string name)
    {
        var rt = Place(parent, name, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        rt.Stretch();
        return rt;
    }

    public static Image Image(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var img = Place(parent, name, anchor, position, size).gameObject.AddComponent<Image>();
        img.color = color;
        return img;
    }

    public static Image Cover(Component parent, string name, Color color)
    {
        var img = Fill(parent, name).gameObject.AddComponent<Image>();
        img.color = color;
        return img;
    }

    public static Text Label(Component parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
                             int fontSize, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, FontStyle style = FontStyle.Normal)
    {
        var t = Place(parent, name, anchor, position, size).gameObject.AddComponent<Text>();
        Style(t, text, fontSize, alignment, color, style);
        return t;
    }

    public static RichText RichLabel(Component parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
                                     int fontSize, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var t = Place(parent, name, anchor, position, size).gameObject.AddComponent<RichText>();
        Style(t, text, fontSize, alignment, color, FontStyle.Normal);
        return t;
    }

    static void Style(TextGraphic t, string text, int fontSize, TextAnchor alignment, Color? color, FontStyle style)
    {
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = color ?? Ink;
        t.fontStyle = style;
        t.raycastTarget = false;
    }

    /// <summary>A button with a dark face and a centred label; <paramref name="onClick"/> may be null.</summary>
    public static Button Button(Component parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
                                Action? onClick, int fontSize = 44)
    {
        var face = Image(parent, name, anchor, position, size, ButtonFace);
        var button = face.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.colors = ControlColors;
        if (onClick is not null) button.onClick.AddListener(onClick);
        var label = Label(face, "Text", text, new Vector2(0.5f), Vector2.Zero, size, fontSize);
        label.rectTransform.Stretch();
        return button;
    }

    /// <summary>A slider from <paramref name="min"/> to <paramref name="max"/>: a dark track with a blood-red fill
    /// and a light handle of <paramref name="handleSize"/>.</summary>
    public static Slider Slider(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 trackSize, Vector2 handleSize,
                                float min, float max)
    {
        var track = Image(parent, name, anchor, position, trackSize, SliderTrack);
        var slider = track.gameObject.AddComponent<Slider>();
        slider.targetGraphic = track;
        slider.colors = ControlColors;
        var fill = Image(track, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, Blood);
        fill.raycastTarget = false;
        fill.rectTransform.Stretch();
        var handle = Image(track, "Handle", new Vector2(0.5f), Vector2.Zero, handleSize, Ink);
        handle.raycastTarget = false;
        slider.minValue = min;
        slider.maxValue = max;
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        return slider;
    }
}
