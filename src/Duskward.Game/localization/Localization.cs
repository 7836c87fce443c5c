using System.Collections.Frozen;
using Duskward.Game.Core;
using Duskward.Platform;

namespace Duskward.Game.Translation;

/// <summary>
/// Turns text keys into the texts of the chosen language. Every load of a scene that carries this component
/// reloads the running engine's table from the language stored under <see cref="LanguageKey"/>, also on a
/// copy that the service base is about to throw away; that is how a language change takes effect.
/// </summary>
public class Localization : Singleton<Localization>
{
    /// <summary>The shipped languages. The lower-case names are what the preference stores and what the
    /// language files are called.</summary>
    public enum Languages
    {
        english,
        french,
        german,
        hungarian,
        indonesian,
        italian,
        portuguese,
        spanish,
    }

    /// <summary>Preference key holding the chosen language's name.</summary>
    public const string LanguageKey = "CurrentLanguage";

    /// <summary>Resource folder of the language files; a file's path is this followed by the language name.</summary>
    public const string ResourceFolder = "Languages/";

    /// <summary>The texts of the running engine's language.</summary>
    private sealed class Texts
    {
        public readonly Dictionary<string, string> fields = new(StringComparer.Ordinal);
    }

    /// <summary>The current language's texts by key: one table for the running engine, which each load clears and
    /// refills (empty in a new engine until its localization loads, and where no engine runs).</summary>
    public static IReadOnlyDictionary<string, string> Fields
        => Engine.Current?.RunState<Texts>().fields ?? (IReadOnlyDictionary<string, string>)FrozenDictionary<string, string>.Empty;

    /// <summary>True once this copy has filled the table completely; false while loading and after a failed load.</summary>
    public bool isLoaded;

    /// <summary>The language used while the preference store holds no choice.</summary>
    public Languages defaultLang = Languages.english;

    protected override void Awake()
    {
        base.Awake();
        LoadLanguage();
    }

    /// <summary>
    /// The text of <paramref name="key"/> in the current language. A key the table lacks is logged as an error
    /// and gives null (not the empty text), which a label shows as nothing.
    /// </summary>
    public static string? GetTranslatedText(string key)
    {
        if (Fields.TryGetValue(key, out var text)) return text;
        Log.Error("There is no key with name: [" + key + "] in your text files");
        return null;
    }

    /// <summary>The text of one of <paramref name="keys"/>, drawn uniformly at random; never a joined text.</summary>
    public static string? GetTranslatedText(string[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("At least one key is needed to draw from.", nameof(keys));
        return GetTranslatedText(keys[Rand.Range(0, keys.Length)]);
    }

    private void LoadLanguage()
    {
        isLoaded = false;
        // A copy's Awake runs in the engine it belongs to.
        var fields = Engine.Current!.RunState<Texts>().fields;
        fields.Clear();

        string defaultName = defaultLang.ToString();
        string name = PlayerPrefs.GetString(LanguageKey, defaultName);
        var file = Resources.Load<TextAsset>(ResourceFolder + name);

        // A stored name without a file (an old build's language, a hand-edited store) would leave the game
        // without any text; the default language is better than none.
        if (file is null && name != defaultName)
        {
            Log.Warning($"No language file for \"{name}\" stored under \"{LanguageKey}\"; using {defaultName}.");
            name = defaultName;
            file = Resources.Load<TextAsset>(ResourceFolder + name);
        }
        if (file is null)
        {
            Log.Error($"There is no language file \"{ResourceFolder}{name}\"; no texts are loaded.");
            return;
        }

        // A duplicate key throws out of here: the entries before it stay, the rest is not read and the
        // table does not count as loaded.
        LanguageFile.Fill(file.text, fields);
        isLoaded = true;
    }
}
