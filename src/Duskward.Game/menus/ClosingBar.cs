using System.Numerics;
using Duskward.Platform;

namespace Duskward.Game.Menus;

/// <summary>
/// A thin bar under the rating panel's thank-you that runs out as the panel's last seconds do, so that the panel
/// closing by itself reads as meant: full when the rating is given, gone when the panel closes. It stands still
/// with the game's time, as the closing does.
/// </summary>
public class ClosingBar : Component
{
    public RateUS? panel;
    public RectTransform? fill;
    public float width = 300f;

    protected override void LateUpdate()
    {
        if (panel is null || fill is null) return;
        float left = panel.closesAt < 0f ? 0f : Math.Clamp((panel.closesAt - Time.time) / RateUS.Seconds, 0f, 1f);
        var size = new Vector2(width * left, fill.sizeDelta.Y);
        if (fill.sizeDelta != size) fill.sizeDelta = size;
    }
}
