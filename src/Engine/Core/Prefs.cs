using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Persistent settings: integers and floats by text key in one JSON file. A missing key, or one stored with the
/// other type, reads as the default (0). Written at the end of a frame in which something changed, and on quit,
/// by writing a temporary file, flushing it to disk and renaming it over the old one.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";
    static readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    static readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    static string? _path;
    static bool _dirty;

    public static string? FilePath => _path;
    public static bool IsDirty => _dirty;

    /// <summary>Binds the store to <paramref name="folder"/>/prefs.json and loads it.</summary>
    public static void Open(string folder)
    {
        Directory.CreateDirectory(folder);
        _path = Path.Combine(folder, FileName);
        _ints.Clear();
        _floats.Clear();
        _dirty = false;
        Load();
    }

    /// <summary>Unbinds the store (in-memory only), dropping its values.</summary>
    public static void Close()
    {
        _path = null;
        _ints.Clear();
        _floats.Clear();
        _dirty = false;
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
        if (_dirty) Save();
    }

    /// <summary>Writes the file now if the store is bound to one.</summary>
    public static void Save()
    {
        if (_path == null) { _dirty = false; return; }
        try
        {
            WriteAtomically(_path, Serialize());
            _dirty = false;
        }
        catch (Exception e)
        {
            // keep _dirty so the next frame tries again
            Log.Exception(e, $"saving settings to {_path}");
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
                else w.WriteString(kv.Key, kv.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    static void WriteAtomically(string path, byte[] bytes)
    {
        string tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes, 0, bytes.Length);
            fs.Flush(true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    static void Load()
    {
        if (_path == null || !File.Exists(_path)) return;
        try
        {
            var bytes = File.ReadAllBytes(_path);
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("settings file is not a JSON object");
            if (root.TryGetProperty("ints", out var ints))
                foreach (var p in ints.EnumerateObject())
                    _ints[p.Name] = p.Value.GetInt32();
            if (root.TryGetProperty("floats", out var floats))
                foreach (var p in floats.EnumerateObject())
                    _floats[p.Name] = p.Value.ValueKind == JsonValueKind.String
                        ? float.Parse(p.Value.GetString()!, System.Globalization.CultureInfo.InvariantCulture)
                        : p.Value.GetSingle();
        }
        catch (Exception e)
        {
            _ints.Clear();
            _floats.Clear();
            string aside = _path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff");
            try
            {
                File.Move(_path, aside, overwrite: true);
                Log.Warning($"Settings file {_path} was unreadable ({e.Message}); moved aside to {aside}, starting empty");
            }
            catch (Exception moveError)
            {
                Log.Error($"Settings file {_path} was unreadable ({e.Message}) and could not be moved aside: {moveError.Message}");
            }
        }
    }
}
