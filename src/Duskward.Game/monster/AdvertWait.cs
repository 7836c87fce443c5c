using Duskward.Game.Ads;
using Duskward.Game.Flow;
using Duskward.Game.Interaction;
using Duskward.Game.Translation;
using Duskward.Platform;
using Duskward.Platform.Ads;

namespace Duskward.Game.Monsters;

/// <summary>
/// An empty supply's press that found no advert loaded: the player is told one is being looked for, the
/// buttons show it, and the advert is shown the moment one arrives, or after <see cref="Seconds"/> of play
/// without one the player is told plainly that none is available. One wait at a time, shared by both throwers;
/// its clock stands still while the game is paused, and nothing is shown over the pause menu. The line that an
/// advert is being looked for goes when the advert comes, so it is not still there after it.
/// </summary>
public class AdvertWait : Component
{
    /// <summary>Seconds of play an advert is waited for.</summary>
    public const float Seconds = 8f;

    private Action? _serve;
    private float _left;
    private string _looking = "";

    public bool waiting => _serve is not null;

    /// <summary>Waits for an advert and then calls <paramref name="serve"/> (the thrower's own way of showing it).</summary>
    public void Begin(Action serve)
    {
        if (waiting) return;
        _serve = serve;
        _left = Seconds;
        _looking = Tell(TextKeys.SupplyAdLoading, Seconds);
    }

    protected override void Update()
    {
        if (_serve is null || Time.timeScale <= 0f) return;
        if (AdNetworks.FullScreen is not null) { Served(); return; }   // an advert is on screen: done
        if (AdsManager.Instance.RewardedAdReady)
        {
            _serve();
            if (AdNetworks.FullScreen is not null) { Served(); return; }
        }
        _left -= Time.deltaTime;
        if (_left > 0f) return;
        _serve = null;
        _looking = "";
        Tell(TextKeys.SupplyAdNone, HurdlesBaseClass.MessageDelay);
    }

    private void Served()
    {
        _serve = null;
        if (TextPopup.Instance.IsAlive() && _looking.Length > 0) TextPopup.Instance!.Withdraw(_looking);
        _looking = "";
    }

    /// <summary>Shows the empty supply's line with <paramref name="key"/>'s words after it; returns the text shown.</summary>
    private static string Tell(string key, float hold)
    {
        if (!TextPopup.Instance.IsAlive()) return "";
        string empty = Localization.GetTranslatedText(TextKeys.SupplyEmpty) ?? "";
        string line = Localization.GetTranslatedText(key) ?? "";
        string text = empty.Length > 0 && line.Length > 0 ? empty + " " + line : empty + line;
        if (text.Length > 0) TextPopup.Instance.ShowText(text, HurdlesBaseClass.MessageDuration, hold);
        return text;
    }
}
