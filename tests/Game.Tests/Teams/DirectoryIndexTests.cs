/*
 * Checks how NetworkManager.ParseApacheDirectoryIndex turns a folder listing into file URLs, first
 * on single links and then on saved server pages. The Parse helper flattens the result to one
 * string, so an expected value also fixes order and duplicates. EqualsAny is tested on its own,
 * and a last class runs mutated pages and index files through a fuzzer.
 */
using System;
using System.IO;
using System.Linq;
using Network;
using Util;
using Xunit;

namespace Game.Tests.Teams;

public class DirectoryIndexTests
{
    /// <summary>
    /// The final slash matters: without it, relative links would resolve beside "liveries" instead
    /// of inside it.
    /// </summary>
    static readonly Uri Base = new("http://teams.test/liveries/");

    /// <summary>
    /// An empty string means that no link was accepted. Null extensions switch the filter off, and
    /// AbsoluteUri shows the escaped form, so a space appears as %20.
    /// </summary>
    static string Parse(string html, string[]? extensions = null, Uri? baseUrl = null) =>
        string.Join(" ", NetworkManager.ParseApacheDirectoryIndex(baseUrl ?? Base, html, extensions).Select(u => u.AbsoluteUri));

    /// <summary>
    /// In the header row, "x" and "y" would pass as file names; they are dropped for their link
    /// texts, "Last modified" and "size". Escapes are kept once, so 100%25.png does not become
    /// 100%2525.png, while %2e%2e is still recognised as "..". Repeated links are not merged.
    /// </summary>
    [Theory]
    [InlineData("<a href=\"a.png\">a.png</a>", "http://teams.test/liveries/a.png")]
    [InlineData("<A HREF=\"a.png\">a.png</A>", "http://teams.test/liveries/a.png")]                 // any case
    [InlineData("<a class=\"x\" href=\"a.png\">a.png</a>", "")]                                      // href must come first
    [InlineData("<a href=\"a.png\" title=\"t\"><img src=\"i.gif\"> a </a>", "http://teams.test/liveries/a.png")]
    [InlineData("<a href=\"/\">parent directory</a><a href=\"?C=N\"> NAME </a><a href=\"x\">Last modified</a><a href=\"y\">size</a>", "")]
    [InlineData("<a href=\"?C=D;O=A\">Description</a>", "")]                                         // column sorting
    [InlineData("<a href=\"sub/\">sub/</a>", "")]                                                    // a folder
    [InlineData("<a href=\"/other/deep/b.png\">b.png</a>", "http://teams.test/liveries/b.png")]      // last segment, our folder
    [InlineData("<a href=\"Thunder%20Bay.png\">Thunder Bay.png</a>", "http://teams.test/liveries/Thunder%20Bay.png")]
    [InlineData("<a href=\"Thunder Bay.png\">Thunder Bay.png</a>", "http://teams.test/liveries/Thunder%20Bay.png")]
    [InlineData("<a href=\"100%25.png\">100%.png</a>", "http://teams.test/liveries/100%25.png")]
    [InlineData("<a href=\"a.png\">a</a><a href=\"a.png\">a</a>", "http://teams.test/liveries/a.png http://teams.test/liveries/a.png")]
    [InlineData("<a href=\"x/..\">up</a><a href=\"%2e%2e\">up</a>", "")]                              // never the parent
    [InlineData("no links at all", "")]
    [InlineData("", "")]
    public void Links_become_file_urls_in_page_order(string html, string expected) => Assert.Equal(expected, Parse(html));

    /// <summary>
    /// URL resolution replaces whatever follows the last slash, so "liveries" is taken for a file
    /// name and a.png lands in the root.
    /// </summary>
    [Fact]
    public void A_base_without_its_final_slash_resolves_in_its_parent_folder() =>
        Assert.Equal("http://teams.test/a.png", Parse("<a href=\"a.png\">a.png</a>", baseUrl: new Uri("http://teams.test/liveries")));

    /// <summary>
    /// The extension is compared with its dot and its case: ".PNG" does not match ".png", and a
    /// name with no extension or only a final dot is left out.
    /// </summary>
    [Theory]
    [InlineData("a.png", true)]
    [InlineData("a.PNG", false)]
    [InlineData("a", false)]
    [InlineData("a.", false)]
    [InlineData("a.jpg", false)]
    public void An_extension_list_keeps_only_exact_extensions(string file, bool listed) =>
        Assert.Equal(listed, Parse($"<a href=\"{file}\">{file}</a>", new[] { ".png" }).Length > 0);

    public static TheoryData<string> RealPages => new() { "apache-plain.html", "apache-fancy.html", "apache-icons.html", "python-http-server.html" };

    [Theory]
    [MemberData(nameof(RealPages))]
    public void Real_server_pages_list_their_files_and_nothing_else(string page)
    {
        string html = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Teams", "Fixtures", page));
        // Sorted because the saved pages need not list their files in the same order. With no
        // extension filter, icons, sort links and parent links must be rejected by the parser
        // itself.
        var files = NetworkManager.ParseApacheDirectoryIndex(Base, html, null).Select(u => u.AbsoluteUri).OrderBy(s => s, StringComparer.Ordinal);
        Assert.Equal(new[] { "http://teams.test/liveries/Comets.png", "http://teams.test/liveries/Thunder%20Bay.png" }, files);
    }

    /// <summary>
    /// Trimming applies to both sides: "SIZE" matches the candidate " size ". The whole text must
    /// match, so "Sizes" does not.
    /// </summary>
    [Theory]
    [InlineData(" Name ", true, true)]
    [InlineData(" Name ", false, false)]
    [InlineData("SIZE", true, true)]
    [InlineData("Sizes", true, false)]
    public void EqualsAny_compares_ignoring_case_and_trims_when_asked(string s, bool trim, bool expected) =>
        Assert.Equal(expected, s.EqualsAny(StringComparison.OrdinalIgnoreCase, trim, "Name", " size "));

    [Fact]
    public void EqualsAny_of_an_empty_list_is_false() => Assert.False("x".EqualsAny(StringComparison.Ordinal, false));
}

/// <summary>
/// Gathers the failures of both fuzz runs in one list before asserting, so a failing test reports
/// listing and index problems together. The fixture pages are found by pattern, so a new .html file
/// joins in here, whereas RealPages has to name it.
/// </summary>
public class TeamFuzzSliceTests
{
    [Fact]
    public void Mutated_listing_pages_and_index_files_never_throw()
    {
        var pages = new System.Collections.Generic.List<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Teams", "Fixtures"), "*.html")) pages.Add(File.ReadAllText(f));
        var failures = TeamFuzz.Fuzzer.Listings(pages, 1500, 7);
        failures.AddRange(TeamFuzz.Fuzzer.IndexFiles(3000, 7));
        Assert.Empty(failures);
    }
}
