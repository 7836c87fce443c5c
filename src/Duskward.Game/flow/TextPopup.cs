using Duskward.Platform;

namespace Duskward.Game;

/// <summary>The level's one timed on-screen message. For now it shows nothing.</summary>
public class TextPopup : Component
{
    public static TextPopup? Instance;

    public RichText? messageUI;

    public void ShowText(string message, float duration, float delay) { }
}
