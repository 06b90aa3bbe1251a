using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Persistent settings: integers and floats by text key in one JSON file. A missing key, or one stored with the
/// other type, reads as the default (0). Written at the end of a frame in which something changed, and on quit,
/// by writing a temporary file of its own, flushing it to disk and renaming it over the old one. A save that fails
/// is reported once and retried quietly every <see cref="RetrySeconds"/> of real time; the values stay in memory.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";
    static readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    static readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    static string? _path;
    static string? _lockKey;
    static bool _dirty;
    static bool _failing;
    static float _retryAt;

    /// <summary>Real seconds between quiet retries after a save failed.</summary>
    public const float RetrySeconds = 30f;

    // the file a save writes before the rename; tests put a failing one here
    internal static Func<string, Stream> CreateTempFile = path => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    public static string? FilePath => _path;
    public static bool IsDirty => _dirty;

    /// <summary>
    /// Binds the store to <paramref name="folder"/>/prefs.json and loads it. Throws
    /// <see cref="DataFolderInUseException"/> while another process holds the folder.
    /// </summary>
    public static void Open(string folder)
    {
        string key = DataFolderLock.Take(folder);
        Close();
        _lockKey = key;
        _path = Path.Combine(key, FileName);
        DeleteLeftoverTempFiles(key);
        Load();
    }

    /// <summary>Unbinds the store (in-memory only), dropping its values.</summary>
    public static void Close()
    {
        if (_lockKey != null) DataFolderLock.Release(_lockKey);
        _lockKey = null;
        _path = null;
        _ints.Clear();
        _floats.Clear();
        _dirty = false;
        _failing = false;
    }

    public static int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public static float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var v) ? v : defaultValue;
    public static bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key);

    public static void SetInt(string key, int value)
    {
        _floats.Remove(key);
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _ints[key] = value;
        _dirty = true;
    }

    public static void SetFloat(string key, float value)
    {
        _ints.Remove(key);
        if (_floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        _floats[key] = value;
        _dirty = true;
    }

    public static void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _floats.Remove(key)) _dirty = true;
    }

    public static void DeleteAll()
    {
        if (_ints.Count == 0 && _floats.Count == 0) return;
        _ints.Clear();
        _floats.Clear();
        _dirty = true;
    }

    internal static void FlushIfDirty()
    {
        if (!_dirty) return;
        // after a failure, not every frame: the disk or folder needs a person to mend it
        if (_failing && Clock.RealTime < _retryAt && _retryAt - Clock.RealTime <= RetrySeconds) return; // (a reset clock retries now)
        Save();
    }

    /// <summary>Writes the file now if the store is bound to one.</summary>
    public static void Save()
    {
        if (_path == null) { _dirty = false; return; }
        try
        {
            WriteAtomically(_path, Serialize());
            _dirty = false;
            if (_failing) Log.Info($"Settings saved to {_path} again");
            _failing = false;
        }
        catch (Exception e)
        {
            // _dirty stays set: a later frame tries again
            if (!_failing)
                Log.Error($"Settings cannot be saved to {_path} ({e.Message}); they are kept in memory and the save is retried every {RetrySeconds:0} s");
            _failing = true;
            _retryAt = Clock.RealTime + RetrySeconds;
        }
    }

    static byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (var kv in _ints) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var kv in _floats)
            {
                if (float.IsFinite(kv.Value)) w.WriteNumber(kv.Key, kv.Value);
                else w.WriteString(kv.Key, kv.Value.ToString(CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    static void WriteAtomically(string path, byte[] bytes)
    {
        // a name of its own per save: two writers never share, truncate or rename each other's temporary file
        string tmp = $"{path}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
        try
        {
            using (var fs = CreateTempFile(tmp))
            {
                fs.Write(bytes, 0, bytes.Length);
                if (fs is FileStream file) file.Flush(true);
                else fs.Flush();
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    // saves cut short by a kill leave their temporary files; the folder lock says no other writer owns them
    static void DeleteLeftoverTempFiles(string folder)
    {
        try
        {
            foreach (var f in Directory.EnumerateFiles(folder, FileName + ".*.tmp")) TryDelete(f);
            TryDelete(Path.Combine(folder, FileName + ".tmp"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static void Load()
    {
        if (_path == null || !File.Exists(_path)) return;
        var dropped = new List<string>();
        try
        {
            ReadOnlySpan<byte> bytes = File.ReadAllBytes(_path);
            if (bytes.StartsWith(Encoding.UTF8.Preamble)) bytes = bytes[Encoding.UTF8.Preamble.Length..];
            using var doc = JsonDocument.Parse(bytes.ToArray());
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("settings file is not a JSON object");
            if (root.TryGetProperty("ints", out var ints))
            {
                if (ints.ValueKind != JsonValueKind.Object) dropped.Add("ints");
                else
                    foreach (var p in ints.EnumerateObject())
                    {
                        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v)) _ints[p.Name] = v;
                        else dropped.Add(p.Name);
                    }
            }
            if (root.TryGetProperty("floats", out var floats))
            {
                if (floats.ValueKind != JsonValueKind.Object) dropped.Add("floats");
                else
                    foreach (var p in floats.EnumerateObject())
                    {
                        if (ReadFloat(p.Value, out float v)) _floats[p.Name] = v;
                        else if (!IsNonFiniteText(p.Value)) dropped.Add(p.Name);
                    }
            }
        }
        catch (Exception e)
        {
            _ints.Clear();
            _floats.Clear();
            MoveAside(e.Message);
            return;
        }
        if (dropped.Count == 0) return;
        KeepOriginal(dropped);
        _dirty = true; // rewritten without them, so the next start does not copy the file aside again
    }

    // a NaN or an infinity is never a setting: it reads as absent, as does a number out of float range
    static bool ReadFloat(JsonElement e, out float value)
    {
        value = 0;
        if (e.ValueKind == JsonValueKind.Number) return e.TryGetSingle(out value) && float.IsFinite(value);
        return e.ValueKind == JsonValueKind.String
            && float.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
    }

    // what this store writes for a non-finite float: dropped without a warning
    static bool IsNonFiniteText(JsonElement e) =>
        e.ValueKind == JsonValueKind.String && e.GetString() is "NaN" or "Infinity" or "-Infinity";

    static string AsidePath() => _path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);

    static void MoveAside(string reason)
    {
        string aside = AsidePath();
        try
        {
            File.Move(_path!, aside, overwrite: true);
            Log.Warning($"Settings file {_path} was unreadable ({reason}); moved aside to {aside}, starting empty");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings file {_path} was unreadable ({reason}) and could not be moved aside: {moveError.Message}");
        }
    }

    // the readable keys stay; a copy of the file as it was keeps what was dropped
    static void KeepOriginal(List<string> dropped)
    {
        string aside = AsidePath();
        string names = string.Join(", ", dropped.GetRange(0, Math.Min(dropped.Count, 5)).ConvertAll(Quote));
        if (dropped.Count > 5) names += $" and {dropped.Count - 5} more";
        try
        {
            File.Copy(_path!, aside, overwrite: true);
            Log.Warning($"Settings file {_path}: {dropped.Count} unreadable value(s) dropped ({names}); the file as it was is kept as {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings file {_path}: {dropped.Count} unreadable value(s) dropped ({names}); the file could not be copied aside: {e.Message}");
        }
    }

    // key names come from the file: short, and no control characters in the log
    static string Quote(string name)
    {
        var sb = new StringBuilder("\"");
        foreach (char c in name.Length > 40 ? name[..40] + "…" : name) sb.Append(char.IsControl(c) ? '?' : c);
        return sb.Append('"').ToString();
    }
}
