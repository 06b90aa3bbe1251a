/*
 * Shared base for tests that run whole loads. MakeDownloader builds a downloader and lets one
 * frame pass, Run starts a load and waits for it, and the path helpers point at the files that it
 * leaves in the cache.
 */
using System;
using System.IO;
using Engine;
using Network;

namespace Game.Tests.Teams;

/// <summary>Builds downloaders for the load tests and reads their cache folder.</summary>
public abstract class DownloaderTest : TeamTest
{
    protected const string Key = "Teams";

    protected string CacheFolder => Path.Combine(Data.Path, "Cache", Key);
    /// <summary>
    /// Follows the downloader's own naming: for the key "Teams" the index is Cache/Teams/Teams
    /// Assets.json.
    /// </summary>
    protected string IndexPath => Path.Combine(CacheFolder, Key + " Assets.json");
    protected string Cached(string file) => Path.Combine(CacheFolder, file);

    /// <summary>A started downloader that loads only when told.</summary>
    protected TextureDownloader MakeDownloader(Uri baseUrl, string? probe = null, Action<TextureDownloader>? init = null)
    {
        TextureDownloader d = null!;
        World.Build(() => d = new Entity("Downloader").AddComponent<TextureDownloader>(t =>
        {
            t.key = Key;
            t.baseUrl = baseUrl.AbsoluteUri;
            t.connectivityProbeUrl = probe ?? "";
            t.loadOnStart = false;
            // Runs last, so a test can override any of the values set above.
            init?.Invoke(t);
        }));
        Frame();
        return d;
    }

    /// <summary>Runs one whole load and returns what it said.</summary>
    protected EventRecorder Run(TextureDownloader d, Action<TextureDownloader> start)
    {
        // Attached before the load starts, so that its first messages are recorded too.
        var events = new EventRecorder(d);
        start(d);
        RunUntil(() => !d.IsLoading);
        return events;
    }

    /// <summary>
    /// Takes a port that the system reports free and closes it again, so connections to it should
    /// be refused at once instead of timing out.
    /// </summary>
    protected static Uri DeadUrl()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return new Uri($"http://127.0.0.1:{port}/");
    }

    protected static bool IsPng(string path)
    {
        var b = File.ReadAllBytes(path);
        return b.Length > 8 && b[0] == 0x89 && b[1] == (byte)'P' && b[2] == (byte)'N' && b[3] == (byte)'G';
    }
}
