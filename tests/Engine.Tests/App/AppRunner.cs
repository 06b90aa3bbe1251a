using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using TestSupport;

namespace Engine.Tests.App;

/// <summary>Starts the real game executable as a child process and collects its output.</summary>
public static class AppRunner
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    public static string AppDll
    {
        get
        {
            var path = Path.Combine(AppContext.BaseDirectory, "Racing.dll");
            if (!File.Exists(path)) throw new FileNotFoundException("the game executable was not built next to the tests", path);
            return path;
        }
    }

    public static Result Run(IEnumerable<string> args, IDictionary<string, string>? env = null, int timeoutMs = 120_000)
    {
        var psi = ChildProcess.StartInfo("dotnet");
        psi.ArgumentList.Add(AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var kv in env) psi.Environment[kv.Key] = kv.Value;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(true);
            throw new TimeoutException($"the game did not exit within {timeoutMs} ms: {string.Join(' ', args)}");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

}
