using System.Globalization;

namespace Duskward.Platform.Ads;

/// <summary>The lines a full-screen advert's card shows the viewer.</summary>
public enum AdCardLine { Advert, Skip, Close, RewardIn, EndsIn, Earned, Thanks, Reward }

/// <summary>
/// What a full-screen advert's card says, in the viewer's words: the game gives the texts (in its language, and
/// the reward a rewarded advert brings), English stands in for any it does not give. The ad units' own names
/// never show.
/// </summary>
public static class AdCardText
{
    private static readonly EngineLocal<Func<AdCardLine, FullScreenAd?, string?>> _provider = new();

    /// <summary>The game's text for a line of a card (the ad it is about, for the reward); null or empty for the
    /// default. Given with the resources, for the engines made next.</summary>
    public static Func<AdCardLine, FullScreenAd?, string?>? Provider
    {
        get => _provider.Value;
        set => _provider.Value = value;
    }

    public static string Of(AdCardLine line, FullScreenAd? ad = null)
    {
        string? given = null;
        try { given = Provider?.Invoke(line, ad); }
        catch (Exception ex) { Log.Exception(ex, "advert card text"); }
        return string.IsNullOrEmpty(given) ? Default(line) : given;
    }

    /// <summary>A line with a number of seconds put in ("Reward in {0} s").</summary>
    public static string Of(AdCardLine line, int seconds)
        => string.Format(CultureInfo.InvariantCulture, Of(line), seconds.ToString(CultureInfo.InvariantCulture));

    private static string Default(AdCardLine line) => line switch
    {
        AdCardLine.Advert => "Advert",
        AdCardLine.Skip => "Skip",
        AdCardLine.Close => "Close",
        AdCardLine.RewardIn => "Reward in {0} s",
        AdCardLine.EndsIn => "Advert ends in {0} s",
        AdCardLine.Earned => "Reward earned",
        AdCardLine.Thanks => "Thanks for watching",
        _ => "",
    };
}
