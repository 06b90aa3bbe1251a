using Game.Tests.Controls;
using TestSupport;
using Xunit;

namespace Game.Tests.Controls;

/// <summary>The benchmark option that switches on an effect by its settings class, run as the real program.</summary>
public class EffectOptionTests
{
    // The game's effects live in an assembly the program has not touched yet when it reads its options.
    [Theory]
    [InlineData("StochasticReflections", 0)]
    [InlineData("SimpleReflections", 0)]
    [InlineData("NoSuchEffect", 2)]
    public void An_effect_is_found_by_its_class_name_whichever_assembly_holds_it(string effect, int exitCode)
    {
        using var tmp = new TempFolder("effect-option");
        var run = AppProcess.Run(tmp.Path, new[] { "--scene", "Track0", "--headless", "--fixed-dt", "--frames", "2", "--effect", effect });
        Assert.True(run.ExitCode == exitCode, $"exit code {run.ExitCode}: {run.StdErr}");
        if (exitCode == 0) Assert.Contains($"Effect {effect} is switched on in every profile", run.Log);
        else Assert.Contains($"there is no post-processing effect '{effect}'", run.StdErr);
    }
}
