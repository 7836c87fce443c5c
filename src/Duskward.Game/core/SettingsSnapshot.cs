using Duskward.Platform;

namespace Duskward.Game.Core;

/// <summary>
/// The settings and key bindings as they stand in the preference store at one moment, to be put back later:
/// the settings screen notes them when it opens, and the save screen's "no" restores them. A setting that was
/// never chosen goes back to never chosen, so what follows the command line (fullscreen) follows it again.
/// </summary>
public sealed class SettingsSnapshot
{
    private readonly Dictionary<string, string?> _stored = new(StringComparer.Ordinal);

    private SettingsSnapshot() { }

    /// <summary>Every key the settings and bindings are kept under.</summary>
    private static IEnumerable<string> Keys()
    {
        foreach (var s in Settings.All) yield return s.Key;
        foreach (var a in Bindings.Actions) yield return Bindings.PrefKey(a);
        foreach (var a in Bindings.Actions) yield return PadBindings.PrefKey(a);
    }

    public static SettingsSnapshot Take()
    {
        Settings.EnsureLoaded();
        var snap = new SettingsSnapshot();
        foreach (var key in Keys()) snap._stored[key] = PlayerPrefs.HasKey(key) ? PlayerPrefs.GetString(key, "") : null;
        return snap;
    }

    /// <summary>True when the store holds what it held then.</summary>
    public bool IsCurrent => _stored.All(kv => (PlayerPrefs.HasKey(kv.Key) ? PlayerPrefs.GetString(kv.Key, "") : null) == kv.Value);

    /// <summary>Writes the noted values back, reads every setting and binding again and announces the change
    /// (which puts them into effect), unless nothing differs.</summary>
    public void Restore()
    {
        if (IsCurrent) return;
        foreach (var (key, value) in _stored)
        {
            if (value is null) PlayerPrefs.DeleteKey(key);
            else PlayerPrefs.SetString(key, value);
        }
        Settings.Reload();
        Settings.RaiseChanged();
    }
}
