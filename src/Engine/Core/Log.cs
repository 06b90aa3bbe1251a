using System;
using System.IO;
using System.Threading;

namespace Engine;

/// <summary>Engine log: standard error, an optional log file, and listeners (tests capture through them).</summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? _file;
    static string? _filePath;
    static string? _lockKey;
    static bool _consoleBroken;
    static int _errors;
    static int _warnings;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogLevel, string>? Written;

    /// <summary>Lowest level written to standard error (tests raise it to keep output quiet).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static int ErrorCount => Volatile.Read(ref _errors);
    public static int WarningCount => Volatile.Read(ref _warnings);

    /// <summary>The previous run's log is kept beside the new one under this name: racing.log gives racing.previous.log.</summary>
    public static string PreviousPath(string path) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!,
            Path.GetFileNameWithoutExtension(path) + ".previous" + Path.GetExtension(path));

    /// <summary>
    /// Starts a new log file at <paramref name="path"/>, keeping the last one as <see cref="PreviousPath"/>. Takes the
    /// lock of the file's folder first: while another process holds it this throws
    /// <see cref="DataFolderInUseException"/> and leaves that process's log alone.
    /// </summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            CloseFileLocked();
            string full = Path.GetFullPath(path);
            string key = DataFolderLock.Take(Path.GetDirectoryName(full)!);
            string? keepFailed = null;
            try
            {
                keepFailed = KeepPrevious(full);
                _file = new StreamWriter(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            }
            catch
            {
                DataFolderLock.Release(key);
                throw;
            }
            _filePath = full;
            _lockKey = key;
            if (keepFailed != null) WriteFileLocked($"[warn] {keepFailed}");
        }
    }

    // a link is written through as it always was; an empty file (a device reads as one) has nothing to keep
    static string? KeepPrevious(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.LinkTarget != null || info.Length == 0) return null;
        try
        {
            File.Move(path, PreviousPath(path), overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The previous log could not be kept as {PreviousPath(path)} ({e.Message}); it is overwritten";
        }
    }

    public static void CloseFile()
    {
        lock (Gate) CloseFileLocked();
    }

    static void CloseFileLocked()
    {
        DropFileLocked();
        if (_lockKey != null) DataFolderLock.Release(_lockKey);
        _lockKey = null;
        _filePath = null;
    }

    static void DropFileLocked()
    {
        var f = _file;
        _file = null;
        if (f == null) return;
        try { f.Dispose(); }
        catch (IOException) { } // what was left in its buffer cannot be written either
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string? context = null) =>
        Write(LogLevel.Error, context == null ? $"Exception: {e}" : $"Exception in {context}: {e}");

    /// <summary>Never throws for a full disk or a closed standard error: the game goes on and is told once.</summary>
    public static void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Interlocked.Increment(ref _errors);
        else if (level == LogLevel.Warning) Interlocked.Increment(ref _warnings);
        string line = $"[{Tag(level)}] {message}";
        string? fileLost = null, consoleLost = null;
        lock (Gate)
        {
            if (level >= ConsoleLevel) consoleLost = WriteConsoleLocked(line);
            fileLost = WriteFileLocked(line);
        }
        Written?.Invoke(level, message);
        // said once: the sink that failed is dropped, so these lines cannot fail on it again
        if (fileLost != null) Write(LogLevel.Error, fileLost);
        if (consoleLost != null) Write(LogLevel.Error, consoleLost);
    }

    static string Tag(LogLevel level) => level switch { LogLevel.Info => "info", LogLevel.Warning => "warn", _ => "error" };

    static string? WriteConsoleLocked(string line)
    {
        if (_consoleBroken) return null;
        try
        {
            Console.Error.WriteLine(line);
            return null;
        }
        catch (IOException e)
        {
            _consoleBroken = true;
            return $"Standard error cannot be written ({e.Message}); logging to the log file only";
        }
    }

    static string? WriteFileLocked(string line)
    {
        if (_file == null) return null;
        try
        {
            _file.WriteLine(line);
            return null;
        }
        catch (IOException e)
        {
            DropFileLocked();
            return $"The log file {_filePath} cannot be written ({e.Message}); logging to standard error only";
        }
    }
}
