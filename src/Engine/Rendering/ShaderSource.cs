using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// A shader file parsed: GLSL with <c>#ifdef VERTEX</c> / <c>#ifdef FRAGMENT</c> stages, <c>#include "file"</c>
/// lines, and <c>#pragma</c> lines for render state (queue, blend, zwrite, ztest, cull), properties
/// (<c>#pragma property _Color color 1 1 1 1</c>), ints compiled in as constants (<c>#pragma fixed _Mode</c>, see
/// <see cref="FixedValues"/>) and named passes (<c>#pragma pass NAME</c>; text before the first pass is shared by all).
/// </summary>
internal sealed class ShaderSource
{
    public readonly List<ShaderProperty> Properties = new();
    public readonly List<(string name, string code)> Passes = new();
    public RenderState State = RenderState.Opaque;
    public int Queue = 2000;
    public TransparencyMode Mode = TransparencyMode.Opaque;
    /// <summary>Declared with <c>#pragma projector</c>: drawn over the scene by projectors.</summary>
    public bool IsProjector;
    /// <summary>The int uniforms named by <c>#pragma fixed</c>, in order, and their property ids.</summary>
    public readonly List<string> FixedNames = new();
    public int[] FixedIds = Array.Empty<int>();

    public static ShaderSource Parse(string name, string text, Func<string, string> readInclude)
    {
        var src = new ShaderSource();
        var shared = new StringBuilder();
        StringBuilder? current = null;
        string? currentName = null;
        var included = new HashSet<string>(StringComparer.Ordinal);
        int lineNo = 0;

        void Flush()
        {
            if (current != null) src.Passes.Add((currentName!, current.ToString()));
        }

        void Process(string body, string file)
        {
            foreach (var raw in body.Split('\n'))
            {
                lineNo++;
                var line = raw.TrimEnd('\r');
                var t = line.Trim();
                if (t.StartsWith("#include", StringComparison.Ordinal))
                {
                    int a = t.IndexOf('"'), b = t.LastIndexOf('"');
                    if (a < 0 || b <= a) throw new FormatException($"shader '{name}': bad include line '{t}' in {file}");
                    var inc = t[(a + 1)..b];
                    if (included.Add(inc)) Process(readInclude(inc), inc);
                    continue;
                }
                if (t.StartsWith("#pragma ", StringComparison.Ordinal))
                {
                    var parts = t[8..].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length > 0 && src.Pragma(name, parts, ref current, ref currentName, Flush)) continue;
                }
                (current ?? shared).Append(line).Append('\n');
            }
        }

        Process(text, name);
        Flush();
        if (src.Passes.Count == 0) src.Passes.Add(("", ""));
        for (int i = 0; i < src.Passes.Count; i++)
            src.Passes[i] = (src.Passes[i].name, shared + src.Passes[i].code);
        foreach (var f in src.FixedNames)
            if (!src.Passes.Exists(pass => FixedValues.IsDeclared(pass.code, f)))
                throw new FormatException($"shader '{name}': '#pragma fixed {f}' names no 'uniform int {f};' declaration");
        src.FixedIds = src.FixedNames.ConvertAll(Shader.PropertyId).ToArray();
        return src;
    }

    bool Pragma(string shader, string[] p, ref StringBuilder? current, ref string? currentName, Action flush)
    {
        string Arg(int i) => i < p.Length ? p[i] : throw new FormatException($"shader '{shader}': '#pragma {string.Join(' ', p)}' is missing a value");
        switch (p[0])
        {
            case "queue":
                Queue = Arg(1) switch
                {
                    "Background" => 1000, "Geometry" => 2000, "AlphaTest" => 2450, "Transparent" => 3000, "Overlay" => 4000,
                    var n => int.Parse(n, CultureInfo.InvariantCulture),
                };
                return true;
            case "blend":
                State.Blend = Enum.Parse<BlendMode>(Arg(1), true);
                Mode = State.Blend switch
                {
                    BlendMode.Alpha or BlendMode.Premultiplied => TransparencyMode.Transparent,
                    BlendMode.Additive => TransparencyMode.Additive,
                    _ => Mode,
                };
                return true;
            case "zwrite": State.DepthWrite = Arg(1).Equals("On", StringComparison.OrdinalIgnoreCase); return true;
            case "ztest": State.DepthTest = Enum.Parse<CompareFunc>(Arg(1), true); return true;
            case "cull": State.Cull = Enum.Parse<CullMode>(Arg(1), true); return true;
            case "property":
            {
                var pname = Arg(1);
                var type = Enum.Parse<ShaderPropertyType>(Arg(2), true);
                var def = Vector4.Zero;
                string tex = "white";
                if (type == ShaderPropertyType.Texture) tex = p.Length > 3 ? p[3] : "white";
                else
                {
                    float F(int i) => i < p.Length ? float.Parse(p[i], CultureInfo.InvariantCulture) : 0f;
                    def = new Vector4(F(3), F(4), F(5), type == ShaderPropertyType.Color && p.Length <= 6 ? 1f : F(6));
                }
                Properties.Add(new ShaderProperty(pname, Shader.PropertyId(pname), type, def, tex));
                return true;
            }
            case "projector": IsProjector = true; return true;
            case "fixed":
                Arg(1);
                for (int i = 1; i < p.Length; i++)
                {
                    if (!IsIdentifier(p[i])) throw new FormatException($"shader '{shader}': '#pragma fixed' names '{p[i]}', not a GLSL identifier");
                    if (FixedNames.Contains(p[i])) throw new FormatException($"shader '{shader}': '#pragma fixed {p[i]}' is given twice");
                    FixedNames.Add(p[i]);
                }
                if (FixedNames.Count > FixedValues.Max)
                    throw new FormatException($"shader '{shader}' fixes {FixedNames.Count} ints; at most {FixedValues.Max} can be fixed");
                return true;
            case "pass":
                flush();
                current = new StringBuilder();
                currentName = p.Length > 1 ? string.Join(' ', p, 1, p.Length - 1) : "";
                return true;
            default:
                return false; // left in the code for the GLSL compiler
        }
    }

    internal static bool IsIdentifier(string s)
    {
        if (s.Length == 0 || !(char.IsAsciiLetter(s[0]) || s[0] == '_')) return false;
        foreach (var c in s) if (!(char.IsAsciiLetterOrDigit(c) || c == '_')) return false;
        return true;
    }

    /// <summary>The compilable text of one stage of a pass.</summary>
    public static string StageText(string code, ShaderStage stage)
    {
        string define = stage switch { ShaderStage.Vertex => "VERTEX", ShaderStage.Fragment => "FRAGMENT", _ => "COMPUTE" };
        return "#version 450 core\n#define " + define + "\n#line 1\n" + code;
    }

    internal static string ReadFile(string relative)
    {
        if (!Assets.Exists(relative)) throw new FileNotFoundException($"shader file '{relative}' is not in {Assets.Root}");
        return Assets.ReadText(relative);
    }
}
