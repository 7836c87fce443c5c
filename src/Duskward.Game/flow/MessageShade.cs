using Duskward.Platform;

namespace Duskward.Game.Flow;

/// <summary>
/// A soft dark band behind the message popup's label, so a hint stays readable over a lit wall: it shows and
/// fades exactly as the label does.
/// </summary>
public class MessageShade : Component
{
    public TextGraphic? label;
    public Image? shade;
    /// <summary>The band's opacity while the label is fully shown.</summary>
    public float opacity = 0.6f;

    protected override void LateUpdate()
    {
        if (label is null || shade is null) return;
        float a = label.gameObject.activeInHierarchy && label.text.Length > 0 ? label.color.a * opacity : 0f;
        if (shade.color.a != a) shade.color = shade.color.WithAlpha(a);
    }
}
