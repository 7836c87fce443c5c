using System.Numerics;

namespace Duskward.Platform;

/// <summary>Base of the UI components: every one of them is placed by the <see cref="RectTransform"/> of its object.</summary>
public abstract class UIBehaviour : Component
{
    /// <summary>The placement of this object; created on first use as a rectangle filling its parent.</summary>
    public RectTransform rectTransform => RectTransform.Of(gameObject);
}

/// <summary>
/// Where a UI object sits inside its parent's rectangle, in canvas units (y up, origin at the bottom left of the
/// parent): the anchors are fractions of the parent's rectangle, the pivot a fraction of this rectangle,
/// <see cref="anchoredPosition"/> moves the pivot away from its anchor point and <see cref="sizeDelta"/> is the size
/// beyond the span between the anchors. The object's transform scale (x and y) scales it and its children about the
/// pivot; its position and rotation play no part. An object under a canvas without a RectTransform fills its parent.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchoredPosition { get; set; }
    public Vector2 sizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - offsetMin;
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - offsetMax;
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
        }
    }

    /// <summary>Anchors at the parent's corners with no offsets: the rectangle fills its parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>The rectangle of this object relative to its pivot, in canvas units, as laid out now.</summary>
    public Rect rect
    {
        get
        {
            if (!UiLayout.Resolve(gameObject, out var local, out _, out _)) return default;
            var p = PivotPoint(local);
            return new Rect(local.x - p.X, local.y - p.Y, local.width, local.height);
        }
    }

    private Vector2 PivotPoint(Rect local) => new(local.x + local.width * pivot.X, local.y + local.height * pivot.Y);

    /// <summary>This object's rectangle in window pixels with the origin at the top left, as laid out now;
    /// an empty rectangle when the object is not under a canvas.</summary>
    public Rect GetScreenRect() => UiLayout.ScreenRectOf(gameObject);

    /// <summary>The RectTransform of <paramref name="go"/>; one that fills its parent is added if there is none.</summary>
    public static RectTransform Of(GameObject go)
    {
        var rt = go.GetComponent<RectTransform>();
        if (rt is not null) return rt;
        rt = go.AddComponent<RectTransform>();
        rt.Stretch();
        return rt;
    }
}

/// <summary>Maps one object's local canvas units (y up) to its canvas's units, per axis: p' = offset + factor · p.</summary>
internal struct UiSpace
{
    public float ox, oy, kx, ky;
    public static UiSpace Identity => new() { kx = 1, ky = 1 };
}

/// <summary>The rectangle arithmetic shared by the frame pass and on-demand queries.</summary>
internal static class UiLayout
{
    /// <summary>Places a child inside its parent's local rectangle; without a RectTransform it fills the parent.</summary>
    public static void Place(RectTransform? rt, in Rect parentLocal, in UiSpace parentSpace, out Rect local, out UiSpace space)
    {
        if (rt is null)
        {
            local = parentLocal;
            space = parentSpace;
            return;
        }
        var aMin = rt.anchorMin;
        var aMax = rt.anchorMax;
        float minX = parentLocal.x + aMin.X * parentLocal.width, minY = parentLocal.y + aMin.Y * parentLocal.height;
        float maxX = parentLocal.x + aMax.X * parentLocal.width, maxY = parentLocal.y + aMax.Y * parentLocal.height;
        var size = new Vector2(maxX - minX, maxY - minY) + rt.sizeDelta;
        var pivot = rt.pivot;
        float px = minX + (maxX - minX) * pivot.X + rt.anchoredPosition.X;
        float py = minY + (maxY - minY) * pivot.Y + rt.anchoredPosition.Y;
        local = new Rect(px - size.X * pivot.X, py - size.Y * pivot.Y, size.X, size.Y);

        var scale = rt.transform.localScale;
        space.kx = parentSpace.kx * scale.X;
        space.ky = parentSpace.ky * scale.Y;
        space.ox = parentSpace.ox + parentSpace.kx * px * (1f - scale.X);
        space.oy = parentSpace.oy + parentSpace.ky * py * (1f - scale.Y);
    }

    /// <summary>A local rectangle in window pixels (top-left origin) for a canvas of the given height in canvas units.</summary>
    public static Rect ToScreen(in Rect local, in UiSpace space, float canvasHeight, float scaleFactor)
    {
        float x0 = space.ox + space.kx * local.x, x1 = space.ox + space.kx * (local.x + local.width);
        float y0 = space.oy + space.ky * local.y, y1 = space.oy + space.ky * (local.y + local.height);
        float minX = MathF.Min(x0, x1), maxX = MathF.Max(x0, x1);
        float minY = MathF.Min(y0, y1), maxY = MathF.Max(y0, y1);
        return new Rect(minX * scaleFactor, (canvasHeight - maxY) * scaleFactor, (maxX - minX) * scaleFactor, (maxY - minY) * scaleFactor);
    }

    /// <summary>Lays out the chain from the root canvas down to <paramref name="go"/>.</summary>
    public static bool Resolve(GameObject go, out Rect local, out UiSpace space, out Canvas? root)
    {
        var parent = go.transform.parent;
        if (parent is not null && Resolve(parent.gameObject, out var parentLocal, out var parentSpace, out root))
        {
            Place(go.GetComponent<RectTransform>(), parentLocal, parentSpace, out local, out space);
            return true;
        }
        var canvas = go.GetComponent<Canvas>();
        if (canvas is not null && canvas.isRootCanvas)
        {
            root = canvas;
            local = canvas.CanvasRect;
            space = UiSpace.Identity;
            return true;
        }
        root = null;
        local = default;
        space = default;
        return false;
    }

    public static Rect ScreenRectOf(GameObject go)
    {
        if (!Resolve(go, out var local, out var space, out var root) || root is null) return default;
        return ToScreen(local, space, root.CanvasRect.height, root.scaleFactor);
    }
}
