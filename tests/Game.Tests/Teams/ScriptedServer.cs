using System;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading.Tasks;

namespace Game.Tests.Teams;

/// <summary>A loopback web server whose every answer the test writes: odd statuses, bodies that are no image, redirects.</summary>
public sealed class ScriptedServer : IDisposable
{
    readonly HttpListener _listener = new();
    readonly Func<HttpListenerRequest, HttpListenerResponse, bool> _answer;
    public readonly ConcurrentQueue<string> Requests = new();
    public Uri Url { get; }

    /// <param name="answer">Writes the response; returns false to leave it to the default 404.</param>
    public ScriptedServer(Func<HttpListenerRequest, HttpListenerResponse, bool> answer)
    {
        _answer = answer;
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Url = new Uri($"http://127.0.0.1:{port}/");
        _listener.Prefixes.Add(Url.AbsoluteUri);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext c;
            try { c = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            Requests.Enqueue(c.Request.Url!.AbsolutePath + (c.Request.Headers["If-None-Match"] is string tag ? " If-None-Match " + tag : ""));
            try
            {
                if (!_answer(c.Request, c.Response)) Send(c.Response, 404, "text/plain", Encoding.UTF8.GetBytes("not here"));
            }
            catch (Exception) { /* the client went away */ }
        }
    }

    public static bool Send(HttpListenerResponse r, int status, string type, byte[] body, string? etag = null)
    {
        r.StatusCode = status;
        r.ContentType = type;
        if (etag != null) r.Headers["ETag"] = etag;
        r.ContentLength64 = body.Length;
        r.OutputStream.Write(body);
        r.Close();
        return true;
    }

    public static bool Html(HttpListenerResponse r, string html) => Send(r, 200, "text/html", Encoding.UTF8.GetBytes(html));

    public void Dispose()
    {
        try { _listener.Stop(); _listener.Close(); }
        catch (ObjectDisposedException) { }
    }
}
