using System;
using System.IO;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Threading;
using System.Threading.Tasks;

namespace Engine;

/// <summary>
/// A small web server on the loopback address that serves the files of one folder: a directory index page for
/// each folder, strong ETags and 304 answers to a matching "If-None-Match". Nothing outside the folder is
/// reachable. Only GET and HEAD are answered.
/// </summary>
public sealed class FolderServer : IDisposable
{
    readonly string _root;
    readonly HttpListener _listener;
    readonly CancellationTokenSource _stop = new();
    readonly Task _loop;

    /// <summary>The address of the folder's index page, ending with "/".</summary>
    public Uri Url { get; }

    FolderServer(string root, HttpListener listener, int port)
    {
        _root = root;
        _listener = listener;
        Url = new Uri($"http://127.0.0.1:{port}/");
        _loop = Task.Run(Serve);
    }

    /// <summary>Starts serving <paramref name="folder"/> on a free loopback port.</summary>
    public static FolderServer Start(string folder)
    {
        string root = Path.GetFullPath(folder);
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"no folder {root} to serve");
        Exception? last = null;
        for (int attempt = 0; attempt < 10; attempt++)
        {
            int port = FreePort();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                return new FolderServer(root, listener, port);
            }
            catch (HttpListenerException e)
            {
                // another program took the port between the probe and the start: try the next one
                last = e;
                listener.Close();
            }
        }
        throw new IOException("no free loopback port for the folder server", last);
    }

    static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(() => Answer(context));
        }
    }

    void Answer(HttpListenerContext context)
    {
        var response = context.Response;
        try
        {
            var request = context.Request;
            if (request.HttpMethod != "GET" && request.HttpMethod != "HEAD") { Status(response, 405, "Method Not Allowed"); return; }
            string? path = Resolve(request.Url?.AbsolutePath ?? "/");
            bool head = request.HttpMethod == "HEAD";
            if (path != null && Directory.Exists(path))
            {
                if (!(request.Url?.AbsolutePath ?? "/").EndsWith('/'))
                {
                    response.StatusCode = 301;
                    response.RedirectLocation = request.Url!.AbsolutePath + "/";
                    response.Close();
                    return;
                }
                Body(response, Encoding.UTF8.GetBytes(IndexPage(path, request.Url!.AbsolutePath)), "text/html; charset=utf-8", head);
                return;
            }
            if (path == null || !File.Exists(path)) { Status(response, 404, "Not Found"); return; }
            var info = new FileInfo(path);
            string etag = ETagOf(info);
            response.Headers["ETag"] = etag;
            response.Headers["Last-Modified"] = info.LastWriteTimeUtc.ToString("R");
            if (Matches(request.Headers["If-None-Match"], etag))
            {
                response.StatusCode = 304;
                response.Close();
                return;
            }
            Body(response, File.ReadAllBytes(path), ContentType(path), head);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or HttpListenerException or InvalidOperationException)
        {
            try { Status(response, 500, "Internal Server Error"); } catch (Exception) { /* the client has gone */ }
        }
    }

    /// <summary>The file or folder a request path names, or null when it would leave the served folder.</summary>
    string? Resolve(string urlPath)
    {
        string decoded;
        try { decoded = Uri.UnescapeDataString(urlPath); }
        catch (UriFormatException) { return null; }
        if (decoded.Contains('\0') || decoded.Contains('\\')) return null;
        string full = Path.GetFullPath(Path.Combine(_root, decoded.TrimStart('/')));
        string rootWithSep = _root.EndsWith(Path.DirectorySeparatorChar) ? _root : _root + Path.DirectorySeparatorChar;
        if (full != _root && !full.StartsWith(rootWithSep, StringComparison.Ordinal)) return null;
        return full;
    }

    static string IndexPage(string folder, string urlPath)
    {
        var page = new StringBuilder();
        string title = WebUtility.HtmlEncode(Uri.UnescapeDataString(urlPath));
        page.Append("<!DOCTYPE html>\n<html>\n<head><title>Index of ").Append(title).Append("</title></head>\n<body>\n<h1>Index of ")
            .Append(title).Append("</h1>\n<ul>\n");
        if (urlPath != "/") page.Append("<li><a href=\"../\"> Parent Directory</a></li>\n");
        var entries = new DirectoryInfo(folder).GetFileSystemInfos();
        Array.Sort(entries, (a, b) => string.CompareOrdinal(a.Name, b.Name));
        foreach (var e in entries)
        {
            if (e.Name.StartsWith('.')) continue;
            bool dir = e is DirectoryInfo;
            string href = Uri.EscapeDataString(e.Name) + (dir ? "/" : "");
            page.Append("<li><a href=\"").Append(href).Append("\">").Append(WebUtility.HtmlEncode(e.Name)).Append(dir ? "/" : "")
                .Append("</a></li>\n");
        }
        page.Append("</ul>\n</body>\n</html>\n");
        return page.ToString();
    }

    /// <summary>A strong tag from the file's size and time: a rewritten file gets a new one.</summary>
    static string ETagOf(FileInfo info)
    {
        string key = $"{info.Length}:{info.LastWriteTimeUtc.Ticks}";
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(key));
        return "\"" + Convert.ToHexString(hash, 0, 8).ToLowerInvariant() + "\"";
    }

    static bool Matches(string? ifNoneMatch, string etag)
    {
        if (string.IsNullOrEmpty(ifNoneMatch)) return false;
        foreach (var part in ifNoneMatch.Split(','))
        {
            string t = part.Trim();
            if (t == "*" || t == etag || (t.StartsWith("W/", StringComparison.Ordinal) && t[2..] == etag)) return true;
        }
        return false;
    }

    static string ContentType(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        ".html" or ".htm" => "text/html; charset=utf-8",
        ".json" => "application/json",
        ".txt" => "text/plain; charset=utf-8",
        _ => "application/octet-stream",
    };

    static void Body(HttpListenerResponse response, byte[] bytes, string type, bool head)
    {
        response.StatusCode = 200;
        response.ContentType = type;
        response.ContentLength64 = bytes.Length;
        if (!head) response.OutputStream.Write(bytes, 0, bytes.Length);
        response.Close();
    }

    static void Status(HttpListenerResponse response, int code, string text)
    {
        response.StatusCode = code;
        var bytes = Encoding.UTF8.GetBytes(text + "\n");
        response.ContentType = "text/plain; charset=utf-8";
        response.ContentLength64 = bytes.Length;
        response.OutputStream.Write(bytes, 0, bytes.Length);
        response.Close();
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); }
        catch (ObjectDisposedException) { }
        try { _loop.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
    }
}
