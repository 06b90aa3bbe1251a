using Engine;
using TestSupport;
using Xunit;
using Xunit.Sdk;

namespace Engine.Tests.Core;

/// <summary>The rule every test runs under: an error it did not declare fails it.</summary>
public class LogRuleTests : WorldTest
{
    // runs the rule's end-of-test check now, then starts watching again for the rest of this test
    static string? EndNow()
    {
        try { LoggedErrors.End(); return null; }
        catch (XunitException e) { return e.Message; }
        finally { LoggedErrors.Begin(); }
    }

    [Fact]
    public void An_undeclared_error_fails_the_test_and_names_it()
    {
        Log.Error("wheel 3 lost");
        var failure = EndNow();
        Assert.NotNull(failure);
        Assert.Contains("wheel 3 lost", failure);
    }

    [Fact]
    public void A_thrown_hook_counts_as_an_error()
    {
        MakeProbe("bad", p => p.throwInEveryFrame = true);
        Frame();
        Assert.Contains("Probe.EveryFrame on 'bad'", EndNow());
    }

    [Fact]
    public void A_declared_error_passes_and_warnings_never_fail()
    {
        ExpectError("no rigid body");
        Log.Error("Car 'X' has no rigid body");
        Log.Error("Car 'Y' has no rigid body");
        Log.Warning("slow frame");
        Assert.Null(EndNow());
    }

    [Fact]
    public void A_declared_error_that_never_comes_fails_the_test()
    {
        ExpectError("no rigid body");
        Log.Error("something else");
        var failure = EndNow();
        Assert.NotNull(failure);
        Assert.Contains("something else", failure);
        Assert.Contains("\"no rigid body\", none was logged", failure);
    }
}
