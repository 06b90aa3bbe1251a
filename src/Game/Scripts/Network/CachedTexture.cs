using System;

namespace Network;

/// <summary>One entry of the texture cache's index.</summary>
[Serializable]
public sealed class CachedTexture
{
    public Uri? Uri;
    public string? name;
    public string? etag;
    public string? path;
}
