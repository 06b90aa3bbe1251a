using System;
using System.Collections;
using System.Collections.Generic;
using System.Text.RegularExpressions;
using System.Threading.Tasks;
using Engine;
using Util;

namespace Network;

/// <summary>
/// Runs the downloader's HTTP GETs as timed sequences on its object and hands each back as an awaitable that
/// always completes with the finished request; callers read its status and error text. Also reads the index
/// pages web servers generate for a folder.
/// </summary>
public class NetworkManager : Script
{
    /// <summary>Used when a caller gives no time-out of its own.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    static readonly Regex LinkPattern = new("<a\\s+href=\"([^\"]+)\"[^>]*>(?:<img[^>]*>)?([^<]+)<\\/a>",
        RegexOptions.IgnoreCase, TimeSpan.FromSeconds(2));

    static readonly string[] HeaderRows = { "Parent Directory", "Name", "Last Modified", "Size" };

    public Task<WebRequest> Get(string uri, IReadOnlyDictionary<string, string>? headers, TimeSpan? timeout = null) =>
        Get(ParseAbsolute(uri), headers, timeout);

    public Task<WebRequest> Get(Uri uri, IReadOnlyDictionary<string, string>? headers, TimeSpan? timeout = null) =>
        Start(new WebRequest(uri, false) { Timeout = timeout ?? DefaultTimeout }, headers);

    public Task<WebRequest> GetTexture(string uri, IReadOnlyDictionary<string, string>? headers, TimeSpan? timeout = null) =>
        GetTexture(ParseAbsolute(uri), headers, timeout);

    public Task<WebRequest> GetTexture(Uri uri, IReadOnlyDictionary<string, string>? headers, TimeSpan? timeout = null) =>
        Start(new WebRequest(uri, true) { Timeout = timeout ?? DefaultTimeout }, headers);

    static Uri ParseAbsolute(string uri)
    {
        if (!Uri.TryCreate(uri, UriKind.Absolute, out var parsed)) throw new UriFormatException($"'{uri}' is not an absolute URL");
        return parsed;
    }

    Task<WebRequest> Start(WebRequest request, IReadOnlyDictionary<string, string>? headers)
    {
        var done = new TaskCompletionSource<WebRequest>();
        RunSequence(Guarded(Network.Run(request, headers, r => done.TrySetResult(r)), request, done));
        return done.Task;
    }

    // a sequence cut short (its object switched off) still completes the awaitable, as a failed request
    static IEnumerator Guarded(IEnumerator inner, WebRequest request, TaskCompletionSource<WebRequest> done)
    {
        try { yield return inner; }
        finally
        {
            if (!done.Task.IsCompleted)
            {
                request.Fail("The request was cancelled");
                done.TrySetResult(request);
            }
        }
    }

    /// <summary>
    /// The file links of a folder's index page, resolved against <paramref name="baseUrl"/> in page order. Column
    /// headings, folders and query-only links (column sorting) are left out. A link's last segment is taken as the
    /// server wrote it (escaped), decoded once and escaped again, so names with blanks keep working.
    /// </summary>
    public static List<Uri> ParseApacheDirectoryIndex(Uri baseUrl, string htmlContent, IList<string>? extensions)
    {
        var result = new List<Uri>();
        if (string.IsNullOrEmpty(htmlContent)) return result;
        Match m;
        try { m = LinkPattern.Match(htmlContent); }
        catch (RegexMatchTimeoutException) { return result; }
        while (m.Success)
        {
            string target = m.Groups[1].Value;
            string text = m.Groups[2].Value.Trim();
            if (Listed(target, text, extensions, out string name)) result.Add(new Uri(baseUrl, Uri.EscapeDataString(name)));
            try { m = m.NextMatch(); }
            catch (RegexMatchTimeoutException) { break; }
        }
        return result;
    }

    static bool Listed(string target, string text, IList<string>? extensions, out string name)
    {
        name = "";
        if (text.EqualsAny(StringComparison.OrdinalIgnoreCase, true, HeaderRows)) return false;
        if (target.EndsWith('/') || target.StartsWith('?')) return false;
        int slash = target.LastIndexOf('/');
        string segment = slash < 0 ? target : target[(slash + 1)..];
        name = UnescapeOnce(segment);
        if (name.Length == 0 || name == "." || name == "..") return false;
        if (extensions != null)
        {
            int dot = name.LastIndexOf('.');
            string ext = dot < 0 || dot == name.Length - 1 ? "" : name[dot..];
            if (ext.Length == 0 || !extensions.Contains(ext)) return false;
        }
        return true;
    }

    static string UnescapeOnce(string s)
    {
        try { return Uri.UnescapeDataString(s); }
        catch (UriFormatException) { return s; }
    }
}
