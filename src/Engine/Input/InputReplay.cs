using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Numerics;

namespace Engine;

/// <summary>
/// Plays back recorded input so a whole game can be driven like a player. One event a line:
/// <c>SECONDS KEY down|up</c> (KEY a <see cref="Key"/> name such as F, W, UpArrow, Space, LeftShift, Escape) or
/// <c>SECONDS mouse X Y down|up</c> (window pixels, origin top-left as on screen). Blank lines and lines starting
/// with # are ignored.
/// </summary>
public sealed class InputReplay
{
    public readonly record struct Event(float Time, Key Key, bool Down, bool IsMouse, Vector2 Position);

    readonly List<Event> _events;
    int _next;

    public bool Finished => _next >= _events.Count;

    InputReplay(List<Event> events) => _events = events;

    public static InputReplay Load(string path) => Parse(File.ReadAllLines(path));

    /// <summary>Parses the lines; a malformed line throws a <see cref="FormatException"/> naming it.</summary>
    public static InputReplay Parse(IEnumerable<string> lines)
    {
        var list = new List<Event>();
        int lineNo = 0;
        foreach (var raw in lines)
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            try
            {
                if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float t) || t < 0 || !float.IsFinite(t))
                    throw new FormatException($"'{parts[0]}' is not a time in seconds");
                if (parts.Length == 5 && parts[1].Equals("mouse", StringComparison.OrdinalIgnoreCase))
                {
                    float x = float.Parse(parts[2], CultureInfo.InvariantCulture);
                    float y = float.Parse(parts[3], CultureInfo.InvariantCulture);
                    list.Add(new Event(t, Key.None, ParseState(parts[4]), true, new Vector2(x, y)));
                }
                else if (parts.Length == 3)
                {
                    if (!Enum.TryParse<Key>(parts[1], true, out var key) || key == Key.None || int.TryParse(parts[1], out _))
                        throw new FormatException($"'{parts[1]}' is not a key name");
                    list.Add(new Event(t, key, ParseState(parts[2]), false, default));
                }
                else throw new FormatException("expected 'SECONDS KEY down|up' or 'SECONDS mouse X Y down|up'");
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                throw new FormatException($"input line {lineNo}: {e.Message}: {raw}");
            }
        }
        // stable: events at the same time keep their file order
        var ordered = new List<Event>(list.Count);
        foreach (var e in System.Linq.Enumerable.OrderBy(list, e => e.Time)) ordered.Add(e);
        return new InputReplay(ordered);
    }

    static bool ParseState(string s) => s.ToLowerInvariant() switch
    {
        "down" => true,
        "up" => false,
        _ => throw new FormatException($"'{s}' is neither down nor up"),
    };

    /// <summary>Queues every event due by <paramref name="elapsed"/> seconds. Mouse positions are converted
    /// to the bottom-left origin with the window height.</summary>
    public void Feed(float elapsed, int windowHeight)
    {
        while (_next < _events.Count && _events[_next].Time <= elapsed + 1e-6f)
        {
            var e = _events[_next++];
            if (e.IsMouse) Input.QueueMouse(new Vector2(e.Position.X, windowHeight - e.Position.Y), 0, e.Down);
            else Input.QueueKey(e.Key, e.Down);
        }
    }
}
