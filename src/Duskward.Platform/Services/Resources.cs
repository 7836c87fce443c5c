using System.Reflection;

namespace Duskward.Platform;

/// <summary>A text resource.</summary>
public sealed class TextAsset : EngineObject
{
    public string text { get; }
    public TextAsset(string name, string text) { this.name = name; this.text = text; }
    public override string ToString() => text;
}

/// <summary>
/// Resources found by path without extension ("Languages/english"): text files embedded in the registered
/// assemblies under "Duskward.Resources/&lt;path&gt;", and template objects registered by code.
/// </summary>
public static class Resources
{
    public const string Prefix = "Duskward.Resources/";

    /// <summary>The running engine's registry, else the one the next engine made here takes.</summary>
    private static ResourceRegistry R => Engine.Current?.Resources ?? EngineDefaults.Flow.Resources;

    public static void RegisterAssembly(Assembly assembly) => R.RegisterAssembly(assembly);

    public static void RegisterPrefab(string path, Prefab prefab) => R.RegisterPrefab(path, prefab);

    /// <summary>Loads the resource of type <typeparamref name="T"/> at <paramref name="path"/>, or null.</summary>
    public static T? Load<T>(string path) where T : EngineObject => R.Load(path, typeof(T)) as T;

    public static EngineObject? Load(string path) => R.Load(path, typeof(EngineObject));

    /// <summary>Every registered text resource path under <paramref name="folder"/>.</summary>
    public static IEnumerable<string> TextPaths(string folder) => R.TextPaths(folder);
}

/// <summary>The resources one engine finds by path: the template objects registered with it, and the text
/// resources embedded in the assemblies registered with it (read once, then kept).</summary>
internal sealed class ResourceRegistry
{
    private const string Prefix = Resources.Prefix;

    private readonly List<Assembly> Assemblies = new();
    private readonly Dictionary<string, Prefab> Prefabs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextAsset?> TextCache = new(StringComparer.Ordinal);

    public void RegisterAssembly(Assembly assembly)
    {
        if (!Assemblies.Contains(assembly)) Assemblies.Add(assembly);
        TextCache.Clear();
    }

    public void RegisterPrefab(string path, Prefab prefab) => Prefabs[Normalise(path)] = prefab;

    public EngineObject? Load(string path, Type type)
    {
        string key = Normalise(path);
        if (type.IsAssignableFrom(typeof(Prefab)) && Prefabs.TryGetValue(key, out var prefab)) return prefab;
        if (type.IsAssignableFrom(typeof(TextAsset))) return LoadText(key);
        return null;
    }

    private TextAsset? LoadText(string key)
    {
        if (TextCache.TryGetValue(key, out var cached)) return cached;
        TextAsset? found = null;
        foreach (var asm in Assemblies)
        {
            using var stream = asm.GetManifestResourceStream(Prefix + key);
            if (stream is null) continue;
            using var reader = new StreamReader(stream, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            found = new TextAsset(LastSegment(key), reader.ReadToEnd());
            break;
        }
        TextCache[key] = found;
        return found;
    }

    public IEnumerable<string> TextPaths(string folder)
    {
        string start = Prefix + Normalise(folder).TrimEnd('/') + "/";
        foreach (var asm in Assemblies)
            foreach (var n in asm.GetManifestResourceNames())
                if (n.Replace('\\', '/').StartsWith(start, StringComparison.Ordinal))
                    yield return n.Replace('\\', '/')[Prefix.Length..];
    }

    /// <summary>
    /// Turns "\Languages\english" into "Languages/english"; case is kept, and lookups are
    /// case-sensitive.
    /// </summary>
    private static string Normalise(string path) => path.Replace('\\', '/').TrimStart('/');

    private static string LastSegment(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash >= 0 ? path[(slash + 1)..] : path;
    }
}
