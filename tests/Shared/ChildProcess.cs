using System.Diagnostics;

namespace TestSupport;

/// <summary>How tests start a child process: both outputs captured, and no runtime diagnostics pipes left behind in
/// the temporary folder (they stay there when a child is killed).</summary>
public static class ChildProcess
{
    public static ProcessStartInfo StartInfo(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["DOTNET_EnableDiagnostics"] = "0";
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }
}
