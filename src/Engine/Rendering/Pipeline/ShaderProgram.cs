using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>A shader pass compiled for the current device, with where each material property goes.</summary>
internal sealed class ShaderProgram
{
    public struct Slot
    {
        public int PropertyId, Location, Unit;
        public UniformType Type;
        public bool IsColor;
        /// <summary>For an int uniform "X_Set": the texture property X whose presence it reports.</summary>
        public int TextureFlag;
    }

    public GpuProgram Program;
    public int Generation;
    public Slot[] Slots = Array.Empty<Slot>();
    readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);
    public int LocBase = -1;

    public static ShaderProgram Compile(Shader shader, int pass, int variant = 0, in FixedValues values = default)
    {
        var dev = Graphics.Device;
        var code = values.Apply(shader.source.Passes[pass].code, shader.source.FixedNames);
        if ((variant & Shader.AlphaTestVariant) != 0) code = "#define ALPHA_TEST\n" + code;
        bool compute = code.Contains("#ifdef COMPUTE", StringComparison.Ordinal);
        ShaderStageSource[] stages = compute
            ? new[] { new ShaderStageSource(ShaderStage.Compute, ShaderSource.StageText(code, ShaderStage.Compute)) }
            : new[]
            {
                new ShaderStageSource(ShaderStage.Vertex, ShaderSource.StageText(code, ShaderStage.Vertex)),
                new ShaderStageSource(ShaderStage.Fragment, ShaderSource.StageText(code, ShaderStage.Fragment)),
            };
        string label = shader.source.Passes[pass].name.Length > 0 ? $"{shader.Name}/{shader.source.Passes[pass].name}" : shader.Name;
        var p = new ShaderProgram { Program = dev.CreateProgram(label, stages), Generation = Graphics.generation };
        var slots = new List<Slot>();
        foreach (var u in dev.GetUniforms(p.Program))
        {
            p._locations[u.Name] = u.Location;
            if (!u.Name.StartsWith('_')) continue;
            int id = Shader.PropertyId(u.Name);
            bool color = shader.TryGetProperty(id, out var decl) && decl.Type == ShaderPropertyType.Color;
            int flag = u.Type == UniformType.Int && u.Name.EndsWith("_Set", StringComparison.Ordinal) ? Shader.PropertyId(u.Name[..^4]) : 0;
            slots.Add(new Slot { PropertyId = id, Location = u.Location, Unit = u.Unit, Type = u.Type, IsColor = color, TextureFlag = flag });
        }
        p.Slots = slots.ToArray();
        p.LocBase = p.Location("u_base");
        return p;
    }

    /// <summary>Location of an engine uniform, -1 when the program has none.</summary>
    public int Location(string name) => _locations.TryGetValue(name, out int l) ? l : -1;
}
