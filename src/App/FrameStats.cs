using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;

namespace Racing;

/// <summary>Collects frame times and writes count, mean, median and 95th percentile as JSON.</summary>
public sealed class FrameStats
{
    readonly List<double> _ms = new(4096);

    public void Add(double milliseconds) => _ms.Add(milliseconds);

    public void Write(string path, IReadOnlyDictionary<string, double> extra)
    {
        string json = ToJson(extra);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(path, json);
    }

    public string ToJson(IReadOnlyDictionary<string, double> extra)
    {
        var sorted = _ms.ToArray();
        Array.Sort(sorted);
        double mean = 0;
        foreach (var v in sorted) mean += v;
        mean = sorted.Length > 0 ? mean / sorted.Length : 0;
        double Percentile(double p)
        {
            if (sorted.Length == 0) return 0;
            double rank = p * (sorted.Length - 1);
            int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
            return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
        }
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", sorted.Length);
            w.WriteNumber("meanMs", Math.Round(mean, 4));
            w.WriteNumber("medianMs", Math.Round(Percentile(0.5), 4));
            w.WriteNumber("p95Ms", Math.Round(Percentile(0.95), 4));
            foreach (var kv in extra) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
