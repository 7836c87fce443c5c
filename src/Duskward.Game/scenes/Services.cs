using Duskward.Game.Ads;
using Duskward.Game.Core;
using Duskward.Game.Flow;
using Duskward.Game.Menus.Options;
using Duskward.Game.SceneData;
using Duskward.Game.Translation;

namespace Duskward.Game.Scenes;

/// <summary>
/// The service objects every scene carries, so that any scene can be the first of a run. When a service is
/// already alive from an earlier scene, the copy made here destroys itself.
/// </summary>
public static class Services
{
    public static IEnumerable<SceneEntry> Entries()
    {
        yield return new Service<SaveManager>("SaveManager");
        yield return new Service<SaveNotice>("SaveNotice");
        yield return new Service<Localization>("Localization");
        yield return new Service<SFXManager>("SFXManager");
        yield return new Service<FPSDisplay>("FPSDisplay");
        yield return new Service<SettingsService>("Settings");
        yield return new Service<Captions>("Captions");
        yield return new AdsService("AdsManager", AdIds.Test);
    }
}
