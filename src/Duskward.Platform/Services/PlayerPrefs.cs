using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Duskward.Platform;

/// <summary>
/// A persistent key-value store of strings and integers, kept as one JSON object (key to value) in a file.
/// <para>
/// The file is read key by key. A value that is neither a string nor a 32-bit integer (a fraction, a flag, null,
/// an object) is kept exactly as it was and written back unchanged, so one value the game does not understand
/// never costs the player the others. A file that is not a JSON object at all is copied aside to
/// "&lt;file&gt;.corrupt" (or ".corrupt-2" and on: a copy kept aside is never overwritten), the keys read before
/// the damage are kept, and the file is written afresh.
/// </para>
/// <para>
/// Every write goes to disk at once and atomically: the new content is written to a temporary file of this
/// writer beside the store, flushed, then renamed over it, so a crash leaves either the old or the new file, never
/// a torn one, and two writers never share (or delete) each other's temporary file.
/// </para>
/// <para>
/// A store that must not touch its file keeps its values in memory for the run, and every write counts as a
/// failed one: the file could not be read (it is the player's save, only unreadable to us now), could not be kept
/// aside, is not a regular file (a FIFO would block the game, a device must not be replaced), or there is no place
/// for it at all. A store opened without a file lives in memory only, by design.
/// </para>
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>A value kept as the JSON text it was read as.</summary>
    private sealed record RawJson(string Text);

    /// <summary>The largest preference file that is read: far larger than any the game writes (a few kilobytes),
    /// and small enough that a file grown by accident or on purpose cannot hold up the start or break every save.</summary>
    public const int MaxFileBytes = 16 << 20;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    /// <summary>Keys that are valid JSON but no text (a lone surrogate escape), kept with their values as read.</summary>
    private readonly List<(string key, string value)> _rawPairs = new();
    private FileStream? _claim;

    /// <summary>The backing file, or null for a store in memory.</summary>
    public string? FilePath { get; }

    /// <summary>Why this store writes nothing, or null while its writes go to its file (or to memory by design).</summary>
    public string? WritesOffReason { get; private set; }

    /// <summary>Writes that did not reach the file since the store was opened.</summary>
    public int FailedWrites { get; private set; }

    /// <summary>What went wrong with the last failed write.</summary>
    public string? LastWriteError { get; private set; }

    private PreferenceStore(string? path) => FilePath = path;

    public static PreferenceStore InMemory() => new(null);

    /// <summary>A store in memory whose writes all fail for <paramref name="reason"/>, which is logged now.</summary>
    public static PreferenceStore WritesOff(string reason)
    {
        var store = new PreferenceStore(null);
        store.TurnWritesOff(reason);
        return store;
    }

    /// <summary>
    /// Opens the store kept in <paramref name="path"/>. A missing file gives an empty store (the file is created
    /// on the first write). A damaged file is kept aside and mended as the class describes; a file that cannot
    /// be read or must not be touched leaves the store in memory for the run. Either way an error is logged.
    /// </summary>
    public static PreferenceStore Open(string path) => Open(path, claim: false);

    /// <summary>
    /// Opens the player's store for this run of the game: as <see cref="Open(string)"/>, and other copies of the game
    /// are kept off the same file until this process ends. Throws <see cref="PreferenceStoreInUseException"/> when
    /// another copy holds it.
    /// </summary>
    public static PreferenceStore Claim(string path) => Open(path, claim: true);

    private static PreferenceStore Open(string path, bool claim)
    {
        var store = new PreferenceStore(Path.GetFullPath(path));
        string file = store.FilePath!;
        var kind = FileKinds.Of(file);
        if (kind == FileKind.Directory)
        {
            store.TurnWritesOff($"\"{file}\" is a folder, not a preference file");
            return store;
        }
        if (kind == FileKind.Other)
        {
            store.TurnWritesOff($"\"{file}\" is not a regular file (a FIFO, a device or a socket); it is left alone");
            return store;
        }
        if (claim) store.TakeClaim();
        store.ClearStaleTemporaryFiles();
        if (kind == FileKind.Missing) return store;

        byte[] bytes;
        try
        {
            long length = new FileInfo(file).Length;
            if (length > MaxFileBytes)
            {
                store.TurnWritesOff($"\"{file}\" is {length >> 20} MB, far larger than any preference file the game writes; it is left as it is");
                return store;
            }
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            store.TurnWritesOff($"\"{file}\" could not be read ({ex.Message}); it is left as it is");
            return store;
        }

        string? damage = store.ReadFrom(bytes);
        var odd = store._values.Where(kv => kv.Value is RawJson).Select(kv => $"\"{kv.Key}\"").ToList();
        if (odd.Count > 0)
            Log.AlwaysWarning($"Preferences in \"{file}\": the value of {string.Join(", ", odd)} is not one the game uses; kept as it is.");
        if (damage is null) return store;

        string aside;
        try
        {
            aside = CopyAside(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            store.TurnWritesOff($"\"{file}\" could not be read ({damage}) nor copied aside ({ex.Message}); it is left as it is");
            return store;
        }
        Log.AlwaysError($"Preferences in \"{file}\" could not be read ({damage}); the file was kept as \"{aside}\" " +
                        $"and the {store._values.Count} value(s) read before the damage are kept.");
        store.Write();
        return store;
    }

    /// <summary>Reads the keys of a JSON object; returns what is wrong with the file, or null. The keys read before
    /// a damaged spot are kept.</summary>
    private string? ReadFrom(byte[] file)
    {
        int skip = file.AsSpan().StartsWith(Utf8Bom) ? Utf8Bom.Length : 0;
        var bytes = new ReadOnlySpan<byte>(file, skip, file.Length - skip);
        // No depth limit of its own: a value nested however deep is one value the game does not use, skipped
        // without recursion and kept as it was (the default limit of 64 made such a file count as damaged whole).
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = Math.Max(64, bytes.Length) });
        try
        {
            if (!reader.Read()) return "the file is empty";
            if (reader.TokenType != JsonTokenType.StartObject) return "the file is not a JSON object";
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject)
                    return reader.Read() ? "there is more after the object" : null;   // Read throws on trailing text
                long keyStart = reader.TokenStartIndex;
                string? name = TextOf(ref reader);
                if (!reader.Read()) break;
                long start = reader.TokenStartIndex;
                object value;
                switch (reader.TokenType)
                {
                    // Valid JSON that is no text (a lone surrogate escape such as "\ud800") is kept as it was read.
                    case JsonTokenType.String: value = (object?)TextOf(ref reader) ?? new RawJson(Encoding.UTF8.GetString(bytes[(int)start..(int)reader.BytesConsumed])); break;
                    case JsonTokenType.Number when reader.TryGetInt32(out int i): value = i; break;
                    case JsonTokenType.StartObject or JsonTokenType.StartArray:
                        reader.Skip();
                        value = new RawJson(Encoding.UTF8.GetString(bytes[(int)start..(int)reader.BytesConsumed]));
                        break;
                    default:
                        value = new RawJson(Encoding.UTF8.GetString(bytes[(int)start..(int)reader.BytesConsumed]));
                        break;
                }
                if (name is not null) _values[name] = value;
                else _rawPairs.Add((Encoding.UTF8.GetString(bytes[(int)keyStart..(int)(start)]).TrimEnd().TrimEnd(':').TrimEnd(),
                                    value is RawJson raw ? raw.Text : Encoding.UTF8.GetString(bytes[(int)start..(int)reader.BytesConsumed])));
            }
            return "the file ends inside the object";
        }
        catch (JsonException ex) { return ex.Message; }
        catch (InvalidOperationException ex) { return ex.Message; }   // a text that is not UTF-8
    }

    /// <summary>The text of the string or key the reader is on; null when its escapes make no text (a lone
    /// surrogate).</summary>
    private static string? TextOf(ref Utf8JsonReader reader)
    {
        try { return reader.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    /// <summary>Copies a damaged file to the first free name of "&lt;file&gt;.corrupt", ".corrupt-2", ...</summary>
    private static string CopyAside(string path)
    {
        for (int n = 1; n <= 1000; n++)
        {
            string aside = n == 1 ? path + ".corrupt" : $"{path}.corrupt-{n}";
            if (FileKinds.Occupied(aside)) continue;
            try
            {
                File.Copy(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (FileKinds.Occupied(aside))
            {
                // taken meanwhile: the next name
            }
        }
        throw new IOException("every name for a copy is taken");
    }

    /// <summary>
    /// Temporary files of writers that are gone (killed while writing) would pile up beside the store. A live
    /// writer's file is left alone: its name carries the writer's process id.
    /// </summary>
    private void ClearStaleTemporaryFiles()
    {
        string dir = Path.GetDirectoryName(FilePath)!, name = Path.GetFileName(FilePath)!;
        try
        {
            if (!Directory.Exists(dir)) return;
            foreach (string temp in Directory.EnumerateFiles(dir, name + ".*tmp"))
            {
                // "<file>.tmp" (an older build's) or "<file>.<pid>-<random>.tmp"
                string middle = Path.GetFileName(temp)[(name.Length + 1)..^"tmp".Length];
                bool stale = middle.Length == 0
                    || (middle.IndexOf('-') is int dash and > 0 && middle.EndsWith('.')
                        && int.TryParse(middle.AsSpan(0, dash), out int pid) && !WriterAlive(pid));
                if (stale) File.Delete(temp);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    private static bool WriterAlive(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException) { return false; }
    }

    /// <summary>
    /// Other copies of the game open the same lock file beside the store; the system lets one hold it. The holder
    /// removes the file when it lets go. So that a copy never holds a file another has just removed (while a third
    /// makes a new one), a claim counts only when the lock file it holds is still the one at the path.
    /// </summary>
    private void TakeClaim()
    {
        string lockPath = FilePath + ".lock";
        for (int attempt = 0; attempt < 10; attempt++)
        {
            var kind = FileKinds.Of(lockPath);
            if (kind is FileKind.Directory or FileKind.Other)
                throw new PreferenceStoreLockBlockedException(FilePath!, lockPath, kind == FileKind.Directory ? "a folder" : "not a regular file");
            FileStream claim;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                claim = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException ex) when (IsHeldElsewhere(ex))
            {
                throw new PreferenceStoreInUseException(FilePath!);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A lock file that is there but cannot be opened would let another copy in unseen.
                if (FileKinds.Of(lockPath) != FileKind.Missing) throw new PreferenceStoreLockBlockedException(FilePath!, lockPath, $"cannot be opened ({ex.Message})");
                // None can be made (a read-only folder): no copy can write the preferences either.
                return;
            }
            if (FileKinds.SameFile(claim.SafeFileHandle, lockPath))
            {
                _claim = claim;
                _claimPath = lockPath;
                return;
            }
            claim.Dispose();   // the holder before removed it meanwhile: take the one at the path now
        }
        throw new PreferenceStoreInUseException(FilePath!);
    }

    private string? _claimPath;

    // A lock held by another process: EWOULDBLOCK on Linux (11) and macOS (35), a sharing violation on Windows.
    private static bool IsHeldElsewhere(IOException ex)
        => ex.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    /// <summary>Lets go of the claim taken by <see cref="Claim"/> and removes the lock file (removed while still held,
    /// so no other copy can take the file on its way out). The end of the process lets go as well, leaving the file.</summary>
    public void Release()
    {
        if (_claim is null) return;
        try { if (_claimPath is not null && FileKinds.SameFile(_claim.SafeFileHandle, _claimPath)) File.Delete(_claimPath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        _claim.Dispose();
        _claim = null;
        _claimPath = null;
    }

    private void TurnWritesOff(string reason)
    {
        WritesOffReason = reason;
        Log.AlwaysError($"Preferences: {reason}. The game keeps them in memory and saves nothing in this run.");
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "")
        => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    /// <summary>True when the value under <paramref name="key"/> is a string (not missing, nor another kind).</summary>
    public bool TryGetString(string key, out string value)
    {
        if (_values.TryGetValue(key, out var v) && v is string s) { value = s; return true; }
        value = "";
        return false;
    }

    public int GetInt(string key, int defaultValue = 0)
        => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetString(string key, string value) { _values[key] = value ?? ""; Write(); }

    public void SetInt(string key, int value) { _values[key] = value; Write(); }

    public void DeleteKey(string key) { if (_values.Remove(key)) Write(); }

    public void DeleteAll() { _values.Clear(); _rawPairs.Clear(); Write(); }

    /// <summary>
    /// Moves the value under <paramref name="key"/>, whatever its kind, to the first free key of
    /// "&lt;key&gt;.corrupt", "&lt;key&gt;.corrupt-2", ... in one write, and returns that key (null when there is no value).
    /// </summary>
    public string? MoveAside(string key)
    {
        if (!_values.Remove(key, out var value)) return null;
        string aside = key + ".corrupt";
        for (int n = 2; _values.ContainsKey(aside); n++) aside = $"{key}.corrupt-{n}";
        _values[aside] = value;
        Write();
        return aside;
    }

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
                switch (v)
                {
                    case int i: w.WriteNumber(k, i); break;
                    case RawJson raw: w.WritePropertyName(k); w.WriteRawValue(raw.Text, skipInputValidation: true); break;
                    default: w.WriteString(k, (string)v); break;
                }
            }
            w.WriteEndObject();
        }
        string json = Encoding.UTF8.GetString(buffer.ToArray());
        if (_rawPairs.Count > 0)
        {
            // Keys that are no text cannot go through the writer; they go back as they were read, after the others.
            var text = new StringBuilder(json.TrimEnd()[..^1].TrimEnd());
            bool first = text.Length == 1;   // only "{"
            foreach (var (key, value) in _rawPairs)
            {
                text.Append(first ? "\n  " : ",\n  ").Append(key).Append(": ").Append(value);
                first = false;
            }
            json = text.Append("\n}").ToString();
        }
        return json + "\n";
    }

    private void Write()
    {
        if (WritesOffReason is not null) { Failed(WritesOffReason, log: false); return; }
        if (FilePath is null) return;
        var kind = FileKinds.Of(FilePath);
        if (kind is FileKind.Directory or FileKind.Other)
        {
            Failed($"\"{FilePath}\" is no longer a regular file", log: true);
            return;
        }
        byte[] content;
        try
        {
            content = new UTF8Encoding(false).GetBytes(ToJson());
        }
        catch (Exception ex) when (ex is ArgumentException or OutOfMemoryException or InvalidOperationException)
        {
            // A value too large for the JSON writer (over about 166 million characters): nothing is written, the
            // values stay in memory, and the file keeps its last good content.
            Failed($"the preferences could not be put into words ({ex.Message})", log: true);
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            AtomicFile.Replace(FilePath, $"{FilePath}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp", content);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Failed(ex.Message, log: true);
        }
    }

    private void Failed(string why, bool log)
    {
        FailedWrites++;
        LastWriteError = why;
        if (log) Log.AlwaysError($"Preferences could not be written to \"{FilePath}\": {why}");
    }

    /// <summary>
    /// The player's own store location: $XDG_DATA_HOME/Duskward when that is an absolute path, else
    /// $HOME/.local/share/Duskward; the application-data folder elsewhere. Null when there is no such place
    /// (HOME unset, relative or naming a missing folder): a relative path would put the save wherever the game
    /// happened to be started from.
    /// </summary>
    public static string? DefaultPath()
    {
        string? dir = UserFolders.Base("XDG_DATA_HOME", Path.Combine(".local", "share"), Environment.SpecialFolder.ApplicationData);
        return dir is null ? null : Path.Combine(dir, "Duskward", "prefs.json");
    }
}

/// <summary>Something other than a lock file is in the way of the lock beside the preference file, so no copy can
/// make sure it is the only one using it.</summary>
public sealed class PreferenceStoreLockBlockedException(string path, string lockPath, string what)
    : IOException($"the lock \"{lockPath}\" beside the preferences in \"{path}\" is {what}, so this copy cannot make sure no other copy of the game uses them")
{
    public string LockPath { get; } = lockPath;
}

/// <summary>Another copy of the game holds the preference file.</summary>
public sealed class PreferenceStoreInUseException(string path)
    : IOException($"the preferences in \"{path}\" are in use by another copy of the game")
{
    public string PathInUse { get; } = path;
}

/// <summary>The game's preference store. Until the host opens a file, the store lives in memory.</summary>
public static class PlayerPrefs
{
    /// <summary>The running engine's store (set, it is also the one the next engine made here starts with).</summary>
    public static PreferenceStore Store
    {
        get => Engine.Current?.Prefs ?? EngineDefaults.Flow.Prefs;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (Engine.Current is { } e) e.Prefs = value;
            EngineDefaults.Flow.Prefs = value;
        }
    }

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
