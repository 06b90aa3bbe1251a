using System;
using System.Collections.Generic;
using System.Reflection;
using Engine;
using Xunit.Sdk;

[assembly: TestSupport.FailOnLoggedErrors]

namespace TestSupport;

/// <summary>
/// Every test fails when an error or exception reaches the log that it did not declare beforehand with
/// <see cref="Expect"/>: a hook that throws is logged, not raised, so without this a broken fixture passes.
/// A declared error that never comes fails the test as well.
/// </summary>
public static class LoggedErrors
{
    static readonly object Gate = new();
    static readonly List<string> Unexpected = new();
    static readonly List<Expectation> Expected = new();
    static bool _watching;

    sealed class Expectation(string part)
    {
        public readonly string Part = part;
        public int Seen;
    }

    static LoggedErrors() => Log.Written += OnWritten;

    /// <summary>Errors whose text contains <paramref name="part"/> belong to this test; at least one must come.</summary>
    public static void Expect(string part)
    {
        lock (Gate) Expected.Add(new Expectation(part));
    }

    /// <summary>The errors logged so far in this test that nobody expected.</summary>
    public static IReadOnlyList<string> UnexpectedSoFar()
    {
        lock (Gate) return Unexpected.ToArray();
    }

    internal static void Begin()
    {
        lock (Gate)
        {
            Unexpected.Clear();
            Expected.Clear();
            _watching = true;
        }
    }

    internal static void End()
    {
        string[] unexpected;
        List<string> missing = new();
        lock (Gate)
        {
            _watching = false;
            unexpected = Unexpected.ToArray();
            foreach (var e in Expected) if (e.Seen == 0) missing.Add(e.Part);
            Unexpected.Clear();
            Expected.Clear();
        }
        if (unexpected.Length == 0 && missing.Count == 0) return;
        var text = new System.Text.StringBuilder();
        if (unexpected.Length > 0)
        {
            text.AppendLine($"{unexpected.Length} unexpected error(s) in the log; the first:");
            text.AppendLine(Shorten(unexpected[0]));
            for (int i = 1; i < unexpected.Length && i < 5; i++) text.AppendLine("then: " + FirstLine(unexpected[i]));
        }
        foreach (var m in missing) text.AppendLine($"expected an error containing \"{m}\", none was logged");
        throw new XunitException(text.ToString());
    }

    static void OnWritten(LogLevel level, string message)
    {
        if (level != LogLevel.Error) return;
        lock (Gate)
        {
            if (!_watching) return;
            foreach (var e in Expected)
                if (message.Contains(e.Part, StringComparison.Ordinal)) { e.Seen++; return; }
            Unexpected.Add(message);
        }
    }

    static string Shorten(string s) => s.Length <= 2000 ? s : s[..2000] + " ...";

    static string FirstLine(string s)
    {
        int end = s.IndexOf('\n');
        return Shorten(end < 0 ? s : s[..end]);
    }
}

/// <summary>Applies the log rule of <see cref="LoggedErrors"/> around every test of the assembly.</summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class FailOnLoggedErrorsAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => LoggedErrors.Begin();
    public override void After(MethodInfo methodUnderTest) => LoggedErrors.End();
}
