using System;

namespace Network;

/// <summary>A request that reported an error: its message is the request's error text.</summary>
public sealed class WebException : Exception
{
    public WebException(string message) : base(message) { }
}
