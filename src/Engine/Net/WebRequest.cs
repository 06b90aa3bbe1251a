using System;
using System.Collections.Generic;
using System.IO;
using System.Net.Http;
using System.Threading;
using System.Threading.Tasks;

namespace Engine;

/// <summary>
/// One HTTP GET. <see cref="Send"/> runs the transfer on a worker thread and never throws: a transport failure,
/// a time-out or a status of 400 or above leaves its text in <see cref="Error"/>. A texture request decodes the
/// body (PNG or JPEG) into a readable <see cref="Engine.Texture"/> on the worker; a body that is no image leaves
/// <see cref="BodyError"/>. No response cache, no retries; redirects are followed.
/// </summary>
public sealed class WebRequest : IDisposable
{
    /// <summary>A larger body is refused: a server must not be able to fill the memory.</summary>
    public const long MaxBodyBytes = 64L * 1024 * 1024;

    static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        UseCookies = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    readonly List<KeyValuePair<string, string>> _headers = new();
    readonly Dictionary<string, string> _responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    Task? _sending;

    public Uri Uri { get; }
    public bool DecodesTexture { get; }
    /// <summary>The whole request, connection to last byte, must finish within this.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(30);

    public int StatusCode { get; private set; }
    /// <summary>Absent on success; the transport failure or the error status otherwise.</summary>
    public string? Error { get; private set; }
    public string? Text { get; private set; }
    /// <summary>The decoded body of a texture request; it belongs to whoever takes it.</summary>
    public Texture? Texture { get; private set; }
    /// <summary>What went wrong turning the body into a texture.</summary>
    public string? BodyError { get; private set; }
    /// <summary>The address the answer finally came from (after redirects).</summary>
    public Uri? FinalUri { get; private set; }
    public bool IsDone { get; private set; }
    public bool IsReleased { get; private set; }

    public WebRequest(Uri uri, bool decodesTexture = false)
    {
        ArgumentNullException.ThrowIfNull(uri);
        if (!uri.IsAbsoluteUri) throw new ArgumentException($"'{uri}' is not an absolute URL", nameof(uri));
        Uri = uri;
        DecodesTexture = decodesTexture;
    }

    /// <summary>Adds a request header; an empty name or an absent value is refused with an exception.</summary>
    public void SetHeader(string name, string value)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a request header needs a name", nameof(name));
        if (value == null) throw new ArgumentNullException(nameof(value), $"request header '{name}' has no value");
        using var probe = new HttpRequestMessage();
        if (!probe.Headers.TryAddWithoutValidation(name, value) || value.IndexOfAny(new[] { '\r', '\n' }) >= 0)
            throw new ArgumentException($"request header '{name}' is refused");
        _headers.Add(new(name, value));
    }

    /// <summary>A response header by name (any case), or null.</summary>
    public string? GetResponseHeader(string name) => _responseHeaders.TryGetValue(name, out var v) ? v : null;

    /// <summary>Ends the request without sending it, as a transport failure.</summary>
    public void Fail(string error)
    {
        if (IsDone) return;
        Error = error;
        IsDone = true;
    }

    /// <summary>Starts the transfer (once); the task completes when everything has been read.</summary>
    public Task Send() => _sending ??= Task.Run(Transfer);

    async Task Transfer()
    {
        using var cts = new CancellationTokenSource(Timeout);
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, Uri);
            foreach (var h in _headers) message.Headers.TryAddWithoutValidation(h.Key, h.Value);
            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            StatusCode = (int)response.StatusCode;
            FinalUri = response.RequestMessage?.RequestUri ?? Uri;
            foreach (var h in response.Headers) _responseHeaders[h.Key] = string.Join(", ", h.Value);
            foreach (var h in response.Content.Headers) _responseHeaders[h.Key] = string.Join(", ", h.Value);
            byte[] body = await ReadBody(response.Content, cts.Token).ConfigureAwait(false);
            if (StatusCode >= 400) Error = $"HTTP/1.1 {StatusCode} {response.ReasonPhrase}";
            if (!DecodesTexture) Text = DecodeText(body);
            else if (Error == null && StatusCode != 304) DecodeTexture(body);
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            Error = $"Request timed out after {Timeout.TotalSeconds:0.#} s";
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or NotSupportedException)
        {
            Error = e.Message.Length > 0 ? e.Message : e.GetType().Name;
        }
        finally { IsDone = true; }
    }

    static async Task<byte[]> ReadBody(HttpContent content, CancellationToken token)
    {
        if (content.Headers.ContentLength is long n && n > MaxBodyBytes)
            throw new IOException($"the body of {n} bytes is larger than {MaxBodyBytes} bytes");
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxBodyBytes) throw new IOException($"the body is larger than {MaxBodyBytes} bytes");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    static string DecodeText(byte[] body)
    {
        try { return new System.Text.UTF8Encoding(false, false).GetString(body); }
        catch (ArgumentException) { return ""; }
    }

    void DecodeTexture(byte[] body)
    {
        try { Texture = Texture.Decode(body); }
        catch (InvalidDataException e) { BodyError = e.Message; }
    }

    /// <summary>Drops what the request holds; the texture it decoded stays with its taker.</summary>
    public void Dispose()
    {
        IsReleased = true;
        _headers.Clear();
    }
}
