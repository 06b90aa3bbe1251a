/*
 * Turns the bytes of an index file into an ordered map from URL to entry, and back. Read fetches
 * the bytes and passes them to Parse, which builds the entries through Entry and Text; these
 * helpers throw on bad content, and Parse turns that into the Failed outcome. Saving takes two
 * calls, Serialise for the bytes and then WriteAtomically, which knows nothing of JSON and also
 * stores the texture PNGs. Unlike reading, writing lets its exceptions reach the caller. No state
 * is kept between calls.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;

namespace Network;

/// <summary>
/// The texture cache's index on disk: one JSON object whose members are texture URLs, each holding "Uri", "name",
/// "etag" and "path". Reading never throws: whatever the file holds comes back as one of the outcomes.
/// </summary>
internal static class CacheIndexFile
{
    /// <summary>
    /// The exception handed out beside the outcome is non-null only for Failed, and the index is
    /// never null. TextureDownloader stops its start-up on Failed but carries on with an empty
    /// index after Missing or Empty.
    /// </summary>
    public enum Outcome { Read, Missing, Empty, Failed }

    /// <summary>An index file larger than this is not read: no real cache comes near it.</summary>
    public const long MaxBytes = 16L * 1024 * 1024;

    public static Outcome Read(string path, out OrderedDictionary<Uri, CachedTexture> index, out Exception? failure)
    {
        index = new OrderedDictionary<Uri, CachedTexture>();
        failure = null;
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return Outcome.Missing;
            // Checked before the bytes are loaded, so an oversized file costs no memory. A file of
            // exactly 16,777,216 bytes still passes. The throw is caught below and becomes Failed.
            if (info.Length > MaxBytes) throw new InvalidDataException($"the file holds {info.Length} bytes, more than {MaxBytes}");
            // The file can vanish after the Exists test; the two not-found catches must stay ahead
            // of the general one, since both types are IOExceptions and would otherwise count as
            // Failed.
            bytes = File.ReadAllBytes(path);
        }
        catch (FileNotFoundException) { return Outcome.Missing; }
        catch (DirectoryNotFoundException) { return Outcome.Missing; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            failure = e;
            return Outcome.Failed;
        }
        return Parse(bytes, out index, out failure);
    }

    public static Outcome Parse(ReadOnlySpan<byte> bytes, out OrderedDictionary<Uri, CachedTexture> index, out Exception? failure)
    {
        index = new OrderedDictionary<Uri, CachedTexture>();
        failure = null;
        try
        {
            if (IsBlank(bytes)) return Outcome.Empty;
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow, MaxDepth = 64 });
            using var doc = JsonDocument.ParseValue(ref reader);
            // ParseValue stops after one value, so only this further read notices trailing text;
            // white space at the end yields false and is accepted.
            if (reader.Read()) throw new InvalidDataException("text follows the index object");
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Null) return Outcome.Empty;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"the index is a JSON {root.ValueKind}, not an object");
            foreach (var member in root.EnumerateObject())
            {
                if (!Uri.TryCreate(member.Name, UriKind.Absolute, out var key))
                    throw new InvalidDataException($"the index member '{Clip(member.Name)}' is not an absolute URL");
                // A repeated URL replaces the earlier entry but keeps its place in the order. Uri
                // equality ignores the fragment, so two members differing only after '#' share one
                // entry.
                index[key] = Entry(member.Value, key);
            }
            return Outcome.Read;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or ArgumentException or FormatException)
        {
            // Drops entries gathered before the bad one, so a caller never gets half an index.
            index = new OrderedDictionary<Uri, CachedTexture>();
            failure = e is JsonException or InvalidDataException ? e : new InvalidDataException(e.Message, e);
            return Outcome.Failed;
        }
    }

    static CachedTexture Entry(JsonElement value, Uri key)
    {
        if (value.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"the entry of '{Clip(key.ToString())}' is a JSON {value.ValueKind}, not an object");
        var entry = new CachedTexture();
        foreach (var p in value.EnumerateObject())
        {
            switch (p.Name)
            {
                case "Uri":
                    string? text = Text(p);
                    // A null leaves entry.Uri unset, as does a missing member; TextureDownloader
                    // later fills it with the key. Unknown member names are skipped.
                    if (text == null) break;
                    if (!Uri.TryCreate(text, UriKind.Absolute, out var uri))
                        throw new InvalidDataException($"\"Uri\" of '{Clip(key.ToString())}' is not an absolute URL");
                    entry.Uri = uri;
                    break;
                case "name": entry.name = Text(p); break;
                case "etag": entry.etag = Text(p); break;
                case "path": entry.path = Text(p); break;
            }
        }
        return entry;
    }

    static string? Text(JsonProperty p) => p.Value.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.String => p.Value.GetString(),
        _ => throw new InvalidDataException($"\"{p.Name}\" is a JSON {p.Value.ValueKind}, not text"),
    };

    static bool IsBlank(ReadOnlySpan<byte> bytes)
    {
        // a byte-order mark and white space only count as an empty file
        if (bytes.StartsWith(new byte[] { 0xEF, 0xBB, 0xBF })) bytes = bytes[3..];
        foreach (byte b in bytes) if (b != (byte)' ' && b != (byte)'\t' && b != (byte)'\r' && b != (byte)'\n') return false;
        return true;
    }

    /// <summary>
    /// Keeps error messages short: a 500-character URL comes out as 123 characters, dots included.
    /// </summary>
    static string Clip(string s) => s.Length <= 120 ? s : s[..120] + "...";

    /// <summary>The index as indented JSON text, entries in index order.</summary>
    public static byte[] Serialise(OrderedDictionary<Uri, CachedTexture> index)
    {
        using var buffer = new MemoryStream();
        // The writer must be disposed before ToArray, because disposal flushes its last bytes into
        // the buffer.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, IndentSize = 2 }))
        {
            w.WriteStartObject();
            foreach (var (uri, entry) in index)
            {
                w.WriteStartObject(uri.AbsoluteUri);
                w.WriteString("Uri", (entry.Uri ?? uri).AbsoluteUri);
                w.WriteString("name", entry.name);
                if (entry.etag == null) w.WriteNull("etag"); else w.WriteString("etag", entry.etag);
                w.WriteString("path", entry.path);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Replaces a file whole: a crash leaves the old file or the new one, never half of one.</summary>
    public static void WriteAtomically(string path, byte[] bytes)
    {
        string temp = path + ".tmp";
        using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            f.Write(bytes, 0, bytes.Length);
            // Forces the data to disk before the rename, or a crash could leave the new name on
            // incomplete content.
            f.Flush(true);
        }
        // Runs after the stream is closed, as an open handle can block the move. The temporary
        // file sits in the same folder, so this is a rename, not a copy.
        File.Move(temp, path, overwrite: true);
    }

}
