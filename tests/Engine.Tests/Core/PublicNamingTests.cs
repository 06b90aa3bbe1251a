using System;
using System.Collections.Generic;
using System.Linq;
using System.Reflection;
using System.Runtime.CompilerServices;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>The engine's public face follows .NET naming: every visible type and member is PascalCase.</summary>
public class PublicNamingTests
{
    const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                  BindingFlags.Static | BindingFlags.DeclaredOnly;

    static bool Visible(MemberInfo m) => m switch
    {
        FieldInfo f => f.IsPublic || f.IsFamily || f.IsFamilyOrAssembly,
        MethodBase b => b.IsPublic || b.IsFamily || b.IsFamilyOrAssembly,
        PropertyInfo p => (p.GetMethod ?? p.SetMethod) is { } a && Visible(a),
        EventInfo e => e.AddMethod is { } a && Visible(a),
        _ => false,
    };

    /// <summary>Names that a caller writes: no accessors, operators, constructors or compiler-made members.</summary>
    static bool Named(MemberInfo m)
    {
        if (m.IsDefined(typeof(CompilerGeneratedAttribute))) return false;
        if (m is MethodBase b && (b.IsSpecialName || b.IsConstructor)) return false;
        // explicit interface implementations carry the interface's name
        if (m.Name.Contains('.')) return false;
        // members an override or interface brings in were named where they are declared
        if (m is MethodInfo mi && mi.GetBaseDefinition() != mi) return false;
        return true;
    }

    internal static bool IsPascal(string name) =>
        name.Length > 0 && char.IsUpper(name[0]) && !name.Contains('_');

    static IEnumerable<string> Offenders(Assembly assembly)
    {
        foreach (var t in assembly.GetTypes())
        {
            if (!t.IsVisible || t.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
            var typeName = t.Name.Split('`')[0];
            if (!IsPascal(typeName)) yield return $"type {t.FullName}";
            if (t.IsInterface && !(typeName.Length > 1 && typeName[0] == 'I' && char.IsUpper(typeName[1])))
                yield return $"interface {t.FullName} (starts with I)";
            if (t.IsEnum)
            {
                foreach (var n in Enum.GetNames(t))
                    if (!IsPascal(n)) yield return $"enum value {t.FullName}.{n}";
                continue;
            }
            foreach (var m in t.GetMembers(Declared))
            {
                if (m is Type || !Visible(m) || !Named(m)) continue;
                if (!IsPascal(m.Name)) yield return $"{m.MemberType.ToString().ToLowerInvariant()} {t.FullName}.{m.Name}";
            }
        }
    }

    [Fact]
    public void Every_public_type_and_member_of_the_engine_is_pascal_case()
    {
        var bad = Offenders(typeof(Entity).Assembly).Distinct().OrderBy(s => s, StringComparer.Ordinal).ToList();
        Assert.True(bad.Count == 0, "not PascalCase:\n" + string.Join("\n", bad));
    }

    public sealed class Sample
    {
        public int Good;
        public int bad;
        int _private = 1;
        public void Fine() { }
        public void snake_case() { }
        public int Read() => _private;
    }

    [Fact]
    public void The_check_finds_lower_case_and_snake_case_names()
    {
        var bad = Offenders(typeof(PublicNamingTests).Assembly).Where(s => s.Contains("+Sample.")).ToList();
        Assert.Contains(bad, s => s.EndsWith("Sample.bad", StringComparison.Ordinal));
        Assert.Contains(bad, s => s.EndsWith("Sample.snake_case", StringComparison.Ordinal));
        Assert.DoesNotContain(bad, s => s.EndsWith("Sample.Good", StringComparison.Ordinal));
        Assert.DoesNotContain(bad, s => s.EndsWith("Sample._private", StringComparison.Ordinal));
        Assert.DoesNotContain(bad, s => s.EndsWith("Sample.Fine", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Entity", true)]
    [InlineData("IsActiveInTree", true)]
    [InlineData("Value01", true)]
    [InlineData("transform", false)]
    [InlineData("Wheel_Colliders", false)]
    [InlineData("", false)]
    public void Pascal_case_rule(string name, bool expected) => Assert.Equal(expected, IsPascal(name));
}
