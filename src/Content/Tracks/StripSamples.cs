using System;
using System.Collections.Generic;
using System.Numerics;

namespace Content.Tracks;

/// <summary>
/// The centreline samples that the strips built along a track keep (road, verges, barriers, embankments, paint).
/// A sample is left out where the strips through its neighbours pass within a small tolerance of it anyway, so a
/// straight costs a few long quads and a bend keeps the samples its curve needs. Every strip that meets another
/// keeps the same samples, so their edges coincide and no crack opens between them; paint and kerbs are laid on
/// the surface these samples span (<see cref="SurfaceAt"/>), so they ride on the drawn road wherever they start.
/// </summary>
public sealed class StripSamples
{
    readonly TrackPath _path;
    // ascending sample indices of the path, the first 0 and the last path.Count (the start again, one lap on)
    readonly int[] _kept;

    StripSamples(TrackPath path, int[] kept)
    {
        _path = path;
        _kept = kept;
    }

    /// <summary>Kept samples, counting the start twice (as the first and, one lap on, the last).</summary>
    public int Count => _kept.Length;

    /// <summary>The path's sample index of kept sample <paramref name="k"/> (0 to path.Count).</summary>
    public int this[int k] => _kept[k];

    /// <summary>Distance along the loop of kept sample <paramref name="k"/> (0 to the lap's length).</summary>
    public float DistanceOf(int k) => _kept[k] * _path.Step;

    /// <summary>Every sample of the path: the strips as dense as the path itself.</summary>
    public static StripSamples Every(TrackPath path)
    {
        var all = new int[path.Count + 1];
        for (int i = 0; i < all.Length; i++) all[i] = i;
        return new StripSamples(path, all);
    }

    /// <summary>
    /// Keeps a sample wherever leaving it out would move a strip by more than <paramref name="tolerance"/>: the
    /// strips reach <paramref name="halfWidth"/> to each side of the centreline, and <paramref name="followed"/>
    /// gives further points per sample that the strips pass through (an embankment's toe, say). Spans between kept
    /// samples are at most <paramref name="maxSpan"/> metres, and every sample <paramref name="mustKeep"/> names,
    /// and both samples either side of a ground cell's edge (<see cref="MeshData.DrawCell"/>), are kept.
    /// </summary>
    public static StripSamples Choose(TrackPath path, float halfWidth, float tolerance, float maxSpan,
        Func<int, bool>? mustKeep = null, IReadOnlyList<Func<int, Vector3>>? followed = null)
    {
        int n = path.Count;
        int longest = Math.Max(1, (int)(maxSpan / path.Step));
        var keep = new bool[n + 1];
        keep[0] = keep[n] = true;
        // where the centreline passes into another cell, the samples either side stay, so a long quad never
        // straddles a cell's edge; a road running along an edge does not count as crossing it until it is a metre in
        var cell = Cell(path.Point(0), 0);
        for (int i = 1; i <= n; i++)
        {
            if (i < n && mustKeep != null && mustKeep(i)) keep[i] = true;
            var inside = Cell(path.Point(i), Hysteresis);
            if (inside != cell && inside == Cell(path.Point(i), -Hysteresis))
            {
                keep[i - 1] = keep[i] = true;
                cell = inside;
            }
        }

        // the points each sample's cross-section must pass through: both outer edges and what the caller follows
        int per = 2 + (followed?.Count ?? 0);
        var points = new Vector3[(n + 1) * per];
        for (int i = 0; i <= n; i++)
        {
            var p = path.Point(i);
            var r = path.Right(i);
            points[i * per] = p - r * halfWidth;
            points[i * per + 1] = p + r * halfWidth;
            for (int f = 2; f < per; f++) points[i * per + f] = followed![f - 2](i % n);
        }

        bool Fits(int a, int b)
        {
            for (int j = a + 1; j < b; j++)
            {
                float t = (j - a) / (float)(b - a);
                for (int f = 0; f < per; f++)
                {
                    var chord = Vector3.Lerp(points[a * per + f], points[b * per + f], t);
                    if (Vector3.DistanceSquared(chord, points[j * per + f]) > tolerance * tolerance) return false;
                }
            }
            return true;
        }

        var kept = new List<int> { 0 };
        int last = 0;
        while (last < n)
        {
            // the farthest sample the span from the last kept one can reach, stopping at the next one that must stay
            int b = last + 1;
            while (b < n && !keep[b] && b - last < longest && Fits(last, b + 1)) b++;
            kept.Add(b);
            last = b;
        }
        return new StripSamples(path, kept.ToArray());
    }

    const float Hysteresis = 1;

    /// <summary>The ground cell of <paramref name="p"/> moved by <paramref name="shift"/> metres along both axes.</summary>
    static (int, int) Cell(Vector3 p, float shift) =>
        ((int)MathF.Floor((p.X + shift) / MeshData.DrawCell), (int)MathF.Floor((p.Z + shift) / MeshData.DrawCell));

    /// <summary>
    /// The drawn surface's centre and its (unnormalised) right-hand direction at distance <paramref name="s"/>:
    /// between two kept samples both run straight from one to the other, as the strips' edges do.
    /// </summary>
    public void SurfaceAt(float s, out Vector3 centre, out Vector3 right)
    {
        s = _path.Wrap(s);
        int k = Segment(s);
        float a = DistanceOf(k), b = DistanceOf(k + 1);
        float t = Math.Clamp((s - a) / Math.Max(1e-6f, b - a), 0, 1);
        centre = Vector3.Lerp(_path.Point(_kept[k]), _path.Point(_kept[k + 1]), t);
        right = Vector3.Lerp(_path.Right(_kept[k]), _path.Right(_kept[k + 1]), t);
    }

    /// <summary>The kept span holding <paramref name="s"/> (0 to the lap's length): the last k with DistanceOf(k) at or before it.</summary>
    int Segment(float s)
    {
        int lo = 0, hi = _kept.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (DistanceOf(mid) <= s) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>
    /// The distances from <paramref name="from"/> to <paramref name="to"/> (which may run past the start, either
    /// way) at which a strip laid on the surface needs a cross-section: both ends and every kept sample between.
    /// </summary>
    public List<float> Between(float from, float to)
    {
        var list = new List<float> { from };
        float length = _path.Length;
        float lap = MathF.Floor(from / length) * length;
        int k = Segment(from - lap) + 1;
        while (true)
        {
            if (k >= _kept.Length - 1) { k = 0; lap += length; }
            float d = DistanceOf(k) + lap;
            if (d >= to - 1e-3f) break;
            if (d > from + 1e-3f) list.Add(d);
            k++;
        }
        list.Add(to);
        return list;
    }
}
