using System.Collections.Generic;

namespace Engine;

/// <summary>Named figures that the game reports for the app's <c>--stats</c> file (tests read them).</summary>
public static class RunStats
{
    static readonly Dictionary<string, double> _values = new();
    public static IReadOnlyDictionary<string, double> Values => _values;
    public static void Set(string key, double value) => _values[key] = value;
}
