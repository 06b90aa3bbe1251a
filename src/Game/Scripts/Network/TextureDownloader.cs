using System;
using System.Collections.Generic;
using System.IO;
using System.Security.Cryptography;
using System.Text;
using System.Threading.Tasks;
using Engine;

namespace Network;

/// <summary>
/// Supplies the teams' textures: lists a web directory, downloads every listed image with ETag revalidation,
/// keeps a PNG copy of each in a cache folder with a JSON index, and loads from that cache when offline.
/// Progress and failures are told only through <see cref="OnLog"/>, <see cref="OnError"/> and
/// <see cref="OnTexturesLoaded"/>.
/// </summary>
[Needs(typeof(NetworkManager))]
public class TextureDownloader : Script
{
    public enum ErrorType
    {
        ListingFailed = 0,
        CacheFileError = 1,
        DownloadFailed = 2,
        NetworkUnavailable = 3,
        ReadFromCacheFailed = 4,
        CachedTextureNotFound = 5,
    }

    public readonly record struct Error(string Message, ErrorType ErrorType, Exception? Exception);

    /// <summary>Texture directory URL.</summary>
    public string baseUrl = "";
    /// <summary>This key must be unique. No other texture downloader should have the same key.</summary>
    public string key = "";
    public bool loadOnStart = true;
    /// <summary>A URL that answers whenever the device is online; empty means the texture directory itself.</summary>
    public string connectivityProbeUrl = "";
    // a stalled server must not hold a load for ever: each kind of request gives up after its own time
    public float probeTimeout = 5f;
    public float listingTimeout = 15f;
    public float textureTimeout = 30f;

    public event Action<string>? OnLog;
    public event Action<Error>? OnError;
    public event Action? OnTexturesLoaded;

    OrderedDictionary<Uri, Texture>? _textures;
    OrderedDictionary<Uri, CachedTexture> _textureCache = new();
    NetworkManager? _networkManager;
    bool _loading;

    /// <summary>The textures of the current or last load, in the order they were stored; a new list each time.</summary>
    public List<Texture> Textures => _textures == null ? new List<Texture>() : new List<Texture>(_textures.Values);

    /// <summary>True once a load has completed (raised <see cref="OnTexturesLoaded"/>).</summary>
    public bool HasLoaded { get; private set; }

    /// <summary>True while a load runs; another one is refused meanwhile.</summary>
    public bool IsLoading => _loading;

    NetworkManager Net => _networkManager ??= GetComponent<NetworkManager>()
        ?? throw new InvalidOperationException($"{GetType().Name} on '{Entity.Name}' has no NetworkManager beside it");

    // ---- start-up ----

    protected override void StartUp()
    {
        _networkManager = GetComponent<NetworkManager>();
        try { Directory.CreateDirectory(TextureCacheDirectoryPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Exception(e, $"creating the texture cache folder {TextureCacheDirectoryPath}");
            return;
        }
        switch (CacheIndexFile.Read(AssetsFilePath, out var index, out var failure))
        {
            case CacheIndexFile.Outcome.Missing:
                RaiseLog("Texture cache file not found");
                break;
            case CacheIndexFile.Outcome.Failed:
                RaiseError(new Error($"An error occurred trying to read the texture cache file: {AssetsFilePath}.", ErrorType.CacheFileError, failure));
                return;
        }
        _textureCache = index;
        KeepPathsInside();
        if (loadOnStart) Load(true);
    }

    // an index edited by hand (or by anyone) must not make the game read or delete files outside the cache
    void KeepPathsInside()
    {
        foreach (var (uri, entry) in _textureCache)
        {
            entry.Uri ??= uri;
            if (entry.path == null || !InsideCache(entry.path)) entry.path = NewTexturePath(uri);
        }
    }

    // ---- paths ----

    internal string TextureCacheDirectoryPath => Path.Combine(App.DataFolder, "Cache", key);

    internal string AssetsFilePath => Path.Combine(TextureCacheDirectoryPath, key + " Assets.json");

    /// <summary>The cache file of a URL: its file name as PNG, made unique when another URL already has that file.</summary>
    internal string GetTexturePath(Uri uri)
    {
        if (_textureCache.TryGetValue(uri, out var entry) && entry.path != null && InsideCache(entry.path)) return entry.path;
        return NewTexturePath(uri);
    }

    string NewTexturePath(Uri uri)
    {
        string file = SafeFileName(FileNameOf(uri));
        string path = Path.Combine(TextureCacheDirectoryPath, Path.ChangeExtension(file, "png"));
        if (!TakenByOther(path, uri)) return path;
        string hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(uri.AbsoluteUri)), 0, 4).ToLowerInvariant();
        return Path.Combine(TextureCacheDirectoryPath, Path.GetFileNameWithoutExtension(file) + "-" + hash + ".png");
    }

    bool TakenByOther(string path, Uri uri)
    {
        foreach (var (other, entry) in _textureCache)
            if (!other.Equals(uri) && string.Equals(entry.path, path, StringComparison.Ordinal)) return true;
        return false;
    }

    bool InsideCache(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string folder = Path.GetFullPath(TextureCacheDirectoryPath);
            return string.Equals(Path.GetDirectoryName(full), folder.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal)
                && full != Path.GetFullPath(AssetsFilePath);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return false; }
    }

    /// <summary>The last segment of the URL's path, escapes decoded.</summary>
    internal static string FileNameOf(Uri uri)
    {
        string p = uri.IsAbsoluteUri ? uri.AbsolutePath : uri.OriginalString;
        string segment = p[(p.LastIndexOf('/') + 1)..];
        try { return Uri.UnescapeDataString(segment); }
        catch (UriFormatException) { return segment; }
    }

    /// <summary>The file name without extension of the URL's path: a texture's name.</summary>
    internal static string NameOf(Uri uri)
    {
        string file = FileNameOf(uri);
        int dot = file.LastIndexOf('.');
        return dot < 0 ? file : file[..dot];
    }

    // a name from the server becomes one plain file name: no folders, no separators, nothing hidden
    static string SafeFileName(string name)
    {
        var b = new StringBuilder(name.Length);
        foreach (char c in name) b.Append(c is '/' or '\\' or '\0' || char.IsControl(c) ? '_' : c);
        string s = b.ToString().Trim();
        while (s.StartsWith('.')) s = s[1..];
        if (s.Length > 120) s = s[..120];
        return s.Length == 0 ? "texture" : s;
    }

    // ---- the cache ----

    internal void SaveTextureToCache(Uri uri, string? etag)
    {
        _textureCache[uri] = new CachedTexture { Uri = uri, name = NameOf(uri), etag = etag, path = GetTexturePath(uri) };
    }

    internal async Task<Texture?> LoadTextureFromCache(Uri uri)
    {
        if (!_textureCache.TryGetValue(uri, out var entry))
        {
            RaiseError(new Error($"Could not find {uri} in cache", ErrorType.CachedTextureNotFound, null));
            return null;
        }
        var (texture, failure) = await ReadCached(uri, entry);
        if (texture != null) return texture;
        RaiseError(new Error($"Could not load {uri}", ErrorType.ReadFromCacheFailed, failure is InvalidDataException ? null : failure));
        return null;
    }

    /// <summary>Reads and decodes an entry's file in the background; the failure comes back instead of being told.</summary>
    async Task<(Texture? texture, Exception? failure)> ReadCached(Uri uri, CachedTexture entry)
    {
        string? path = entry.path;
        string name = NameOf(uri);
        try
        {
            if (path == null) throw new FileNotFoundException("the cache entry names no file");
            var texture = await Task.Run(() => Texture.Decode(File.ReadAllBytes(path), name));
            return (texture, null);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (null, e);
        }
    }

    internal void ClearCache(IReadOnlyCollection<Uri> fileList)
    {
        var keep = new HashSet<Uri>(fileList);
        var gone = new List<(Uri uri, CachedTexture entry)>();
        foreach (var (uri, entry) in _textureCache) if (!keep.Contains(uri)) gone.Add((uri, entry));
        foreach (var (uri, entry) in gone)
        {
            Log.Info($"Deleting {entry.name} ({uri})");
            try
            {
                if (entry.path != null && InsideCache(entry.path)) File.Delete(entry.path);
                _textureCache.Remove(uri);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error($"Could not delete {entry.path} ({uri}): {e.Message}");
            }
        }
    }

    // ---- loads ----

    public void Load(bool useCacheIfOffline)
    {
        if (!Begin()) return;
        LoadSequence(useCacheIfOffline).Forget("texture load");
    }

    public void LoadTexturesOnline()
    {
        if (!Begin()) return;
        Finish(OnlineLoad()).Forget("online texture load");
    }

    public void LoadTexturesOffline()
    {
        if (!Begin()) return;
        Finish(OfflineLoad()).Forget("offline texture load");
    }

    bool Begin()
    {
        if (_loading)
        {
            Log.Warning($"Texture load on '{Entity.Name}' refused: another load is still running");
            return false;
        }
        _loading = true;
        return true;
    }

    async Task Finish(Task load)
    {
        try { await load; }
        finally { _loading = false; }
    }

    async Task LoadSequence(bool useCacheIfOffline)
    {
        try
        {
            RaiseLog("Checking internet connection...");
            string probe = string.IsNullOrEmpty(connectivityProbeUrl) ? baseUrl : connectivityProbeUrl;
            string? error = "the connectivity probe URL is not an absolute URL";
            if (Uri.TryCreate(probe, UriKind.Absolute, out var probeUri))
                error = (await Net.Get(probeUri, null, TimeSpan.FromSeconds(probeTimeout))).Error;
            if (error != null)
            {
                RaiseError(new Error("No internet connection.", ErrorType.NetworkUnavailable, null));
                if (useCacheIfOffline) await OfflineLoad();
                return;
            }
            await OnlineLoad();
        }
        finally { _loading = false; }
    }

    async Task<List<Uri>> ListDirectory(Uri url, IList<string>? extensions)
    {
        var request = await Net.Get(url, null, TimeSpan.FromSeconds(listingTimeout));
        if (request.Error != null) throw new WebException(request.Error);
        // a captive portal or a moved folder answers with some other page: its links are not our textures
        if (request.FinalUri != null && !request.FinalUri.Equals(url))
            throw new WebException($"The listing {url} was redirected to {request.FinalUri}");
        return NetworkManager.ParseApacheDirectoryIndex(url, request.Text ?? "", extensions);
    }

    readonly record struct Download(Texture? Texture, string? ETag);

    async Task<Download> DownloadTexture(Uri uri, bool useCache)
    {
        var headers = new Dictionary<string, string>();
        if (useCache && _textureCache.TryGetValue(uri, out var entry) && entry.etag != null) headers["If-None-Match"] = entry.etag;
        var request = await Net.GetTexture(uri, headers, TimeSpan.FromSeconds(textureTimeout));
        if (request.StatusCode == 304) return new Download(null, null);
        if (request.Error != null || request.Texture == null)
            throw new WebException($"(Request) {request.Error}\n(DownloadHandler){request.BodyError}");
        return new Download(request.Texture, request.GetResponseHeader("etag"));
    }

    async Task OnlineLoad()
    {
        _textures = new OrderedDictionary<Uri, Texture>();
        List<Uri> files;
        try
        {
            if (!Uri.TryCreate(baseUrl, UriKind.Absolute, out var listing))
                throw new UriFormatException($"'{baseUrl}' is not an absolute URL");
            files = await ListDirectory(listing, null);
        }
        catch (Exception e) when (e is WebException or UriFormatException or InvalidOperationException or ArgumentException)
        {
            RaiseError(new Error("Failed to retrieve list of textures online.", ErrorType.ListingFailed, e));
            return;
        }

        // a listing that names nothing is more likely a broken page than an emptied folder: keep the cache
        if (files.Count > 0) ClearCache(files);
        else Log.Warning($"The texture listing {baseUrl} names no file; the cache is kept");

        foreach (var uri in files)
        {
            string name = NameOf(uri);
            RaiseLog("Downloading texture: " + name);
            Download download;
            try
            {
                download = await DownloadTexture(uri, true);
                if (download.Texture == null)
                {
                    if (_textureCache.TryGetValue(uri, out var entry))
                    {
                        var (cached, _) = await ReadCached(uri, entry);
                        if (cached != null) { _textures[uri] = cached; continue; }
                    }
                    // the server says our copy is current but the copy is gone or broken: fetch it whole
                    download = await DownloadTexture(uri, false);
                    if (download.Texture == null) throw new WebException("(Request) the server answered 304 to a request without a tag\n(DownloadHandler)");
                }
            }
            catch (WebException e)
            {
                RaiseError(new Error($"Failed to download texture: {uri}.", ErrorType.DownloadFailed, e));
                continue;
            }
            var texture = download.Texture;
            texture.Name = name;
            _textures[uri] = texture;
            string path = GetTexturePath(uri);
            try
            {
                await Task.Run(() => CacheIndexFile.WriteAtomically(path, texture.EncodePng()));
                // the entry (and its new tag) is recorded only once its file is really there
                SaveTextureToCache(uri, download.ETag);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                RaiseError(new Error($"Failed to download texture: {uri}.", ErrorType.DownloadFailed, e));
            }
        }

        HasLoaded = true;
        RaiseTexturesLoaded();

        byte[] json = CacheIndexFile.Serialise(_textureCache);
        string indexPath = AssetsFilePath;
        try { await Task.Run(() => CacheIndexFile.WriteAtomically(indexPath, json)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Exception(e, $"writing the texture cache index {indexPath}");
        }
    }

    async Task OfflineLoad()
    {
        _textures = new OrderedDictionary<Uri, Texture>();
        var keys = new List<Uri>(_textureCache.Keys);
        foreach (var uri in keys)
        {
            RaiseLog("Loading texture from cache: " + NameOf(uri));
            var texture = await LoadTextureFromCache(uri);
            if (texture != null) _textures[uri] = texture;
        }
        HasLoaded = true;
        RaiseTexturesLoaded();
    }

    // ---- events: every subscriber on its own, so one that throws cannot stop a load ----

    void RaiseLog(string text)
    {
        var handlers = OnLog;
        if (handlers == null) return;
        foreach (Action<string> h in handlers.GetInvocationList())
        {
            try { h(text); }
            catch (Exception e) { Log.Exception(e, $"an {nameof(OnLog)} handler of '{Entity.Name}'"); }
        }
    }

    void RaiseError(Error error)
    {
        var handlers = OnError;
        if (handlers == null) return;
        foreach (Action<Error> h in handlers.GetInvocationList())
        {
            try { h(error); }
            catch (Exception e) { Log.Exception(e, $"an {nameof(OnError)} handler of '{Entity.Name}'"); }
        }
    }

    void RaiseTexturesLoaded()
    {
        var handlers = OnTexturesLoaded;
        if (handlers == null) return;
        foreach (Action h in handlers.GetInvocationList())
        {
            try { h(); }
            catch (Exception e) { Log.Exception(e, $"an {nameof(OnTexturesLoaded)} handler of '{Entity.Name}'"); }
        }
    }
}
