namespace Duskward.Platform;

/// <summary>
/// Something a canvas draws: a picture or a text label. Its <see cref="color"/> is multiplied by the tint of the
/// control that targets it and by the alpha of the canvas groups above it. With <see cref="raycastTarget"/> it
/// catches pointers, whatever its opacity, so nothing behind it receives them.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    public Color color { get; set; } = Color.white;
    public bool raycastTarget { get; set; } = true;

    /// <summary>The colour of the control state (normal, pressed, disabled) of the control that targets this graphic.</summary>
    internal Color tint = Color.white;
    /// <summary>Extra opacity set by a control; a toggle hides its check mark with it.</summary>
    internal float controlAlpha = 1f;

    /// <summary>The nearest canvas at or above this object.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();
}

/// <summary>A rectangle filled with a colour, or with a sprite tinted by the colour.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite { get; set; }
}
