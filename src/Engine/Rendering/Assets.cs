using System;
using System.IO;

namespace Engine;

/// <summary>
/// The folder of files loaded at run time by name (shaders, compute programs, fonts, textures). Found by walking up
/// from the program's folder and from the working folder to a folder named "assets"; settable for tools and tests.
/// </summary>
public static class Assets
{
    static string? _root;

    public static string Root
    {
        get => _root ??= Locate();
        set => _root = Path.GetFullPath(value);
    }

    static string Locate()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(Path.Combine(candidate, "shaders"))) return candidate;
            }
        }
        throw new DirectoryNotFoundException(
            $"cannot find the game's 'assets' folder above {AppContext.BaseDirectory} or {Environment.CurrentDirectory}");
    }

    /// <summary>Full path of a file inside the assets folder; names that would leave the folder are refused.</summary>
    public static string PathOf(string relative)
    {
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        var rootFull = Path.GetFullPath(Root) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootFull, StringComparison.Ordinal))
            throw new ArgumentException($"'{relative}' is not inside the assets folder");
        return full;
    }

    public static bool Exists(string relative)
    {
        try { return File.Exists(PathOf(relative)); }
        catch (ArgumentException) { return false; }
    }

    public static string ReadText(string relative) => File.ReadAllText(PathOf(relative));
    public static byte[] ReadBytes(string relative) => File.ReadAllBytes(PathOf(relative));
}
