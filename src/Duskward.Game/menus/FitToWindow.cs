using System.Numerics;
using Duskward.Game.UI;
using Duskward.Platform;

namespace Duskward.Game.Menus;

/// <summary>
/// Keeps a screen's panel within the window: the canvas is as high as the window and as wide as its shape makes
/// it, so a wide panel (the controls screen) in a narrow window (4:3) is drawn smaller until it fits, with a
/// margin at either side.
/// </summary>
public class FitToWindow : Component
{
    /// <summary>What is scaled: the panel and its frame.</summary>
    public RectTransform[] parts = [];
    public float width;
    public float margin = 40f;

    protected override void LateUpdate()
    {
        if (width <= 0f) return;
        float s = MathF.Min(1f, (HudZones.CanvasWidth - 2f * margin) / width);
        var scale = new Vector3(s, s, 1f);
        foreach (var part in parts)
            if (part.IsAlive() && part.transform.localScale != scale) part.transform.localScale = scale;
    }
}
