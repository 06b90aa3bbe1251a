using System;
using System.Diagnostics;
using System.IO;
using System.Net;
using System.Net.Sockets;
using System.Threading;
using TestSupport;
using Xunit;

namespace Game.Tests.Teams;

/// <summary>
/// A real Apache (Debian's apache2 with mod_autoindex) on a free loopback port, serving a temporary folder with the
/// configuration in apache-teams.conf. Folders under <see cref="Docs"/>: "teams" (plain index pages), "fancy"
/// (table with column-sort links), "icons" (the preformatted page with icons), "slow" (trickled answers).
/// </summary>
public sealed class ApacheServer : IDisposable
{
    public const string Binary = "/usr/sbin/apache2";
    public static bool Installed => File.Exists(Binary);

    readonly TempFolder _folder = new("apache-teams");
    readonly Process _process;
    public string Docs { get; }
    public int Port { get; }
    public Uri Url { get; }

    public ApacheServer()
    {
        Docs = Path.Combine(_folder.Path, "docs");
        string run = Path.Combine(_folder.Path, "run");
        foreach (var d in new[] { "teams", "fancy", "icons", "slow", "empty", "portal" }) Directory.CreateDirectory(Path.Combine(Docs, d));
        Directory.CreateDirectory(run);
        // the workers may run as nobody: they must be able to walk into the folder
        foreach (var d in new[] { _folder.Path, Docs }) Readable(d, (UnixFileMode)0b111_101_101);
        Port = FreePort();
        Url = new Uri($"http://127.0.0.1:{Port}/");
        string template = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Teams", "apache-teams.conf"));
        string user = Environment.UserName == "root" ? "User nobody\nGroup nogroup" : "";
        string conf = template.Replace("@PORT@", Port.ToString()).Replace("@DOCS@", Docs).Replace("@RUN@", run).Replace("@USERLINE@", user);
        string confPath = Path.Combine(_folder.Path, "httpd.conf");
        File.WriteAllText(confPath, conf);
        _process = Process.Start(ChildProcess.StartInfo(Binary, "-f", confPath, "-DFOREGROUND"))!;
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        WaitUntilListening(run);
    }

    static void Readable(string path, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, mode);
    }

    public string Folder(string name) => Path.Combine(Docs, name);

    public Uri FolderUrl(string name) => new(Url, name + "/");

    static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    void WaitUntilListening(string run)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            if (_process.HasExited)
                throw new InvalidOperationException("Apache stopped at start: " + ReadLog(run));
            try
            {
                using var c = new TcpClient();
                c.Connect(IPAddress.Loopback, Port);
                return;
            }
            catch (SocketException) { Thread.Sleep(50); }
        }
        throw new TimeoutException("Apache did not start listening: " + ReadLog(run));
    }

    static string ReadLog(string run)
    {
        try { return File.ReadAllText(Path.Combine(run, "error.log")); }
        catch (IOException) { return "(no error log)"; }
    }

    /// <summary>Copies a sample team image into a served folder, under another name if given.</summary>
    public string Put(string folder, string sample, string? asName = null)
    {
        string target = Path.Combine(Folder(folder), asName ?? sample);
        File.Copy(TeamSamples.PathOf(sample), target, overwrite: true);
        Readable(target, (UnixFileMode)0b110_100_100);
        return target;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(10000);
            }
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
        _folder.Dispose();
    }
}

/// <summary>A test that needs the real Apache; skipped, saying why, where apache2 is not installed.</summary>
public sealed class ApacheFactAttribute : FactAttribute
{
    public ApacheFactAttribute()
    {
        if (!ApacheServer.Installed)
            Skip = $"needs Apache ({ApacheServer.Binary} is missing): install the Debian package apache2, which ./test.sh does when it may";
    }
}

/// <summary>The sample team images in the repository's assets.</summary>
public static class TeamSamples
{
    public static string PathOf(string name) => Engine.Assets.PathOf(Path.Combine("teams", name));
}
