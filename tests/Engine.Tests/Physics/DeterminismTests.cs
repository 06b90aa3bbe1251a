using System;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Threading.Tasks;
using TestSupport;
using Xunit;

namespace Engine.Tests.Physics;

/// <summary>
/// The same race, run in two fresh processes with the same seed and input, ends bit for bit the same. Each
/// process draws its own hash seed, which is what used to make the runs drift apart.
/// </summary>
public class DeterminismTests
{
    const int Steps = 3000;

    static string[] RunRace(string scene, int seed)
    {
        var recorder = Path.Combine(AppContext.BaseDirectory, "RaceRecorder.dll");
        Assert.True(File.Exists(recorder), $"test helper missing: {recorder}");
        var psi = ChildProcess.StartInfo("dotnet");
        psi.ArgumentList.Add(recorder);
        psi.ArgumentList.Add(scene);
        psi.ArgumentList.Add(seed.ToString());
        psi.ArgumentList.Add(Steps.ToString());
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(300_000))
        {
            p.Kill(true);
            throw new TimeoutException($"the race recorder did not finish {scene}");
        }
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"race recorder exit {p.ExitCode}: {stderr.Result}");
        return stdout.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Theory]
    [InlineData("Track0", 7)]
    [InlineData("Track3", 11)]
    public async Task Two_processes_run_the_same_race_to_the_same_bits(string scene, int seed)
    {
        var first = Task.Run(() => RunRace(scene, seed));
        var second = Task.Run(() => RunRace(scene, seed));
        var a = await first;
        var b = await second;

        // the run is a real race: it started, took every step, logged no error and had contacts to order
        Assert.Equal($"steps {Steps} frames 3600 started True errors 0", a[0]);
        Assert.StartsWith("contacts ", a[1]);
        Assert.True(int.Parse(a[1].Split(' ')[1]) > 100, a[1]);
        var cars = a.Skip(2).ToArray();
        Assert.Equal(8, cars.Length);

        Assert.Equal(cars, b.Skip(2).ToArray()); // position and rotation bits of every car
        Assert.Equal(a[1], b[1]); // the contact calls came in the same order with the same points
    }
}
