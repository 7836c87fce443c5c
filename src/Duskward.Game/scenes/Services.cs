using Duskward.Platform;

namespace Duskward.Game;

/// <summary>
/// The service objects every scene carries, so that any scene can be the first of a run. When a service is
/// already alive from an earlier scene, the copy made here destroys itself.
/// </summary>
public static class Services
{
    public static void Build()
    {
        new GameObject("SaveManager").AddComponent<SaveManager>();
        new GameObject("Localization").AddComponent<Localization>();
        new GameObject("SFXManager").AddComponent<SFXManager>();
        new GameObject("FPSDisplay").AddComponent<FPSDisplay>();
        new GameObject("AdsManager").AddComponent<AdsManager>();
    }
}
