using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;
using Engine;

namespace Racing;

/// <summary>
/// Gathers the GPU time of every pass, frame by frame, and writes a table of each pass's median, mean and 95th
/// percentile (ms) with its share of the frame. The first <c>skip</c> measured frames are left out.
/// </summary>
public sealed class PassTimeTable
{
    readonly List<double>[] _ms;
    readonly double[] _frame;
    readonly int _skip;
    int _seen;

    public PassTimeTable(int passes, int skip = 0)
    {
        _ms = new List<double>[passes];
        for (int i = 0; i < passes; i++) _ms[i] = new List<double>(4096);
        _frame = new double[passes];
        _skip = Math.Max(0, skip);
    }

    public int Count => _ms.Length == 0 ? 0 : _ms[0].Count;

    /// <summary>After each frame: takes the pass times that have come back from the GPU.</summary>
    public void Collect()
    {
        if (!PassTimes.TakeFinishedFrame(_frame)) return;
        Add(_frame);
    }

    public void Add(ReadOnlySpan<double> passMs)
    {
        if (_seen++ < _skip) return;
        for (int i = 0; i < _ms.Length; i++) _ms[i].Add(i < passMs.Length ? passMs[i] : 0);
    }

    /// <summary>The table as text: one line a pass, then the total of the means.</summary>
    public string ToText(IReadOnlyList<string> names)
    {
        var ci = CultureInfo.InvariantCulture;
        var means = new double[_ms.Length];
        double total = 0;
        for (int i = 0; i < _ms.Length; i++)
        {
            double sum = 0;
            foreach (var v in _ms[i]) sum += v;
            means[i] = _ms[i].Count > 0 ? sum / _ms[i].Count : 0;
            total += means[i];
        }
        var sb = new StringBuilder();
        sb.Append(ci, $"# GPU time per pass over {Count} frames, ms\n");
        sb.Append(ci, $"{"pass",-26}{"median",9}{"mean",9}{"p95",9}{"share",8}\n");
        for (int i = 0; i < _ms.Length; i++)
        {
            var sorted = _ms[i].ToArray();
            Array.Sort(sorted);
            string name = i < names.Count ? names[i] : $"pass {i}";
            double share = total > 0 ? means[i] / total * 100 : 0;
            sb.Append(ci, $"{name,-26}{FrameStats.Percentile(sorted, 0.5),9:0.000}{means[i],9:0.000}{FrameStats.Percentile(sorted, 0.95),9:0.000}{share,7:0.0}%\n");
        }
        sb.Append(ci, $"{"total",-26}{"",9}{total,9:0.000}\n");
        return sb.ToString();
    }

    public void Write(string path, IReadOnlyList<string> names)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(path, ToText(names));
    }
}
