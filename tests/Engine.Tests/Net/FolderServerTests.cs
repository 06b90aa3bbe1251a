using System;
using System.IO;
using System.Net;
using System.Net.Http;
using Engine;
using TestSupport;
using Xunit;

namespace Engine.Tests.Net;

public class FolderServerTests : IDisposable
{
    readonly TempFolder _root = new("folder-server");
    readonly FolderServer _server;
    static readonly HttpClient Client = new(new HttpClientHandler { AllowAutoRedirect = false });

    public FolderServerTests()
    {
        File.WriteAllText(_root.File("Thunder Bay.png"), "not really a png");
        File.WriteAllText(_root.File("a.txt"), "hello");
        Directory.CreateDirectory(_root.File("sub"));
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_root.Path)!, "outside-" + Path.GetFileName(_root.Path) + ".txt"), "secret");
        _server = FolderServer.Start(_root.Path);
    }

    public void Dispose()
    {
        _server.Dispose();
        File.Delete(Path.Combine(Path.GetDirectoryName(_root.Path)!, "outside-" + Path.GetFileName(_root.Path) + ".txt"));
        _root.Dispose();
    }

    HttpResponseMessage Get(string path, string? ifNoneMatch = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, new Uri(_server.Url, path));
        if (ifNoneMatch != null) request.Headers.TryAddWithoutValidation("If-None-Match", ifNoneMatch);
        return Client.Send(request);
    }

    [Fact]
    public void The_index_page_links_every_file_escaped_and_marks_folders()
    {
        Assert.Equal("127.0.0.1", _server.Url.Host);
        using var r = Get("/");
        string page = new StreamReader(r.Content.ReadAsStream()).ReadToEnd();
        Assert.Contains("<a href=\"Thunder%20Bay.png\">Thunder Bay.png</a>", page);
        Assert.Contains("<a href=\"a.txt\">a.txt</a>", page);
        Assert.Contains("<a href=\"sub/\">sub/</a>", page);
    }

    [Fact]
    public void A_file_comes_with_a_tag_and_a_matching_tag_gets_not_modified()
    {
        using var first = Get("/a.txt");
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        string tag = first.Headers.ETag!.ToString();
        using var again = Get("/a.txt", tag);
        Assert.Equal(HttpStatusCode.NotModified, again.StatusCode);
        File.WriteAllText(_root.File("a.txt"), "changed!");
        File.SetLastWriteTimeUtc(_root.File("a.txt"), DateTime.UtcNow.AddMinutes(1));
        using var changed = Get("/a.txt", tag);
        Assert.Equal(HttpStatusCode.OK, changed.StatusCode);
        Assert.NotEqual(tag, changed.Headers.ETag!.ToString());
    }

    [Theory]
    [InlineData("/../outside.txt")]
    [InlineData("/%2e%2e/outside.txt")]
    [InlineData("/sub/..%2F..%2Foutside.txt")]
    [InlineData("/missing.png")]
    public void Nothing_outside_the_folder_or_missing_is_served(string path)
    {
        string name = "outside-" + Path.GetFileName(_root.Path) + ".txt";
        using var r = Get(path.Replace("outside.txt", name));
        Assert.Equal(HttpStatusCode.NotFound, r.StatusCode);
    }

    [Fact]
    public void A_folder_without_its_slash_is_redirected_to_it()
    {
        using var r = Get("/sub");
        Assert.Equal(HttpStatusCode.MovedPermanently, r.StatusCode);
        Assert.Equal("/sub/", r.Headers.Location!.OriginalString);
    }
}
