using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Text;
using System.Text.Json;

namespace Racing;

/// <summary>
/// Collects frame times and writes count, mean, median and 95th percentile as JSON, with the process's CPU time
/// (every thread, the GL driver's included) per counted frame. The first <c>skip</c> frames are left out.
/// </summary>
public sealed class FrameStats
{
    readonly List<double> _ms = new(8192);
    readonly int _skip;
    int _seen;
    TimeSpan _cpuAtStart, _cpuAtEnd;
    bool _cpuStarted;
    readonly Func<TimeSpan> _cpuClock;

    public FrameStats(int skip = 0, Func<TimeSpan>? cpuClock = null)
    {
        _skip = Math.Max(0, skip);
        _cpuClock = cpuClock ?? ProcessCpu;
    }

    static TimeSpan ProcessCpu()
    {
        using var p = Process.GetCurrentProcess();
        return p.TotalProcessorTime;
    }

    /// <summary>Call before the first frame that may count, so its CPU time is measured from its start.</summary>
    public void FrameStarting()
    {
        if (_seen == _skip && !_cpuStarted)
        {
            _cpuAtStart = _cpuClock();
            _cpuStarted = true;
        }
    }

    public void Add(double milliseconds)
    {
        if (_seen++ < _skip) return;
        _ms.Add(milliseconds);
        if (_cpuStarted) _cpuAtEnd = _cpuClock();
    }

    public int Count => _ms.Count;

    /// <summary>CPU milliseconds per counted frame (0 before any frame counted).</summary>
    public double CpuMsPerFrame => _ms.Count == 0 || !_cpuStarted ? 0 : (_cpuAtEnd - _cpuAtStart).TotalMilliseconds / _ms.Count;

    public void Write(string path, IReadOnlyDictionary<string, double> extra)
    {
        string json = ToJson(extra);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(path, json);
    }

    public void WriteFrameTimes(string path)
    {
        var sb = new StringBuilder(_ms.Count * 8);
        foreach (var v in _ms) sb.Append(v.ToString("0.###", CultureInfo.InvariantCulture)).Append('\n');
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(path, sb.ToString());
    }

    public double Percentile(double p) => Percentile(Sorted(), p);

    /// <summary>The value at fraction <paramref name="p"/> of sorted figures, between neighbours; 0 for none.</summary>
    public static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        double rank = p * (sorted.Length - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    double[] Sorted()
    {
        var sorted = _ms.ToArray();
        Array.Sort(sorted);
        return sorted;
    }

    /// <summary>One line for a person reading the benchmark's output.</summary>
    public string Summary()
    {
        var sorted = Sorted();
        double median = Percentile(sorted, 0.5);
        return string.Create(CultureInfo.InvariantCulture,
            $"{Count} frames: median {median:0.00} ms ({(median > 0 ? 1000 / median : 0):0.0} fps), 95th percentile {Percentile(sorted, 0.95):0.00} ms, CPU {CpuMsPerFrame:0.00} ms per frame");
    }

    public string ToJson(IReadOnlyDictionary<string, double> extra)
    {
        var sorted = Sorted();
        double mean = 0;
        foreach (var v in sorted) mean += v;
        mean = sorted.Length > 0 ? mean / sorted.Length : 0;
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", sorted.Length);
            w.WriteNumber("meanMs", Math.Round(mean, 4));
            w.WriteNumber("medianMs", Math.Round(Percentile(sorted, 0.5), 4));
            w.WriteNumber("p95Ms", Math.Round(Percentile(sorted, 0.95), 4));
            w.WriteNumber("cpuMsPerFrame", Math.Round(CpuMsPerFrame, 4));
            foreach (var kv in extra) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
