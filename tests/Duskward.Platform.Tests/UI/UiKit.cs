using System.Numerics;
using Duskward.Platform;

namespace Duskward.Platform.Tests.UI;

/// <summary>A 1920×1080 window (one pixel per canvas unit) and the headless text measurer for each test.</summary>
public abstract class UiTest
{
    protected UiTest()
    {
        SetScreen(1920, 1080);
        UiDrawList.Measurer = new EstimatedTextMeasurer();
    }

    protected static void SetScreen(int width, int height)
    {
        Screen.width = width;
        Screen.height = height;
    }
}

/// <summary>Builds UI trees and presses them through the input feed.</summary>
internal static class UiKit
{
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var c = new GameObject(name).AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>A child placed by its lower-left corner in its parent's units (anchors and pivot at the lower left).</summary>
    public static GameObject Box(Component parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return go;
    }

    public static Image Image(Component parent, string name, float x, float y, float w, float h, Color? color = null)
    {
        var img = Box(parent, name, x, y, w, h).AddComponent<Image>();
        if (color is { } c) img.color = c;
        return img;
    }

    public static Button Button(Component parent, string name, float x, float y, float w, float h)
    {
        var go = Box(parent, name, x, y, w, h);
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    /// <summary>Presses the mouse at an input position (bottom-left origin) for one frame and releases it the next.</summary>
    public static void Click(Engine e, Vector2 at)
    {
        Press(e, at);
        Release(e);
    }

    public static void Press(Engine e, Vector2 at)
    {
        Input.Feed.MousePosition(at);
        Input.Feed.MouseButton(0, true);
        e.Tick();
    }

    public static void MoveTo(Engine e, Vector2 at)
    {
        Input.Feed.MousePosition(at);
        e.Tick();
    }

    public static void Release(Engine e, Vector2? at = null)
    {
        if (at is { } p) Input.Feed.MousePosition(p);
        Input.Feed.MouseButton(0, false);
        e.Tick();
    }

    public static void Click(Engine e, Component element) => Click(e, EventSystem.PointerPositionOf(element));

    public static List<UiDrawCommand> Commands() => UiDrawList.Commands;
}
