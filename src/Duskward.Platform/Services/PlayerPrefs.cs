using System.Text;
using System.Text.Json;

namespace Duskward.Platform;

/// <summary>
/// A persistent key-value store of strings and integers, kept as one JSON object (key to value) in a file.
/// Every write goes to disk at once and atomically: the new content is written to a temporary file beside
/// the store, flushed, then renamed over it, so a crash leaves either the old or the new file, never a torn one.
/// A store opened without a file lives in memory only.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    /// <summary>The backing file, or null for a store in memory.</summary>
    public string? FilePath { get; }

    private PreferenceStore(string? path) => FilePath = path;

    public static PreferenceStore InMemory() => new(null);

    /// <summary>
    /// Opens the store kept in <paramref name="path"/>. A missing file gives an empty store (the file is created
    /// on the first write). A file that cannot be read as a store is moved aside to "&lt;file&gt;.corrupt" (or
    /// ".corrupt-2" and on), an error is logged and the store starts empty.
    /// </summary>
    public static PreferenceStore Open(string path)
    {
        var store = new PreferenceStore(Path.GetFullPath(path));
        if (!File.Exists(store.FilePath)) return store;
        try
        {
            store.ReadFrom(File.ReadAllText(store.FilePath!, Encoding.UTF8));
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException)
        {
            store._values.Clear();
            string aside = KeepAside(store.FilePath!);
            Log.Error($"Preferences in \"{store.FilePath}\" could not be read ({ex.Message}); kept as \"{aside}\", starting empty.");
        }
        return store;
    }

    private void ReadFrom(string json)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("the file is not a JSON object");
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            switch (p.Value.ValueKind)
            {
                case JsonValueKind.String: _values[p.Name] = p.Value.GetString()!; break;
                case JsonValueKind.Number when p.Value.TryGetInt32(out int i): _values[p.Name] = i; break;
                default: throw new InvalidDataException($"the value of \"{p.Name}\" is neither a string nor a 32-bit integer");
            }
        }
    }

    private static string KeepAside(string path)
    {
        string aside = path + ".corrupt";
        for (int n = 2; File.Exists(aside); n++) aside = $"{path}.corrupt-{n}";
        File.Move(path, aside);
        return aside;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "")
        => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public int GetInt(string key, int defaultValue = 0)
        => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetString(string key, string value) { _values[key] = value ?? ""; Write(); }

    public void SetInt(string key, int value) { _values[key] = value; Write(); }

    public void DeleteKey(string key) { if (_values.Remove(key)) Write(); }

    public void DeleteAll() { _values.Clear(); Write(); }

    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>The store's content as it is written to its file.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in _values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                if (v is int i) w.WriteNumber(k, i);
                else w.WriteString(k, (string)v);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    private void Write()
    {
        if (FilePath is null) return;
        string temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(ToJson());
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be written to \"{FilePath}\": {ex.Message}");
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>The player's own store location: $XDG_DATA_HOME/Duskward, else ~/.local/share/Duskward; the application-data folder elsewhere.</summary>
    public static string DefaultPath()
    {
        string dir;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            dir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        else
        {
            dir = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        }
        return Path.Combine(dir, "Duskward", "prefs.json");
    }
}

/// <summary>The game's preference store. Until the host opens a file, the store lives in memory.</summary>
public static class PlayerPrefs
{
    public static PreferenceStore Store { get; set; } = PreferenceStore.InMemory();

    public static bool HasKey(string key) => Store.HasKey(key);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    /// <summary>Writes are already on disk when they return; kept for callers that ask.</summary>
    public static void Save() { }
}
