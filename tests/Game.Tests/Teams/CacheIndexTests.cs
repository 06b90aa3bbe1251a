/*
 * Checks the cache index at two levels. The first tests call CacheIndexFile directly, parsing
 * texts and writing an index out and back. The others use StartDownloader to put an index file on
 * disk, build a TextureDownloader over it and watch what it reports when frames run. The
 * EventRecorder must be attached between StartDownloader and the first Frame, or the start-up
 * messages would be missed.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text;
using Engine;
using Network;
using Xunit;

namespace Game.Tests.Teams;

public class CacheIndexTests : TeamTest
{
    static CacheIndexFile.Outcome Parse(string text, out OrderedDictionary<Uri, CachedTexture> index) =>
        CacheIndexFile.Parse(Encoding.UTF8.GetBytes(text), out index, out _);

    /// <summary>
    /// Nothing, white space and a literal null count as Empty, while an object without entries is a
    /// proper index and gives Read. The Failed rows cover broken or trailing JSON, an array at the
    /// top, keys or Uri values that are not absolute URLs, and values of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("", "Empty")]
    [InlineData("  \n", "Empty")]
    [InlineData("null", "Empty")]
    [InlineData("{}", "Read")]
    [InlineData("{", "Failed")]
    [InlineData("[]", "Failed")]
    [InlineData("{} {}", "Failed")]
    [InlineData("{\"not a url\": {}}", "Failed")]
    [InlineData("{\"http://h/a.png\": 3}", "Failed")]
    [InlineData("{\"http://h/a.png\": {\"etag\": 5}}", "Failed")]
    [InlineData("{\"http://h/a.png\": {\"Uri\": \"relative\"}}", "Failed")]
    public void Index_texts_give_their_outcome(string text, string expected) =>
        Assert.Equal(expected, Parse(text, out _).ToString());

    [Fact]
    public void Foreign_members_are_ignored_and_missing_ones_read_as_none()
    {
        // The unknown members include a nested object, which has to be skipped whole. Uri stays
        // null even though the key holds the same URL: the parser does not fill it in.
        Assert.Equal(CacheIndexFile.Outcome.Read,
            Parse("{\"http://h/a.png\": {\"name\": \"a\", \"size\": 12, \"extra\": {\"deep\": [1]}}}", out var index));
        var entry = index[new Uri("http://h/a.png")];
        Assert.Equal("a", entry.name);
        Assert.Null(entry.etag);
        Assert.Null(entry.path);
        Assert.Null(entry.Uri);
    }

    [Fact]
    public void Written_index_reads_back_with_members_in_order_and_a_null_etag()
    {
        var index = new OrderedDictionary<Uri, CachedTexture>
        {
            [new Uri("http://h/Thunder%20Bay.png")] = new() { Uri = new Uri("http://h/Thunder%20Bay.png"), name = "Thunder Bay", etag = null, path = "/c/Thunder Bay.png" },
            [new Uri("http://h/a.png")] = new() { Uri = new Uri("http://h/a.png"), name = "a", etag = "\"x1\"", path = "/c/a.png" },
        };
        string text = Encoding.UTF8.GetString(CacheIndexFile.Serialise(index));
        // Pins the layout, the member order and the null tag being written out. Carriage returns
        // are removed so that the platform's line ending does not matter.
        Assert.Contains("\n  \"http://h/Thunder%20Bay.png\": {\n    \"Uri\": \"http://h/Thunder%20Bay.png\",\n    \"name\": \"Thunder Bay\",\n    \"etag\": null,\n    \"path\": \"/c/Thunder Bay.png\"\n  }", text.Replace("\r", ""));
        Assert.Equal(CacheIndexFile.Outcome.Read, Parse(text, out var back));
        // Compares the keys as a sequence, so the order of entries must survive the round trip.
        Assert.Equal(index.Keys, back.Keys);
        // Looks up with a plain space where the key was written with %20; Uri escapes the space,
        // so the two are equal.
        Assert.Null(back[new Uri("http://h/Thunder Bay.png")].etag);
        Assert.Equal("\"x1\"", back[new Uri("http://h/a.png")].etag);
        Assert.Equal(CacheIndexFile.Outcome.Read, Parse(Encoding.UTF8.GetString(CacheIndexFile.Serialise(new())), out var none));
        Assert.Empty(none);
    }

    // ---- what start-up makes of the file ----

    TextureDownloader StartDownloader(string? indexText, bool load = false)
    {
        // The folder, the file name and the key set below must all use "K", or the downloader
        // would look for its index elsewhere.
        string folder = Path.Combine(Data.Path, "Cache", "K");
        // Null leaves out the folder as well as the file, as on a first run; an empty string
        // writes a file of zero length.
        if (indexText != null)
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "K Assets.json"), indexText);
        }
        TextureDownloader d = null!;
        World.Build(() => d = new Entity("Downloader").AddComponent<TextureDownloader>(t =>
        {
            t.key = "K";
            t.loadOnStart = load;
            // Neither text is a URL, so the probe cannot succeed and a load goes offline without
            // any network traffic.
            t.baseUrl = "not a url";
            t.connectivityProbeUrl = "not a url";
        }));
        return d;
    }

    [Fact]
    public void First_run_without_an_index_says_so_and_loads()
    {
        var d = StartDownloader(null, load: true);
        var events = new EventRecorder(d);
        Frame();
        RunUntil(() => events.Loaded > 0);
        Assert.Equal(new[] { "log: Texture cache file not found", "log: Checking internet connection...", "error: NetworkUnavailable", "loaded" }, events.Lines);
        // StartDownloader made no folder for a null index, so the downloader created it.
        Assert.True(Directory.Exists(Path.Combine(Data.Path, "Cache", "K")));
    }

    [Fact]
    public void An_empty_index_file_is_an_empty_cache_without_a_report()
    {
        var d = StartDownloader("", load: true);
        var events = new EventRecorder(d);
        Frame();
        RunUntil(() => events.Loaded > 0);
        Assert.Equal(new[] { "log: Checking internet connection...", "error: NetworkUnavailable", "loaded" }, events.Lines);
        Assert.Empty(d.Textures);
    }

    [Fact]
    public void A_broken_index_is_reported_with_its_path_and_no_load_begins()
    {
        var d = StartDownloader("{\"http://h/a.png\": {\"name\": ", load: true);
        var events = new EventRecorder(d);
        // No "loaded" event is expected, so there is nothing to wait for; a few frames give a
        // wrongly started load time to show.
        Frames(3);
        var e = Assert.Single(events.Errors);
        Assert.Equal(TextureDownloader.ErrorType.CacheFileError, e.ErrorType);
        Assert.Equal($"An error occurred trying to read the texture cache file: {Path.Combine(Data.Path, "Cache", "K", "K Assets.json")}.", e.Message);
        Assert.NotNull(e.Exception);
        Assert.Equal(new[] { "error: CacheFileError" }, events.Lines);
        Assert.False(d.IsLoading);
    }

    [Fact]
    public void An_index_pointing_outside_the_cache_neither_reads_nor_deletes_there()
    {
        // The file lies in the test's data folder but above Cache/K, and the index entry names it
        // as the cached copy of a.png.
        string outside = Path.Combine(Data.Path, "precious.png");
        File.WriteAllBytes(outside, Named("x").EncodePng());
        var d = StartDownloader("{\"http://h/a.png\": {\"Uri\": \"http://h/a.png\", \"name\": \"a\", \"etag\": null, \"path\": \"" + outside + "\"}}");
        Frame();
        d.ClearCache(Array.Empty<Uri>());
        Assert.True(File.Exists(outside));
        // The path is made from the cache folder and the image's name, not taken from the entry.
        Assert.Equal(Path.Combine(Data.Path, "Cache", "K", "a.png"), d.GetTexturePath(new Uri("http://h/a.png")));
    }
}
