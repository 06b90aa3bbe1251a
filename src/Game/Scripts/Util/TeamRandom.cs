using System;

namespace Util;

/// <summary>
/// The random draws of the team textures (opponents' liveries, billboard images). They come when a download
/// finishes, at a moment the network decides, so they use a generator of their own: a replayed race keeps the
/// shared generator's sequence whatever the downloads do.
/// </summary>
public static class TeamRandom
{
    static Random _random = new();

    /// <summary>Replaces the generator's seed (tests).</summary>
    public static void Seed(int seed) => _random = new Random(seed);

    /// <summary>An integer from 0 to <paramref name="count"/> − 1; 0 when the range is empty.</summary>
    public static int Range(int count) => count <= 1 ? 0 : _random.Next(count);
}
