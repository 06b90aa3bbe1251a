using System;
using System.Collections.Generic;
using System.Text.RegularExpressions;

namespace Engine;

/// <summary>
/// The values of a program file's fixed ints, the int uniforms it names in <c>#pragma fixed NAME ...</c>: they are
/// compiled in as constants, one program per set of values met. A branch on a fixed value is gone from the compiled
/// code, where a branch on a uniform costs both sides on a software rasteriser; a program meets few sets of values
/// (settings, debug views), each compiled once.
/// </summary>
internal readonly record struct FixedValues(int A, int B, int C, int D)
{
    /// <summary>How many ints one file may fix.</summary>
    public const int Max = 4;

    public int this[int i] => i switch { 0 => A, 1 => B, 2 => C, 3 => D, _ => throw new ArgumentOutOfRangeException(nameof(i)) };

    public FixedValues With(int i, int value) => i switch
    {
        0 => this with { A = value },
        1 => this with { B = value },
        2 => this with { C = value },
        3 => this with { D = value },
        _ => throw new ArgumentOutOfRangeException(nameof(i)),
    };

    /// <summary>The code with each name's <c>uniform int NAME;</c> turned into <c>const int NAME = value;</c>.</summary>
    public string Apply(string code, IReadOnlyList<string> names)
    {
        for (int i = 0; i < names.Count; i++)
            code = Declaration(names[i]).Replace(code, $"const int {names[i]} = {this[i]};");
        return code;
    }

    /// <summary>Whether the code declares the name as an int uniform, the only kind of value that can be fixed.</summary>
    public static bool IsDeclared(string code, string name) => Declaration(name).IsMatch(code);

    static Regex Declaration(string name) => new($@"\buniform\s+int\s+{Regex.Escape(name)}\s*;", RegexOptions.CultureInvariant);

    public override string ToString() => $"({A}, {B}, {C}, {D})";
}
