using Duskward.Game.SceneData;
using Duskward.Platform;

namespace Duskward.Game.Ads;

/// <summary>
/// The ids the two ad networks issued for a build. They are settings of the scenes: a release build changes
/// these values, never the ads code.
/// </summary>
public sealed record AdIds(
    string VireoGameId, bool VireoTestMode, string VireoRewarded, string VireoInterstitial, string VireoBanner,
    string AdmobRewarded, string AdmobInterstitial, string AdmobBanner, string AdmobMediumBanner,
    string AdmobRewardedInterstitial, string AdmobAppOpen, string TestDeviceId)
{
    /// <summary>
    /// Test values: AdMob's sample publisher, whose units always serve test ads, and the placement network in test
    /// mode, so that no build of this source earns or spends anything.
    /// </summary>
    public static readonly AdIds Test = new(
        VireoGameId: "1234567", VireoTestMode: true,
        VireoRewarded: "Rewarded_Android", VireoInterstitial: "Interstitial_Android", VireoBanner: "Banner_Android",
        AdmobRewarded: "ca-app-pub-3940256099942544/5224354917",
        AdmobInterstitial: "ca-app-pub-3940256099942544/1033173712",
        AdmobBanner: "ca-app-pub-3940256099942544/6300978111",
        AdmobMediumBanner: "ca-app-pub-3940256099942544/6300978111",
        AdmobRewardedInterstitial: "ca-app-pub-3940256099942544/5354046379",
        AdmobAppOpen: "ca-app-pub-3940256099942544/3419835294",
        // Stands for the developer's own phone, which AdMob serves test ads whatever the unit.
        TestDeviceId: "0F1E2D3C4B5A69788796A5B4C3D2E1F0");
}

/// <summary>The ads service object every scene carries, with the networks' ids.</summary>
public sealed record AdsService(string Id, AdIds Ids) : SceneEntry(Id)
{
    public override void Build(GameObject go, SceneBuild scene) => Configure(go.AddComponent<AdsManager>(), Ids);

    public static AdsManager Configure(AdsManager ads, AdIds ids)
    {
        ads._androidGameId = ids.VireoGameId;
        ads._testMode = ids.VireoTestMode;
        ads._enablePerPlacementMode = true;
        ads._VireoRewardedId = ids.VireoRewarded;
        ads._VireoInstId = ids.VireoInterstitial;
        ads._VireoBannerID = ids.VireoBanner;
        ads.AdmobRewID = ids.AdmobRewarded;
        ads.AdmobInstID = ids.AdmobInterstitial;
        ads.AdmobBannerID = ids.AdmobBanner;
        ads.AdmobMediumBannerID = ids.AdmobMediumBanner;
        return ads;
    }
}

/// <summary>A stand-alone AdMob controller, with its ids.</summary>
public sealed record AdMobController(string Id, AdIds Ids) : SceneEntry(Id)
{
    public override void Build(GameObject go, SceneBuild scene) => Configure(go.AddComponent<GoogleAdMobController>(), Ids);

    public static GoogleAdMobController Configure(GoogleAdMobController admob, AdIds ids)
    {
        admob.AdmobInstID = ids.AdmobInterstitial;
        admob.AdmobRewID = ids.AdmobRewarded;
        admob.AdmobBannerID = ids.AdmobBanner;
        admob.AdmobMediumBannerID = ids.AdmobMediumBanner;
        admob.rewardedInterstitialAdUnitId = ids.AdmobRewardedInterstitial;
        admob.appOpenAdUnitId = ids.AdmobAppOpen;
        admob.testDeviceId = ids.TestDeviceId;
        return admob;
    }
}
