using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using Engine;
using Engine.Tests.App;
using TestSupport;
using Xunit;

namespace Engine.Tests.Core;

public sealed class LogTests : IDisposable
{
    readonly TempFolder _folder = new("log-test");
    readonly List<(LogLevel Level, string Message)> _lines = new();
    string LogFile => _folder.File("racing.log");

    public LogTests()
    {
        Log.ConsoleLevel = LogLevel.Error;
        Log.Written += Capture;
    }

    public void Dispose()
    {
        Log.Written -= Capture;
        Log.ConsoleLevel = LogLevel.Info;
        try { Log.CloseFile(); }
        finally { _folder.Dispose(); }
    }

    void Capture(LogLevel level, string message) => _lines.Add((level, message));

    [Fact]
    public void Each_run_keeps_the_log_of_the_run_before()
    {
        string previous = _folder.File("racing.previous.log");
        Assert.Equal(previous, Log.PreviousPath(LogFile));
        foreach (var run in new[] { "first run", "second run", "third run" })
        {
            Log.OpenFile(LogFile);
            Log.Info(run);
            Log.CloseFile();
        }
        Assert.Equal("[info] third run", File.ReadAllText(LogFile).Trim());
        Assert.Equal("[info] second run", File.ReadAllText(previous).Trim());
    }

    [Fact]
    public void A_full_disk_under_the_log_file_is_said_once_and_logging_goes_on()
    {
        TestSupport.LoggedErrors.Expect("cannot be written");
        TestSupport.LoggedErrors.Expect("two");
        TestSupport.LoggedErrors.Expect("three");
        File.CreateSymbolicLink(LogFile, "/dev/full");
        Log.OpenFile(LogFile);
        Log.Info("one");
        Log.Error("two");
        Log.Exception(new InvalidOperationException("three"), "a test");
        Log.CloseFile();

        var told = _lines.FindAll(l => l.Message.Contains("cannot be written", StringComparison.Ordinal));
        var (level, message) = Assert.Single(told);
        Assert.Equal(LogLevel.Error, level);
        Assert.Contains(LogFile, message);
        Assert.Contains("No space left on device", message);
        Assert.Equal(4, _lines.Count); // listeners still get every line
    }

    [Fact]
    public void The_game_on_a_full_disk_runs_to_its_end_and_says_so_once()
    {
        File.CreateSymbolicLink(LogFile, "/dev/full");
        var r = AppRunner.Run(new[] { "--headless", "--frames", "30", "--fixed-dt", "--data-dir", _folder.Path });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        Assert.Equal(1, Count(r.StdErr, "cannot be written"));
        Assert.Contains("No space left on device", r.StdErr);
        Assert.Contains("Finished after 30 frames", r.StdErr);
    }

    [Fact]
    public void The_game_with_standard_error_on_a_full_disk_runs_to_its_end_and_logs_to_its_file()
    {
        var psi = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, UseShellExecute = false };
        // the child leaves no diagnostics pipes behind in the temporary folder
        psi.Environment["DOTNET_EnableDiagnostics"] = "0";
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add("exec dotnet \"$0\" --headless --frames 30 --fixed-dt --data-dir \"$1\" 2>/dev/full");
        psi.ArgumentList.Add(AppRunner.AppDll);
        psi.ArgumentList.Add(_folder.Path);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "the game did not exit");
        string log = File.ReadAllText(LogFile);
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {log}");
        Assert.Equal(1, Count(log, "Standard error cannot be written"));
        Assert.Contains("Finished after 30 frames", log);
    }

    [Fact]
    public void A_second_instance_on_the_same_folder_says_so_and_leaves_the_first_ones_log_alone()
    {
        Log.OpenFile(LogFile); // this process is the first instance
        Log.Info("first instance running");
        var r = AppRunner.Run(new[] { "--headless", "--frames", "5", "--data-dir", _folder.Path });
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("another instance is already using it", r.StdErr);
        Assert.Contains(_folder.Path, r.StdErr);
        Assert.Equal("[info] first instance running", File.ReadAllText(LogFile).Trim());
        Assert.False(File.Exists(Log.PreviousPath(LogFile)));

        Log.CloseFile(); // once the first one has gone, the folder is free (spelt with a trailing slash too)
        var again = AppRunner.Run(new[] { "--headless", "--frames", "5", "--fixed-dt", "--data-dir", _folder.Path + "/" });
        Assert.True(again.ExitCode == 0, again.StdErr);
        Assert.Contains("first instance running", File.ReadAllText(Log.PreviousPath(LogFile)));
    }

    static int Count(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }
}
