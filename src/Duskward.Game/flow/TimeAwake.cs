using System.Globalization;
using Duskward.Game.Core;
using Duskward.Game.Translation;
using Duskward.Platform;

namespace Duskward.Game.Flow;

/// <summary>
/// The game-over screen's line of how long the night lasted, from waking to the catch, as the night's record
/// keeps it ("You lasted 1:23."): written as the screen comes up, in the player's language.
/// </summary>
public class TimeAwake : Component
{
    public Text? label;

    protected override void OnEnable()
    {
        if (label is null) return;
        var night = FindObjectOfType<NightRecorder>();
        string format = Localization.GetTranslatedText(TextKeys.GameOverLasted) ?? "";
        label.text = night is null || night.lasted <= 0f || format.Length == 0
            ? ""
            : string.Format(CultureInfo.InvariantCulture, format, NightStats.Clock((int)night.lasted));
    }
}
