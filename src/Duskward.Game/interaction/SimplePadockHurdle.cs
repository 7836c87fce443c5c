using Duskward.Game.Translation;

namespace Duskward.Game.Interaction;

/// <summary>A padlock that opens with its key: touched with the key picked up, it drops off and falls.</summary>
public class SimplePadockHurdle : DetachingHurdle
{
    protected override string MessageKey => TextKeys.Key;
}
