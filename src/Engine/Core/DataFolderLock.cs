using System;
using System.Collections.Generic;
using System.IO;

namespace Engine;

/// <summary>A data folder already held by another running process.</summary>
public sealed class DataFolderInUseException : IOException
{
    public string Folder { get; }

    public DataFolderInUseException(string folder, Exception inner)
        : base($"another instance is already using it (it holds {Path.Combine(folder, DataFolderLock.FileName)})", inner)
    {
        Folder = folder;
    }
}

/// <summary>
/// One process per data folder: the log and the settings store take an exclusive lock on a file in the folder
/// before they touch anything there, so a second instance neither truncates the first one's log nor races its
/// settings saves. The operating system drops the lock when the process ends, however it ends.
/// </summary>
internal static class DataFolderLock
{
    public const string FileName = "instance.lock";
    static readonly object Gate = new();
    static readonly Dictionary<string, (FileStream Stream, int Users)> Held = new(StringComparer.Ordinal);

    /// <summary>Takes (or shares within this process) the lock of <paramref name="folder"/>; returns the key to release.</summary>
    public static string Take(string folder)
    {
        // one spelling per folder, or the log and the settings of one process would lock each other out
        string key = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        lock (Gate)
        {
            if (Held.TryGetValue(key, out var held))
            {
                Held[key] = (held.Stream, held.Users + 1);
                return key;
            }
            Directory.CreateDirectory(key);
            FileStream stream;
            // FileShare.None is an exclusive advisory lock on Unix, refused while another process holds it
            try { stream = new FileStream(Path.Combine(key, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException e) when (IsHeldElsewhere(e))
            {
                throw new DataFolderInUseException(key, e);
            }
            Held[key] = (stream, 1);
            return key;
        }
    }

    public static void Release(string key)
    {
        lock (Gate)
        {
            if (!Held.TryGetValue(key, out var held)) return;
            if (held.Users > 1) { Held[key] = (held.Stream, held.Users - 1); return; }
            Held.Remove(key);
            held.Stream.Dispose();
        }
    }

    // a refused lock (EWOULDBLOCK on Linux, a sharing violation on Windows), as opposed to a disk fault
    static bool IsHeldElsewhere(IOException e) => e.HResult == 11 || e.HResult == unchecked((int)0x80070020);
}
