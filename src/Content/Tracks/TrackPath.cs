using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Content.Tracks;

/// <summary>
/// A closed centreline through control points (centripetal Catmull-Rom), resampled at an even spacing so that
/// everything built along it can be placed by distance from the start of the loop.
/// </summary>
public sealed class TrackPath
{
    readonly Vector3[] _points;
    readonly Vector3[] _forward;
    readonly float _step;

    /// <summary>Length of one lap in metres.</summary>
    public float Length { get; }
    public int Count => _points.Length;
    public float Step => _step;

    /// <summary>The samples the strips along the path keep; every sample until the track's builder chooses.</summary>
    public StripSamples Strips { get; set; }

    public TrackPath(IReadOnlyList<Vector3> controls, float step = 2f)
    {
        if (controls.Count < 4) throw new ArgumentException("a closed track needs at least four control points");
        var dense = new List<Vector3>();
        int n = controls.Count;
        const int sub = 48;
        for (int i = 0; i < n; i++)
        {
            var p0 = controls[(i - 1 + n) % n];
            var p1 = controls[i];
            var p2 = controls[(i + 1) % n];
            var p3 = controls[(i + 2) % n];
            for (int k = 0; k < sub; k++) dense.Add(CatmullRom(p0, p1, p2, p3, k / (float)sub));
        }

        // arc length of the dense loop, then even resampling
        var cum = new float[dense.Count + 1];
        for (int i = 0; i < dense.Count; i++) cum[i + 1] = cum[i] + Vector3.Distance(dense[i], dense[(i + 1) % dense.Count]);
        float total = cum[^1];
        int count = Math.Max(8, (int)MathF.Round(total / step));
        _step = total / count;
        Length = total;
        _points = new Vector3[count];
        int j = 0;
        for (int i = 0; i < count; i++)
        {
            float s = i * _step;
            while (cum[j + 1] < s) j++;
            float t = (s - cum[j]) / Math.Max(1e-6f, cum[j + 1] - cum[j]);
            var q = Vector3.Lerp(dense[j], dense[(j + 1) % dense.Count], t);
            // the spline may dip below the grass between level points; the road never does
            _points[i] = new Vector3(q.X, Math.Max(0, q.Y), q.Z);
        }
        _forward = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            var d = _points[(i + 1) % count] - _points[(i - 1 + count) % count];
            _forward[i] = Maths.SafeNormalize(new Vector3(d.X, 0, d.Z));
        }
        Strips = StripSamples.Every(this);
    }

    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        // centripetal parameterisation: no loops or cusps where control points bunch up
        static float Knot(float ti, Vector3 a, Vector3 b) => ti + MathF.Sqrt(Math.Max(1e-4f, Vector3.Distance(a, b)));
        float t0 = 0, t1 = Knot(t0, p0, p1), t2 = Knot(t1, p1, p2), t3 = Knot(t2, p2, p3);
        float u = t1 + (t2 - t1) * t;
        var a1 = (t1 - u) / (t1 - t0) * p0 + (u - t0) / (t1 - t0) * p1;
        var a2 = (t2 - u) / (t2 - t1) * p1 + (u - t1) / (t2 - t1) * p2;
        var a3 = (t3 - u) / (t3 - t2) * p2 + (u - t2) / (t3 - t2) * p3;
        var b1 = (t2 - u) / (t2 - t0) * a1 + (u - t0) / (t2 - t0) * a2;
        var b2 = (t3 - u) / (t3 - t1) * a2 + (u - t1) / (t3 - t1) * a3;
        return (t2 - u) / (t2 - t1) * b1 + (u - t1) / (t2 - t1) * b2;
    }

    public Vector3 Point(int i) => _points[Wrap(i)];
    public Vector3 Forward(int i) => _forward[Wrap(i)];
    /// <summary>Level right-hand direction (left-handed axes: right = up × forward).</summary>
    public Vector3 Right(int i)
    {
        var f = _forward[Wrap(i)];
        return new Vector3(f.Z, 0, -f.X);
    }

    int Wrap(int i) => ((i % Count) + Count) % Count;

    public float Wrap(float s) => ((s % Length) + Length) % Length;

    /// <summary>Centreline position at distance <paramref name="s"/> along the loop.</summary>
    public Vector3 PointAt(float s)
    {
        s = Wrap(s);
        float f = s / _step;
        int i = (int)f;
        return Vector3.Lerp(Point(i), Point(i + 1), f - i);
    }

    public Vector3 ForwardAt(float s)
    {
        s = Wrap(s);
        float f = s / _step;
        int i = (int)f;
        return Maths.SafeNormalize(Vector3.Lerp(Forward(i), Forward(i + 1), f - i));
    }

    public Vector3 RightAt(float s)
    {
        var f = ForwardAt(s);
        return new Vector3(f.Z, 0, -f.X);
    }

    /// <summary>Direction along the road at <paramref name="s"/>, climbing or falling with it.</summary>
    public Vector3 SlopedForwardAt(float s) => Maths.SafeNormalize(PointAt(s + 1) - PointAt(s - 1));

    /// <summary>Heading change per metre around sample i (positive: turning right).</summary>
    public float Curvature(int i)
    {
        var a = Forward(i - 2);
        var b = Forward(i + 2);
        float cross = a.Z * b.X - a.X * b.Z;
        return MathF.Asin(Math.Clamp(cross, -1, 1)) / (4 * _step);
    }

    /// <summary>Index of the sample nearest to a distance along the loop.</summary>
    public int IndexAt(float s) => Wrap((int)MathF.Round(Wrap(s) / _step));
}
