using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// Plays back recorded input so a whole game can be driven like a player. One event a line:
/// <c>SECONDS KEY down|up</c> (KEY a <see cref="Key"/> name such as F, W, UpArrow, Space, LeftShift, Escape) or
/// <c>SECONDS mouse X Y down|up</c> (window pixels, origin top-left as on screen). Blank lines and lines starting
/// with # are ignored.
/// </summary>
public sealed class InputReplay
{
    public readonly record struct Event(double Time, Key Key, bool Down, bool IsMouse, Vector2 Position)
    {
        /// <summary>The fixed-step frame this event fires on: the nearest to its time, the first frame being 1.</summary>
        public long Frame => FrameOf(Time);
    }

    /// <summary>Frames per second of a fixed-step run.</summary>
    public const int FixedFrameRate = 60;
    /// <summary>Longest line read, comments included; real lines are a few dozen characters.</summary>
    public const int MaxLineLength = 1024;
    /// <summary>Largest file read: hours of dense input fit many times over.</summary>
    public const long MaxFileBytes = 16L << 20;

    readonly List<Event> _events;
    int _next;
    long _frame;
    double _seconds;

    public bool Finished => _next >= _events.Count;

    /// <summary>Set for runs that advance exactly one 1/60 s frame per frame: events then fire on the frame
    /// their time names instead of by a sum of frame times.</summary>
    public bool FixedStep { get; set; }

    InputReplay(List<Event> events) => _events = events;

    /// <summary>Reads an input file. A malformed line, a line over <see cref="MaxLineLength"/> or a file over
    /// <see cref="MaxFileBytes"/> throws a <see cref="FormatException"/>; reading faults throw as
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.</summary>
    public static InputReplay Load(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        return Parse(ReadLines(stream));
    }

    // streams the file with its bounds checked as it goes: a device or pipe has no length to check up front
    static IEnumerable<string> ReadLines(Stream stream)
    {
        var decoder = new UTF8Encoding(false, false).GetDecoder();
        var bytes = new byte[16 * 1024];
        var chars = new char[bytes.Length + 1];
        var line = new StringBuilder();
        long total = 0;
        int lineNo = 1;
        while (true)
        {
            int n = stream.Read(bytes, 0, bytes.Length);
            total += n;
            if (total > MaxFileBytes)
                throw new FormatException($"the input file is larger than {MaxFileBytes >> 20} MB");
            int c = decoder.GetChars(bytes, 0, n, chars, 0, flush: n == 0);
            for (int i = 0; i < c; i++)
            {
                char ch = chars[i];
                if (ch == '\n')
                {
                    yield return line.ToString();
                    line.Clear();
                    lineNo++;
                    continue;
                }
                if (line.Length >= MaxLineLength)
                    throw new FormatException($"input line {lineNo}: longer than {MaxLineLength} characters: {Quote(line.ToString())}");
                line.Append(ch);
            }
            if (n == 0) break;
        }
        if (line.Length > 0) yield return line.ToString();
    }

    /// <summary>Parses the lines; a malformed line throws a <see cref="FormatException"/> naming it.</summary>
    public static InputReplay Parse(IEnumerable<string> lines)
    {
        var list = new List<Event>();
        int lineNo = 0;
        foreach (var raw in lines)
        {
            lineNo++;
            if (raw.Length > MaxLineLength)
                throw new FormatException($"input line {lineNo}: longer than {MaxLineLength} characters: {Quote(raw)}");
            // spaces and tabs only: any other character is part of a word and so refused
            var line = raw.Trim(' ', '\t', '\r');
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split(new[] { ' ', '\t' }, StringSplitOptions.RemoveEmptyEntries);
            try
            {
                double t = ParseNumber(parts[0], "a time in seconds");
                if (t < 0) throw new FormatException($"{Quote(parts[0])} is not a time in seconds");
                if (parts.Length == 5 && parts[1].Equals("mouse", StringComparison.OrdinalIgnoreCase))
                {
                    float x = (float)ParseNumber(parts[2], "a pixel position");
                    float y = (float)ParseNumber(parts[3], "a pixel position");
                    if (!float.IsFinite(x) || !float.IsFinite(y))
                        throw new FormatException($"{Quote(parts[2] + " " + parts[3])} is not a pixel position");
                    list.Add(new Event(t, Key.None, ParseState(parts[4]), true, new Vector2(x, y)));
                }
                else if (parts.Length == 3)
                    list.Add(new Event(t, ParseKey(parts[1]), ParseState(parts[2]), false, default));
                else throw new FormatException("expected 'SECONDS KEY down|up' or 'SECONDS mouse X Y down|up'");
            }
            catch (FormatException e)
            {
                throw new FormatException($"input line {lineNo}: {e.Message}: {Quote(raw)}");
            }
        }
        // stable: events at the same time keep their file order
        var ordered = new List<Event>(list.Count);
        foreach (var e in System.Linq.Enumerable.OrderBy(list, e => e.Time)) ordered.Add(e);
        return new InputReplay(ordered);
    }

    static double ParseNumber(string s, string what)
    {
        // a plain decimal number: no thousands separators, no "NaN" or "Infinity", nothing a float cannot hold
        if (!double.TryParse(s, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v) || Math.Abs(v) > float.MaxValue)
            throw new FormatException($"{Quote(s)} is not {what}");
        return v;
    }

    static readonly Dictionary<string, Key> KeysByName = BuildKeyNames();

    static Dictionary<string, Key> BuildKeyNames()
    {
        var names = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None) names[key.ToString()] = key;
        return names;
    }

    // whole names only: an enum parse would also take numbers and comma-joined lists
    static Key ParseKey(string s) =>
        KeysByName.TryGetValue(s, out var key) ? key : throw new FormatException($"{Quote(s)} is not a key name");

    static bool ParseState(string s) =>
        s.Equals("down", StringComparison.OrdinalIgnoreCase) ? true
        : s.Equals("up", StringComparison.OrdinalIgnoreCase) ? false
        : throw new FormatException($"{Quote(s)} is neither down nor up");

    /// <summary>Text from a file made safe and short for a message: quoted, printable ASCII only (anything else
    /// as an escape, so no terminal control sequence gets through), cut after <paramref name="max"/> characters.</summary>
    public static string Quote(string text, int max = 60)
    {
        var sb = new StringBuilder("'");
        int n = Math.Min(text.Length, max);
        for (int i = 0; i < n; i++)
        {
            char c = text[i];
            if (c == '\'' || c == '\\') sb.Append('\\').Append(c);
            else if (c >= 0x20 && c < 0x7f) sb.Append(c);
            else if (c == '\t') sb.Append("\\t");
            else sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        }
        sb.Append('\'');
        if (text.Length > max) sb.Append($" (and {text.Length - max} more characters)");
        return sb.ToString();
    }

    static long FrameOf(double seconds) =>
        (long)Math.Min(Math.Round(seconds * FixedFrameRate, MidpointRounding.AwayFromZero), long.MaxValue / 2);

    /// <summary>Advances the replay by one frame that lasted <paramref name="realFrameTime"/> seconds and queues
    /// what is due. With <see cref="FixedStep"/> an event fires on the frame its time names; otherwise the replay
    /// counts real time capped per frame as the game's clock is, so a hitch does not run it ahead of the game.</summary>
    public void NextFrame(float realFrameTime, int windowHeight)
    {
        _frame++;
        if (FixedStep)
        {
            FeedFrame(_frame, windowHeight);
            return;
        }
        if (realFrameTime > 0) _seconds += Math.Min(realFrameTime, Clock.MaxFrameTime);
        Feed(_seconds, windowHeight);
    }

    /// <summary>Queues every event due by fixed-step frame <paramref name="frame"/> (the first frame is 1).</summary>
    public void FeedFrame(long frame, int windowHeight)
    {
        while (_next < _events.Count && _events[_next].Frame <= frame) Queue(_events[_next++], windowHeight);
    }

    /// <summary>Queues every event due by <paramref name="elapsed"/> seconds. Mouse positions are converted
    /// to the bottom-left origin with the window height.</summary>
    public void Feed(double elapsed, int windowHeight)
    {
        while (_next < _events.Count && _events[_next].Time <= elapsed + 1e-6) Queue(_events[_next++], windowHeight);
    }

    static void Queue(in Event e, int windowHeight)
    {
        if (e.IsMouse) Input.QueueMouse(new Vector2(e.Position.X, windowHeight - e.Position.Y), 0, e.Down);
        else Input.QueueKey(e.Key, e.Down);
    }
}
