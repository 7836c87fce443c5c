using System.Numerics;
using Duskward.Game.Core;
using Duskward.Game.UI;
using Duskward.Platform;

namespace Duskward.Game.Flow;

/// <summary>
/// Keeps the message popup and its band where the HUD leaves them room at the window's size: above the buttons'
/// row and above the captions' room while captions are on, or hanging from the top of the screen when that would
/// bring it to the crosshair (a narrow window with captions on).
/// </summary>
public class MessagePlacement : Component
{
    public TextGraphic? label;
    public RectTransform? band;

    protected override void LateUpdate()
    {
        if (label is null) return;
        var (centre, width, top) = HudZones.Message(HudZones.CanvasWidth, Settings.Captions.Value, HudZones.CaptionLines);
        var at = new Vector2(0, centre - HudZones.CanvasHeight / 2f);
        var rt = label.rectTransform;
        if (rt.anchoredPosition != at) rt.anchoredPosition = at;
        var size = new Vector2(width, HudZones.MessageHeight);
        if (rt.sizeDelta != size) rt.sizeDelta = size;
        var align = top ? TextAnchor.UpperCenter : TextAnchor.LowerCenter;
        if (label.alignment != align) label.alignment = align;
        if (band is null) return;
        // The band lies behind the lines of text, a little taller than two of them.
        var bandAt = at + new Vector2(0, top ? HudZones.MessageHeight / 2f - 75f : -HudZones.MessageHeight / 2f + 75f);
        if (band.anchoredPosition != bandAt) band.anchoredPosition = bandAt;
        var bandSize = new Vector2(MathF.Min(width + 200f, HudZones.CanvasWidth), 150f);
        if (band.sizeDelta != bandSize) band.sizeDelta = bandSize;
    }
}
