namespace Duskward.Game;

/// <summary>The advertising service. For now only the banner removal that the menus and the level ask for.</summary>
public class AdsManager : Singleton<AdsManager>
{
    public void DestroyMediumBannerAd() { }
}
