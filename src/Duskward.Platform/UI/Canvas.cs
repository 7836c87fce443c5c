using System.Numerics;

namespace Duskward.Platform;

public enum RenderMode { ScreenSpaceOverlay }

/// <summary>
/// The root of a UI tree, drawn over the whole window after the cameras. Its objects are laid out in canvas units
/// scaled to the window by the height: <see cref="scaleFactor"/> = screen height / reference height, so a 1080-unit
/// tall canvas always fills the window and its width follows the window's shape. Canvases draw in ascending
/// <see cref="sortingOrder"/> (creation order among equals); inside a canvas, parents draw before their children and
/// later siblings over earlier ones. A canvas under another canvas is part of its parent's tree.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    public int sortingOrder { get; set; }
    public RenderMode renderMode { get; set; } = RenderMode.ScreenSpaceOverlay;
    /// <summary>The design resolution; only its height sets the scale.</summary>
    public Vector2 referenceResolution { get; set; } = new(1920f, 1080f);

    internal int creationOrder;

    /// <summary>Window pixels per canvas unit.</summary>
    public float scaleFactor
    {
        get
        {
            float refHeight = referenceResolution.Y;
            return Screen.height > 0 && refHeight > 0 ? Screen.height / refHeight : 0f;
        }
    }

    /// <summary>The canvas's own rectangle in canvas units (origin at the bottom left).</summary>
    internal Rect CanvasRect
    {
        get
        {
            float s = scaleFactor;
            return s > 0 ? new Rect(0, 0, Screen.width / s, Screen.height / s) : default;
        }
    }

    /// <summary>The window size in canvas units.</summary>
    public Vector2 size => new(CanvasRect.width, CanvasRect.height);

    /// <summary>True when no ancestor carries a canvas.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    protected override void Awake() => creationOrder = Engine.Current?.Ui.NextCreationOrder() ?? 0;
    protected override void OnEnable() => Engine.Current?.Ui.Register(this);
    protected override void OnDisable() => Engine.Current?.Ui.Unregister(this);
}

/// <summary>
/// Applies to its object and everything below it: <see cref="alpha"/> multiplies the opacity of what is drawn
/// (nested groups multiply), <see cref="interactable"/> false makes the controls below inert and shown disabled, and
/// <see cref="blocksRaycasts"/> false lets pointers pass through everything below.
/// </summary>
public sealed class CanvasGroup : UIBehaviour
{
    private float _alpha = 1f;

    public float alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
    /// <summary>When set, the groups above this one no longer apply below it.</summary>
    public bool ignoreParentGroups { get; set; }
}
