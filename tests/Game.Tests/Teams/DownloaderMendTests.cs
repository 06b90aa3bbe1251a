/*
 * Runs the texture downloader against a scripted local HTTP server and checks what ends up in
 * memory, in the cache folder and in the index file. Server builds the usual script: a page of
 * links at the root and a callback for the files. A test then makes a downloader for that address,
 * drives one or more loads and compares the recorded events with the disk. The last test starts no
 * server and prepares the cache by hand. Later loads reuse the files and index of earlier ones, so
 * the order of the steps within a test matters.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Net;
using System.Text;
using Engine;
using Network;
using Xunit;

namespace Game.Tests.Teams;

/// <summary>The downloader against servers that misbehave: bodies that are no image, lost copies, hostile names.</summary>
public class DownloaderMendTests : DownloaderTest
{
    static readonly byte[] Png = File.ReadAllBytes(TeamSamples.PathOf("Comets.png"));

    /// <summary>Serves an index of <paramref name="links"/> at "/" and answers the files with <paramref name="file"/>.</summary>
    static ScriptedServer Server(string[] links, Func<HttpListenerRequest, HttpListenerResponse, bool> file) =>
        new((q, r) =>
        {
            // Links go into the page exactly as given, so an escaped name such as "..%2Fevil.png"
            // reaches the downloader still escaped. A path other than "/" falls through to the
            // callback.
            if (q.Url!.AbsolutePath == "/")
                return ScriptedServer.Html(r, string.Concat(links.Select(l => $"<a href=\"{l}\">{l}</a>\n")));
            return file(q, r);
        });

    [Fact]
    public void A_body_that_is_no_image_is_a_failed_download_that_never_enters_the_index()
    {
        // Status, content type and tag all look right here, so only an attempt to decode the bytes
        // can tell that this is no image.
        using var server = Server(new[] { "fake.png" }, (_, r) => ScriptedServer.Send(r, 200, "image/png", Encoding.UTF8.GetBytes("<html>login</html>"), "\"t\""));
        var d = MakeDownloader(server.Url);
        var events = Run(d, x => x.Load(true));
        var e = Assert.Single(events.Errors);
        Assert.Equal(TextureDownloader.ErrorType.DownloadFailed, e.ErrorType);
        // Nothing stands after "(Request)" because the transfer itself succeeded with 200; the
        // failure is reported in the handler's half of the message.
        Assert.StartsWith("(Request) \n(DownloadHandler)", e.Exception!.Message);
        Assert.False(File.Exists(Cached("fake.png")));
        // An entry here would keep the tag "t", and a later load could then be answered "not
        // modified" for a picture that was never stored.
        Assert.Equal("{}", File.ReadAllText(IndexPath));
    }

    [Fact]
    public void Not_modified_for_a_lost_copy_downloads_it_again_without_the_tag()
    {
        // The 304 is given only when the tag comes back exactly; a request without it gets the
        // full picture. The first load therefore fills the cache, and the second can meet either
        // answer.
        using var server = Server(new[] { "a.png" }, (q, r) => q.Headers["If-None-Match"] == "\"v1\""
            ? ScriptedServer.Send(r, 304, "image/png", Array.Empty<byte>())
            : ScriptedServer.Send(r, 200, "image/png", Png, "\"v1\""));
        var d = MakeDownloader(server.Url);
        Run(d, x => x.Load(true));
        File.Delete(Cached("a.png"));
        // Drops the requests of the first load, so that the list checked at the end holds those of
        // the second load alone.
        while (server.Requests.TryDequeue(out _)) { }

        var events = Run(d, x => x.Load(true));
        Assert.Empty(events.Errors);
        Assert.Equal("a", Assert.Single(d.Textures).Name);
        Assert.True(IsPng(Cached("a.png")));
        var asked = server.Requests.Where(r => r.StartsWith("/a.png")).ToArray();
        // The order is the point: the index still knows the tag, so the first request is
        // conditional and gets 304. With no file behind it, the downloader must ask again without
        // the tag, or it would have no picture to show.
        Assert.Equal(new[] { "/a.png If-None-Match \"v1\"", "/a.png" }, asked);
    }

    [Fact]
    public void Two_urls_with_one_file_name_keep_two_files_and_one_name()
    {
        var jpeg = File.ReadAllBytes(TeamSamples.PathOf("Foxes_car.jpg"));
        // Both files are declared as image/png although one holds JPEG bytes, and the tag is the
        // path, so the two answers stay distinct.
        using var server = Server(new[] { "A.png", "A.jpg" }, (q, r) =>
            ScriptedServer.Send(r, 200, "image/png", q.Url!.AbsolutePath.EndsWith(".jpg") ? jpeg : Png, "\"" + q.Url.AbsolutePath + "\""));
        var d = MakeDownloader(server.Url);
        Run(d, x => x.Load(true));
        CacheIndexFile.Read(IndexPath, out var index, out _);
        Assert.Equal(new[] { "A", "A" }, index.Values.Select(e => e.name));
        // Both links reduce to the name "A", so a path made from the name alone would let the
        // second picture overwrite the first. The names may repeat, the paths may not, and both
        // stored files are PNG even though one arrived as JPEG.
        var paths = index.Values.Select(e => e.path!).ToArray();
        Assert.NotEqual(paths[0], paths[1]);
        Assert.All(paths, p => Assert.True(IsPng(p)));
        var sizes = d.Textures.Select(t => t.Width).ToArray();
        // The widths identify the pictures: 256 is the PNG and 512 the JPEG, in the order of the
        // links.
        Assert.Equal(new[] { 256, 512 }, sizes);
    }

    /// <summary>
    /// In these names %2F is a slash, %5C a backslash and %2E a dot. Unescaped, they become parent
    /// steps, a rooted path or a hidden file, which must not steer where the picture is written.
    /// </summary>
    [Theory]
    [InlineData("..%2F..%2Fevil.png")]
    [InlineData("%2Fetc%2Fevil.png")]
    [InlineData("..%5Cevil.png")]
    [InlineData("%2E%2E%2F.hidden.png")]
    public void A_server_name_never_puts_a_file_outside_the_cache_folder(string link)
    {
        using var server = Server(new[] { link }, (_, r) => ScriptedServer.Send(r, 200, "image/png", Png));
        var d = MakeDownloader(server.Url);
        var events = Run(d, x => x.Load(true));
        Assert.Empty(events.Errors);
        var files = Directory.GetFiles(Data.Path, "*", SearchOption.AllDirectories);
        Assert.All(files, f => Assert.Equal(CacheFolder, Path.GetDirectoryName(f)));
        // The search above starts at the data folder and can't see a file written higher up. The
        // count covers that case: only the index would be found, giving 1 instead of 2.
        Assert.Equal(2, files.Length); // the image and the index
    }

    [Fact]
    public void A_subscriber_that_throws_stops_neither_the_load_nor_the_index_write()
    {
        ExpectError("handler of 'Downloader'");
        using var server = Server(new[] { "a.png" }, (_, r) => ScriptedServer.Send(r, 200, "image/png", Png));
        var d = MakeDownloader(server.Url);
        // These handlers are attached before Run is called, so they come ahead of any that Run
        // attaches. A plain multicast call would stop at the first exception and the recorder
        // would miss the line and the loaded event checked below.
        d.OnLog += _ => throw new InvalidOperationException("broken subscriber");
        d.OnTexturesLoaded += () => throw new InvalidOperationException("broken subscriber");
        var events = Run(d, x => x.Load(true));
        Assert.Equal(1, events.Loaded);
        Assert.Contains("log: Downloading texture: a", events.Lines);
        Assert.Contains("a.png", File.ReadAllText(IndexPath));
    }

    [Fact]
    public void A_load_started_while_another_runs_is_refused_with_one_line()
    {
        using var server = Server(new[] { "a.png" }, (_, r) => ScriptedServer.Send(r, 200, "image/png", Png));
        var d = MakeDownloader(server.Url);
        var events = new EventRecorder(d);
        // No frame runs between the three calls, so the second and third arrive while the first is
        // still loading. Each is refused, which gives two refusal lines but one loaded event and
        // one connection check.
        d.Load(true);
        d.LoadTexturesOffline();
        d.Load(false);
        RunUntil(() => !d.IsLoading);
        Assert.Equal(2, CountLogged("refused: another load is still running"));
        Assert.Equal(1, events.Loaded);
        Assert.Equal(1, events.Lines.Count(l => l == "log: Checking internet connection..."));
    }

    [Fact]
    public void A_listing_that_fails_deletes_nothing_and_writes_no_index()
    {
        bool broken = false;
        // Once broken is set, only the listing answers 500. The picture's address keeps answering
        // 200 in both phases.
        using var server = new ScriptedServer((q, r) => q.Url!.AbsolutePath == "/" && broken
            ? ScriptedServer.Send(r, 500, "text/plain", Encoding.UTF8.GetBytes("oops"))
            : q.Url!.AbsolutePath == "/" ? ScriptedServer.Html(r, "<a href=\"a.png\">a.png</a>") : ScriptedServer.Send(r, 200, "image/png", Png));
        // The second address is the picture, which stays reachable, so the second load ends in
        // ListingFailed and not in an error about the connection.
        var d = MakeDownloader(server.Url, server.Url + "a.png");
        Run(d, x => x.Load(true));
        string before = File.ReadAllText(IndexPath);
        // Sets the file time far back, because a rewrite with identical content would pass the
        // text comparison. The year check at the end exposes it.
        File.SetLastWriteTimeUtc(IndexPath, new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        broken = true;
        var events = Run(d, x => x.Load(true));
        Assert.Equal(TextureDownloader.ErrorType.ListingFailed, Assert.Single(events.Errors).ErrorType);
        // The load leaves no textures although the cached file is still there: a failed listing
        // does not fall back to the cache by itself.
        Assert.Empty(d.Textures);
        Assert.True(File.Exists(Cached("a.png")));
        Assert.Equal(before, File.ReadAllText(IndexPath));
        Assert.Equal(2020, File.GetLastWriteTimeUtc(IndexPath).Year);
    }

    [Fact]
    public void A_texture_dictionary_entry_without_a_file_reads_as_failed_and_an_unknown_url_as_not_found()
    {
        var d = MakeDownloader(new Uri("http://127.0.0.1:9/"));
        var events = new EventRecorder(d);
        var missing = new Uri("http://h/missing.png");
        var broken = new Uri("http://h/broken.png");
        var good = new Uri("http://h/Good%20One.png");
        // These calls register the URLs without creating a picture; File.Copy below would throw if
        // "Good One.png" already existed. That leaves three states: an entry with no file, one
        // with an unreadable file and one with a good image.
        d.SaveTextureToCache(missing, null);
        d.SaveTextureToCache(broken, null);
        d.SaveTextureToCache(good, null);
        File.WriteAllText(Cached("broken.png"), "not an image");
        File.Copy(TeamSamples.PathOf("Comets.png"), Cached("Good One.png"));

        Texture? Load(Uri u)
        {
            // The task needs engine frames to finish, so they are run here first; GetResult then
            // returns without blocking, or rethrows what the load threw.
            var task = d.LoadTextureFromCache(u);
            RunUntil(() => task.IsCompleted);
            return task.GetAwaiter().GetResult();
        }
        Assert.Null(Load(new Uri("http://h/unknown.png")));
        Assert.Null(Load(missing));
        Assert.Null(Load(broken));
        var texture = Load(good);
        Assert.Equal("Good One", texture!.Name);
        Assert.Equal(256, texture.Width);
        // The last value tells whether the error carries an exception: a missing file does, while
        // an undecodable file and an unknown URL do not. The good picture adds no error.
        Assert.Equal(new[]
        {
            (TextureDownloader.ErrorType.CachedTextureNotFound, "Could not find http://h/unknown.png in cache", false),
            (TextureDownloader.ErrorType.ReadFromCacheFailed, "Could not load http://h/missing.png", true),
            (TextureDownloader.ErrorType.ReadFromCacheFailed, "Could not load http://h/broken.png", false),
        }, events.Errors.Select(e => (e.ErrorType, e.Message, e.Exception != null)));
    }
}
