using Duskward.Game.Translation;
using Duskward.Platform.Ads;

namespace Duskward.Game.Ads;

/// <summary>
/// What an advert's card says to the player, from the language table: "Advert", the countdown, skip and close,
/// and for the supply buttons' rewarded adverts the reward they bring (one piece of meat and one alarm clock).
/// </summary>
public static class AdCardWords
{
    /// <summary>Gives the cards the game's words (once, at the start of a run).</summary>
    public static void Use() => AdCardText.Provider = Line;

    private static string? Line(AdCardLine line, FullScreenAd? ad) => line switch
    {
        AdCardLine.Advert => Localization.GetTranslatedText(TextKeys.AdCardAdvert),
        AdCardLine.Skip => Localization.GetTranslatedText(TextKeys.AdCardSkip),
        AdCardLine.Close => Localization.GetTranslatedText(TextKeys.ButtonClose),
        AdCardLine.RewardIn => Localization.GetTranslatedText(TextKeys.AdCardRewardIn),
        AdCardLine.EndsIn => Localization.GetTranslatedText(TextKeys.AdCardEndsIn),
        AdCardLine.Earned => Localization.GetTranslatedText(TextKeys.AdCardEarned),
        AdCardLine.Thanks => Localization.GetTranslatedText(TextKeys.AdCardThanks),
        AdCardLine.Reward => ad is not null && IsRewardedUnit(ad.AdUnitId) ? Localization.GetTranslatedText(TextKeys.AdCardReward) : null,
        _ => null,
    };

    /// <summary>Whether an ad unit is one of the service's rewarded ones (the supply buttons').</summary>
    private static bool IsRewardedUnit(string unit)
        => AdsManager.Instance is { } ads && unit.Length > 0 && (unit == ads._VireoRewardedId || unit == ads.AdmobRewID);
}
