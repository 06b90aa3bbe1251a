/*
 * Runs TextureDownloader against a live Apache process and checks what a load leaves behind: the
 * events it raised, the texture list, and the PNG files and JSON index in the cache folder. Most
 * tests start from LoadedOnce, which fills the "teams" folder and does one clean load, then change
 * the server, the URLs or the cache and load again. Run returns only when that load has ended, so
 * the asserts see a settled state. xUnit builds a new instance of the class per test, so a test
 * gets its own Apache process and served folder.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Engine;
using Network;
using Xunit;

namespace Game.Tests.Teams;

/// <summary>Online and offline loads against a real Apache serving its generated folder index pages.</summary>
public class ApacheLoadTests : DownloaderTest
{
    /// <summary>
    /// Stays null where the binary is missing, so building the class never tries to start a process
    /// there. Tests go through Apache, whose null-forgiving operator relies on ApacheFact having
    /// skipped them in that case.
    /// </summary>
    readonly ApacheServer? _apache = ApacheServer.Installed ? new ApacheServer() : null;
    ApacheServer Apache => _apache!;

    public override void Dispose()
    {
        // The base fixture is torn down while the server still runs; the server's process and
        // folder go last.
        base.Dispose();
        _apache?.Dispose();
    }

    /// <summary>
    /// Keeps the order of Textures, so comparing the result checks the load order as well as the
    /// names.
    /// </summary>
    static string[] Names(TextureDownloader d) => d.Textures.Select(t => t.Name).ToArray();

    /// <summary>
    /// The images must be on the server before Load, which reads the listing. Asserting no errors
    /// here keeps a broken setup from showing up later as a failure of the behaviour under test.
    /// </summary>
    TextureDownloader LoadedOnce(string folder = "teams")
    {
        Apache.Put(folder, "Comets.png");
        Apache.Put(folder, "Comets_car.png");
        Apache.Put(folder, "Foxes_car.jpg");
        var d = MakeDownloader(Apache.FolderUrl(folder));
        var first = Run(d, x => x.Load(true));
        Assert.Empty(first.Errors);
        return d;
    }

    [ApacheFact]
    public void A_first_load_downloads_every_listed_image_and_caches_each_as_png()
    {
        var d = LoadedOnce();
        Assert.Equal(new[] { "Comets", "Comets_car", "Foxes_car" }, Names(d));
        // IsPng looks at the leading bytes, so a JPEG merely renamed to Foxes_car.png would fail.
        Assert.All(new[] { "Comets.png", "Comets_car.png", "Foxes_car.png" }, f => Assert.True(IsPng(Cached(f)), f));
        Assert.False(File.Exists(Cached("Foxes_car.jpg")));
        Assert.Equal(CacheIndexFile.Outcome.Read, CacheIndexFile.Read(IndexPath, out var index, out _));
        // The index key is the remote URL with its .jpg ending, while the entry's path points to
        // the converted .png file.
        var jpeg = index[new Uri(Apache.FolderUrl("teams"), "Foxes_car.jpg")];
        Assert.Equal("Foxes_car", jpeg.name);
        Assert.Equal(Cached("Foxes_car.png"), jpeg.path);
        // The tag is stored with the quotes that belong to an HTTP entity tag.
        Assert.StartsWith("\"", jpeg.etag);
        Assert.Empty(Directory.GetFiles(CacheFolder, "*.tmp"));
    }

    [ApacheFact]
    public void A_second_load_is_answered_not_modified_and_rewrites_no_png()
    {
        var d = LoadedOnce();
        var written = Directory.GetFiles(CacheFolder, "*.png").ToDictionary(f => f, File.GetLastWriteTimeUtc);
        // Back-dating the files makes any rewrite visible, even one so soon after the first load
        // that the two real times could be equal.
        foreach (var f in written.Keys) File.SetLastWriteTimeUtc(f, new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        string indexBefore = File.ReadAllText(IndexPath);

        var second = Run(d, x => x.Load(true));
        Assert.Empty(second.Errors);
        Assert.Equal(new[] { "Comets", "Comets_car", "Foxes_car" }, Names(d));
        Assert.All(written.Keys, f => Assert.Equal(new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc), File.GetLastWriteTimeUtc(f)));
        Assert.Equal(indexBefore, File.ReadAllText(IndexPath));
    }

    [ApacheFact]
    public void A_changed_image_is_downloaded_again_with_its_new_tag()
    {
        var d = LoadedOnce();
        CacheIndexFile.Read(IndexPath, out var before, out _);
        var url = new Uri(Apache.FolderUrl("teams"), "Comets.png");
        // Puts the Falcons picture under the name Comets.png: the URL stays the same and only the
        // content changes.
        string served = Apache.Put("teams", "Falcons.png", "Comets.png");
        // Apache by default builds the tag from modification time and size, so a time five minutes
        // ahead sets this file apart from the first one.
        File.SetLastWriteTimeUtc(served, DateTime.UtcNow.AddMinutes(5));

        Assert.Empty(Run(d, x => x.Load(true)).Errors);
        CacheIndexFile.Read(IndexPath, out var after, out _);
        Assert.NotEqual(before[url].etag, after[url].etag);
        var cached = Texture.Decode(File.ReadAllBytes(Cached("Comets.png")));
        var falcons = Texture.Decode(File.ReadAllBytes(TeamSamples.PathOf("Falcons.png")));
        // Compares decoded pixels, so the cached file need not match the sample byte for byte.
        // Textures[0] is Comets, the first name in the load order.
        Assert.Equal(falcons.GetPixel(128, 128), cached.GetPixel(128, 128));
        Assert.Equal(falcons.GetPixel(128, 128), d.Textures[0].GetPixel(128, 128));
    }

    [ApacheFact]
    public void An_image_gone_from_the_server_is_pruned_from_the_cache()
    {
        var d = LoadedOnce();
        // Only the server's file goes; the cached PNG and its index entry are left for the next
        // load to remove.
        File.Delete(Path.Combine(Apache.Folder("teams"), "Comets_car.png"));
        Assert.Empty(Run(d, x => x.Load(true)).Errors);
        Assert.False(File.Exists(Cached("Comets_car.png")));
        CacheIndexFile.Read(IndexPath, out var index, out _);
        Assert.Equal(new[] { "Comets", "Foxes_car" }, index.Values.Select(e => e.name));
        Assert.Equal(1, CountLogged("Deleting Comets_car ("));
    }

    [ApacheFact]
    public void A_404_keeps_the_older_cached_copy_but_leaves_it_out_of_the_load()
    {
        var d = LoadedOnce();
        // the server now lists an image it refuses to hand out, and we hold an older copy of it
        var gone = new Uri(Apache.FolderUrl("teams"), "Gone.png");
        // Builds the older copy by hand: first the file in the cache folder, then its index entry
        // with a made-up tag.
        File.Copy(TeamSamples.PathOf("Vipers.png"), Cached("Gone.png"));
        d.SaveTextureToCache(gone, "\"old\"");
        // The file has to exist on the server to be listed. Unlisted, Gone would be pruned like a
        // vanished image instead of failing its download.
        Apache.Put("teams", "Vipers.png", "Gone.png");

        var events = Run(d, x => x.Load(true));
        var e = Assert.Single(events.Errors);
        Assert.Equal(TextureDownloader.ErrorType.DownloadFailed, e.ErrorType);
        Assert.Equal($"Failed to download texture: {gone}.", e.Message);
        Assert.Contains("404", e.Exception!.Message);
        Assert.DoesNotContain("Gone", Names(d));
        // A failed download of a listed image leaves both the file and its old tag in place.
        Assert.True(File.Exists(Cached("Gone.png")));
        CacheIndexFile.Read(IndexPath, out var index, out _);
        Assert.Equal("\"old\"", index[gone].etag);
    }

    [ApacheFact]
    public void An_empty_listing_deletes_nothing()
    {
        var d = LoadedOnce();
        d.baseUrl = Apache.FolderUrl("empty").AbsoluteUri;
        var events = Run(d, x => x.Load(true));
        // An empty listing counts as a successful load with no textures. Unlike a listing that
        // lacks one image, it prunes nothing: the three PNGs and three entries stay.
        Assert.Equal(1, events.Loaded);
        Assert.Empty(d.Textures);
        Assert.Equal(3, Directory.GetFiles(CacheFolder, "*.png").Length);
        CacheIndexFile.Read(IndexPath, out var index, out _);
        Assert.Equal(3, index.Count);
    }

    [ApacheFact]
    public void A_redirected_listing_fails_and_deletes_nothing()
    {
        var d = LoadedOnce();
        Apache.Put("portal", "Vipers.png");
        string indexBefore = File.ReadAllText(IndexPath);
        d.baseUrl = Apache.FolderUrl("moved").AbsoluteUri;
        // The probe gets a folder that answers normally, so the connectivity check passes and the
        // one error comes from the listing.
        d.connectivityProbeUrl = Apache.FolderUrl("teams").AbsoluteUri;
        var events = Run(d, x => x.Load(true));
        var e = Assert.Single(events.Errors);
        Assert.Equal(TextureDownloader.ErrorType.ListingFailed, e.ErrorType);
        Assert.Contains("redirected", e.Exception!.Message);
        Assert.Equal(0, events.Loaded);
        Assert.Equal(3, Directory.GetFiles(CacheFolder, "*.png").Length);
        Assert.Equal(indexBefore, File.ReadAllText(IndexPath));
    }

    [ApacheFact]
    public void A_server_that_trickles_an_image_times_out_as_a_failed_download()
    {
        // random pixels do not compress: a PNG of about a megabyte, served at a kilobyte a second
        var noise = new Texture(600, 600, mipChain: false);
        // A fixed seed gives the same pixels, and so the same file size, on each run.
        var random = new Random(1);
        var bytes = noise.GetRawData();
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)random.Next(256);
        File.WriteAllBytes(Path.Combine(Apache.Folder("slow"), "Big.png"), noise.EncodePng());
        // About a megabyte at a kilobyte a second would take over a quarter of an hour, far beyond
        // a timeout of 1. The probe uses "empty" so that it is not slowed as well.
        var d = MakeDownloader(Apache.FolderUrl("slow"), Apache.FolderUrl("empty").AbsoluteUri, t => t.textureTimeout = 1f);
        var events = Run(d, x => x.Load(true));
        var e = Assert.Single(events.Errors);
        Assert.Equal(TextureDownloader.ErrorType.DownloadFailed, e.ErrorType);
        Assert.Contains("timed out", e.Exception!.Message);
        // One failed image does not stop the load from finishing.
        Assert.Equal(1, events.Loaded);
        Assert.False(File.Exists(Cached("Big.png")));
    }

    [ApacheFact]
    public void Offline_with_the_cache_flag_loads_every_indexed_image_from_the_cache()
    {
        // The downloader is not kept: this call only fills the cache on disk, which a new
        // downloader in a new world then has to find through the index.
        LoadedOnce();
        NewWorld();
        // Apache is still running here; it is the refused probe that makes the downloader treat
        // itself as offline.
        var d = MakeDownloader(Apache.FolderUrl("teams"), DeadUrl().AbsoluteUri);
        var events = Run(d, x => x.Load(true));
        Assert.Equal(new[]
        {
            "log: Checking internet connection...", "error: NetworkUnavailable",
            "log: Loading texture from cache: Comets", "log: Loading texture from cache: Comets_car", "log: Loading texture from cache: Foxes_car",
            "loaded",
        }, events.Lines);
        Assert.Equal(new[] { "Comets", "Comets_car", "Foxes_car" }, Names(d));
        var source = Texture.Decode(File.ReadAllBytes(TeamSamples.PathOf("Comets.png")));
        Assert.Equal(source.GetPixel(100, 60), d.Textures[0].GetPixel(100, 60));
    }

    [ApacheFact]
    public void Offline_without_the_cache_flag_only_reports_and_keeps_the_last_textures()
    {
        var d = LoadedOnce();
        d.connectivityProbeUrl = DeadUrl().AbsoluteUri;
        var events = Run(d, x => x.Load(false));
        // No "loaded" line follows the error, and the three textures from the first load stay in
        // the list.
        Assert.Equal(new[] { "log: Checking internet connection...", "error: NetworkUnavailable" }, events.Lines);
        Assert.Equal(3, d.Textures.Count);
    }
}
