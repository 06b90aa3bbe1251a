using System;
using System.Collections.Generic;
using System.IO;

namespace Engine;

/// <summary>
/// Textures loaded by name from the assets folder's "textures" subfolder (a PNG or JPEG file named after the texture),
/// each decoded once and shared: callers get the same object until it is destroyed. A name that matches no file fails
/// with the files looked for and the folder they were looked for in.
/// </summary>
public static class TextureAssets
{
    public const string Folder = "textures";
    static readonly string[] Extensions = [".png", ".jpg", ".jpeg"];
    static readonly Dictionary<(string Name, bool Linear, bool Mips), Texture> _loaded = new();
    static readonly object _sync = new();

    /// <summary>
    /// The texture of that name. <paramref name="linear"/> for data that is not colour (noise, masks, normals):
    /// its values are read as they are stored. <paramref name="mipChain"/> off for textures read texel by texel.
    /// </summary>
    /// <exception cref="FileNotFoundException">no file of that name</exception>
    /// <exception cref="InvalidDataException">the file is not a PNG or JPEG image</exception>
    public static Texture Load(string name, bool linear = false, bool mipChain = true)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        var key = (name, linear, mipChain);
        lock (_sync)
        {
            if (_loaded.TryGetValue(key, out var cached) && EngineObject.IsAlive(cached)) return cached;
            string file = Find(name);
            Texture decoded;
            try { decoded = Texture.Decode(Assets.ReadBytes(file), name); }
            catch (InvalidDataException e) { throw new InvalidDataException($"texture '{name}': {Assets.PathOf(file)}: {e.Message}"); }
            var texture = new Texture(decoded.Width, decoded.Height, mipChain, linear) { Name = name };
            texture.SetRgba8(decoded.GetRgba8());
            EngineObject.Destroy(decoded);
            _loaded[key] = texture;
            return texture;
        }
    }

    /// <summary>Whether a texture of that name is in the assets folder.</summary>
    public static bool Exists(string name)
    {
        foreach (var ext in Extensions)
            if (Assets.Exists(Path.Combine(Folder, name + ext))) return true;
        return false;
    }

    static string Find(string name)
    {
        foreach (var ext in Extensions)
        {
            string file = Path.Combine(Folder, name + ext);
            if (Assets.Exists(file)) return file;
        }
        throw new FileNotFoundException(
            $"no texture '{name}': looked for {string.Join(", ", Array.ConvertAll(Extensions, e => name + e))} in {Path.Combine(Assets.Root, Folder)}");
    }
}
