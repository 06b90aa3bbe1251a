/*
 * Checks how NetworkManager's Get ends: by status code, refused header, malformed address,
 * time-out or cancellation. MakeManager puts the component in the world, Get returns a task, and
 * Finish runs frames until that task is done. Failures after the address has been parsed come back
 * as text in the request's Error, not as exceptions. The servers are local: a scripted one that
 * answers, or a bare socket that stays silent.
 */
using System;
using System.Collections.Generic;
using System.Text;
using Engine;
using Network;
using Xunit;

namespace Game.Tests.Teams;

public class NetworkManagerTests : TeamTest
{
    NetworkManager MakeManager()
    {
        NetworkManager m = null!;
        World.Build(() => m = new Entity("Net").AddComponent<NetworkManager>());
        return m;
    }

    /// <summary>
    /// Accepts the task and drops it, which makes the lambda in Assert.Throws a plain action. The
    /// exception must then come from the call itself and not from the task.
    /// </summary>
    static void Started(object _) { }

    WebRequest Finish(System.Threading.Tasks.Task<WebRequest> task)
    {
        // Runs frames first, so GetResult does not block the thread that has to advance the
        // request.
        RunUntil(() => task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    [Theory]
    [InlineData(404, true)]
    [InlineData(304, false)]
    [InlineData(200, false)]
    [InlineData(500, true)]
    public void Every_status_completes_the_request_and_errors_start_at_400(int status, bool error)
    {
        // A 304 answer carries no body in HTTP, so that case sends zero bytes.
        using var server = new ScriptedServer((_, r) => ScriptedServer.Send(r, status, "text/plain", status == 304 ? Array.Empty<byte>() : Encoding.UTF8.GetBytes("body")));
        var request = Finish(MakeManager().Get(server.Url.AbsoluteUri, new Dictionary<string, string>()));
        Assert.Equal(status, request.StatusCode);
        Assert.Equal(error, request.Error != null);
    }

    [Theory]
    [InlineData("", "x")]
    [InlineData("Bad\nName", "x")]
    [InlineData("X-Ok", "line\r\nInjected: 1")]
    public void A_refused_header_completes_with_an_error_and_sends_nothing(string name, string value)
    {
        using var server = new ScriptedServer((_, r) => ScriptedServer.Html(r, "hi"));
        var request = Finish(MakeManager().Get(server.Url, new Dictionary<string, string> { [name] = value }));
        Assert.NotNull(request.Error);
        // An error alone would not prove much; the empty list shows that the request was stopped
        // before it reached the server.
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void A_text_that_is_no_url_fails_at_once()
    {
        var m = MakeManager();
        Assert.Throws<UriFormatException>(() => Started(m.Get("no url here", null)));
    }

    [Fact]
    public void A_server_that_never_answers_is_a_time_out()
    {
        // Port 0 lets the system choose a free port. The listener never accepts or replies, so a
        // client can connect but waits for an answer that never comes.
        var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        try
        {
            var url = new Uri($"http://127.0.0.1:{((System.Net.IPEndPoint)silent.LocalEndpoint).Port}/");
            var request = Finish(MakeManager().Get(url, null, TimeSpan.FromMilliseconds(300)));
            // The limit of 300 milliseconds appears in the message as 0.3 seconds.
            Assert.Equal("Request timed out after 0.3 s", request.Error);
        }
        finally { silent.Stop(); }
    }

    [Fact]
    public void Switching_the_object_off_mid_request_still_completes_the_awaitable()
    {
        var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        try
        {
            var m = MakeManager();
            var task = m.Get(new Uri($"http://127.0.0.1:{((System.Net.IPEndPoint)silent.LocalEndpoint).Port}/"), null);
            Frame();
            m.Entity.SetActive(false);
            Frame();
            // Checked before Finish, which would run further frames and hide a task that completes
            // too late.
            Assert.True(task.IsCompleted);
            Assert.Equal("The request was cancelled", Finish(task).Error);
        }
        finally { silent.Stop(); }
    }
}
