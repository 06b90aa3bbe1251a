using System;
using System.Collections;
using System.Collections.Generic;
using Engine;

namespace Network;

/// <summary>The request sequences: one HTTP GET each, handed to a callback once it has finished.</summary>
public static class Network
{
    public static IEnumerator Get(Uri uri, IReadOnlyDictionary<string, string>? headers, Action<WebRequest>? onComplete) =>
        Run(new WebRequest(uri, false), headers, onComplete);

    public static IEnumerator GetTexture(Uri uri, IReadOnlyDictionary<string, string>? headers, Action<WebRequest>? onComplete) =>
        Run(new WebRequest(uri, true), headers, onComplete);

    /// <summary>Runs <paramref name="request"/>: headers, send, wait, callback, release.</summary>
    internal static IEnumerator Run(WebRequest request, IReadOnlyDictionary<string, string>? headers, Action<WebRequest>? onComplete)
    {
        using (request)
        {
            // a refused header ends the request as a failure the caller hears of, rather than never
            if (ApplyHeaders(request, headers)) yield return request.Send();
            onComplete?.Invoke(request);
        }
    }

    static bool ApplyHeaders(WebRequest request, IReadOnlyDictionary<string, string>? headers)
    {
        if (headers == null) return true;
        try
        {
            foreach (var h in headers) request.SetHeader(h.Key, h.Value);
            return true;
        }
        catch (ArgumentException e)
        {
            request.Fail(e.Message);
            return false;
        }
    }
}
