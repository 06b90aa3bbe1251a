using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using TestSupport;

namespace Game.Tests.Controls;

/// <summary>Starts the real game as a child process, as a player would, and collects what it leaves behind.</summary>
public static class AppProcess
{
    public sealed record Result(int ExitCode, string StdErr, string Log, string DataDir);

    static string AppDll
    {
        get
        {
            var path = Path.Combine(AppContext.BaseDirectory, "Racing.dll");
            if (!File.Exists(path)) throw new FileNotFoundException("the game was not built next to the tests", path);
            return path;
        }
    }

    static string XvfbRun
    {
        get
        {
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            {
                var path = Path.Combine(dir, "xvfb-run");
                if (dir.Length > 0 && File.Exists(path)) return path;
            }
            throw new InvalidOperationException("xvfb-run is not installed: run the tests through ./test.sh, which installs xvfb");
        }
    }


    /// <summary>Runs the game with <paramref name="args"/> plus its own data folder; the log is read back afterwards.</summary>
    public static Result Run(string dataDir, IEnumerable<string> args, IDictionary<string, string>? env = null, int timeoutMs = 240_000,
        bool underXvfb = false)
    {
        var psi = ChildProcess.StartInfo(underXvfb ? XvfbRun : "dotnet");
        if (underXvfb)
        {
            // a real X display of its own, as a desktop player has
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add("-screen 0 1280x720x24");
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        if (env != null) foreach (var kv in env) psi.Environment[kv.Key] = kv.Value;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(true);
            throw new TimeoutException($"the game did not exit within {timeoutMs} ms: {string.Join(' ', args)}");
        }
        p.WaitForExit();
        var logPath = Path.Combine(dataDir, "racing.log");
        var log = File.Exists(logPath) ? File.ReadAllText(logPath) : "";
        return new Result(p.ExitCode, stderr.Result, log, dataDir);
    }
}
