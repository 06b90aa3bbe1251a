using System;

namespace BlueNoise;

/// <summary>
/// Blue-noise threshold maps by void and cluster: every pixel of a toroidal grid gets a rank 0..n-1 so that, for
/// any threshold t, the pixels ranked below t are spread evenly with no low-frequency clumps. The energy of a pixel
/// is a Gaussian of its distance to the chosen pixels, truncated at three sigma and wrapped around the edges. It is
/// kept up to date incrementally, and two tournament trees give the tightest cluster (highest energy among chosen
/// pixels) and the largest void (lowest energy among free ones) in logarithmic time, so a 1024² map takes seconds.
/// The same seed always gives the same map.
/// </summary>
public sealed class VoidAndCluster
{
    readonly int _width, _height, _n, _leaves, _radius;
    readonly float[] _kernel; // (2r+1)² weights, row-major
    readonly bool[] _on;
    readonly float[] _energy;
    readonly int[] _voids;    // tournament tree: index of the lowest-energy free pixel under each node (-1 none)
    readonly int[] _clusters; // tournament tree: index of the highest-energy chosen pixel under each node

    VoidAndCluster(int width, int height, float sigma)
    {
        _width = width;
        _height = height;
        _n = width * height;
        _leaves = 1;
        while (_leaves < _n) _leaves <<= 1;
        // A kernel wider than the grid would count a neighbour twice across the wrap.
        _radius = Math.Max(1, Math.Min((int)MathF.Ceiling(3 * sigma), (Math.Min(width, height) - 1) / 2));
        int side = 2 * _radius + 1;
        _kernel = new float[side * side];
        for (int dy = -_radius; dy <= _radius; dy++)
        for (int dx = -_radius; dx <= _radius; dx++)
            _kernel[(dy + _radius) * side + dx + _radius] = MathF.Exp(-(dx * dx + dy * dy) / (2 * sigma * sigma));
        _on = new bool[_n];
        _energy = new float[_n];
        _voids = new int[2 * _leaves];
        _clusters = new int[2 * _leaves];
    }

    /// <summary>Rank of every pixel, row by row; each of 0..width·height−1 occurs once.</summary>
    public static int[] Generate(int width, int height, int seed, float sigma = 1.5f, float initialFraction = 0.1f)
    {
        if (width < 4 || height < 4) throw new ArgumentOutOfRangeException(nameof(width), "the map must be at least 4×4");
        if ((long)width * height > 1 << 26) throw new ArgumentOutOfRangeException(nameof(width), "the map is too large");
        if (!(sigma > 0)) throw new ArgumentOutOfRangeException(nameof(sigma));
        if (!(initialFraction > 0 && initialFraction <= 0.5f)) throw new ArgumentOutOfRangeException(nameof(initialFraction));
        return new VoidAndCluster(width, height, sigma).Run(seed, initialFraction);
    }

    int[] Run(int seed, float initialFraction)
    {
        var rank = new int[_n];
        int initial = Math.Max(1, (int)(_n * initialFraction));

        // Initial pattern: random points, then relaxed by moving the tightest cluster into the largest void until
        // the move would put the point back where it came from.
        ulong state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;
        for (int placed = 0; placed < initial;)
        {
            int p = (int)(NextRandom(ref state) % (ulong)_n);
            if (_on[p]) continue;
            Toggle(p, updateTrees: false);
            placed++;
        }
        BuildTrees();
        for (int guard = 0; guard < 16 * _n; guard++)
        {
            int cluster = _clusters[1];
            Toggle(cluster);
            int hole = _voids[1];
            Toggle(hole);
            if (hole == cluster) break;
        }

        var prototypeOn = (bool[])_on.Clone();
        var prototypeEnergy = (float[])_energy.Clone();

        // Ranks below the initial count: take the tightest cluster away, one at a time.
        for (int ones = initial; ones > 0;)
        {
            int cluster = _clusters[1];
            Toggle(cluster);
            rank[cluster] = --ones;
        }

        // Ranks from the initial count up: fill the largest void, one at a time. Past half the grid this is the same
        // as taking the tightest cluster of free pixels, since a free pixel's energy over the free pixels is the
        // kernel's total minus its energy over the chosen ones.
        Array.Copy(prototypeOn, _on, _n);
        Array.Copy(prototypeEnergy, _energy, _n);
        BuildTrees();
        for (int r = initial; r < _n; r++)
        {
            int hole = _voids[1];
            Toggle(hole);
            rank[hole] = r;
        }
        return rank;
    }

    static ulong NextRandom(ref ulong state)
    {
        // splitmix64: fixed here so the committed texture can be remade bit for bit on any runtime.
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    void Toggle(int p, bool updateTrees = true)
    {
        bool on = !_on[p];
        _on[p] = on;
        float sign = on ? 1f : -1f;
        int px = p % _width, py = p / _width, side = 2 * _radius + 1;
        for (int dy = -_radius; dy <= _radius; dy++)
        {
            int y = Wrap(py + dy, _height);
            int row = y * _width;
            int k = (dy + _radius) * side;
            for (int dx = -_radius; dx <= _radius; dx++)
                _energy[row + Wrap(px + dx, _width)] += sign * _kernel[k + dx + _radius];
            if (!updateTrees) continue;
            int lo = Wrap(px - _radius, _width), hi = Wrap(px + _radius, _width);
            if (lo <= hi) Refresh(row + lo, row + hi);
            else
            {
                Refresh(row, row + hi);
                Refresh(row + lo, row + _width - 1);
            }
        }
    }

    static int Wrap(int v, int size) => v < 0 ? v + size : v >= size ? v - size : v;

    void BuildTrees()
    {
        for (int i = 0; i < _leaves; i++) SetLeaf(i);
        for (int node = _leaves - 1; node >= 1; node--) Combine(node);
    }

    void SetLeaf(int i)
    {
        int leaf = _leaves + i;
        if (i >= _n) { _voids[leaf] = -1; _clusters[leaf] = -1; return; }
        _voids[leaf] = _on[i] ? -1 : i;
        _clusters[leaf] = _on[i] ? i : -1;
    }

    /// <summary>Re-reads the leaves lo..hi and the nodes above them.</summary>
    void Refresh(int lo, int hi)
    {
        for (int i = lo; i <= hi; i++) SetLeaf(i);
        int a = (_leaves + lo) >> 1, b = (_leaves + hi) >> 1;
        while (a >= 1)
        {
            for (int node = a; node <= b; node++) Combine(node);
            a >>= 1;
            b >>= 1;
        }
    }

    void Combine(int node)
    {
        int l = _voids[2 * node], r = _voids[2 * node + 1];
        _voids[node] = l < 0 ? r : r < 0 ? l : _energy[r] < _energy[l] ? r : l;
        l = _clusters[2 * node];
        r = _clusters[2 * node + 1];
        _clusters[node] = l < 0 ? r : r < 0 ? l : _energy[r] > _energy[l] ? r : l;
    }
}
