using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>A shader pass compiled for the current device, with where each material property goes.</summary>
internal sealed class ShaderProgram
{
    public struct Slot
    {
        public int propertyId, location, unit;
        public UniformType type;
        public bool isColor;
        /// <summary>For an int uniform "X_Set": the texture property X whose presence it reports.</summary>
        public int textureFlag;
    }

    public GpuProgram program;
    public int generation;
    public Slot[] slots = Array.Empty<Slot>();
    readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);
    public int locBase = -1;

    public static ShaderProgram Compile(Shader shader, int pass, int variant = 0)
    {
        var dev = Graphics.Device;
        var code = shader.source.passes[pass].code;
        if ((variant & Shader.AlphaTestVariant) != 0) code = "#define ALPHA_TEST\n" + code;
        bool compute = code.Contains("#ifdef COMPUTE", StringComparison.Ordinal);
        ShaderStageSource[] stages = compute
            ? new[] { new ShaderStageSource(ShaderStage.Compute, ShaderSource.StageText(code, ShaderStage.Compute)) }
            : new[]
            {
                new ShaderStageSource(ShaderStage.Vertex, ShaderSource.StageText(code, ShaderStage.Vertex)),
                new ShaderStageSource(ShaderStage.Fragment, ShaderSource.StageText(code, ShaderStage.Fragment)),
            };
        string label = shader.source.passes[pass].name.Length > 0 ? $"{shader.Name}/{shader.source.passes[pass].name}" : shader.Name;
        var p = new ShaderProgram { program = dev.CreateProgram(label, stages), generation = Graphics.generation };
        var slots = new List<Slot>();
        foreach (var u in dev.GetUniforms(p.program))
        {
            p._locations[u.Name] = u.Location;
            if (!u.Name.StartsWith('_')) continue;
            int id = Shader.PropertyId(u.Name);
            bool color = shader.TryGetProperty(id, out var decl) && decl.Type == ShaderPropertyType.Color;
            int flag = u.Type == UniformType.Int && u.Name.EndsWith("_Set", StringComparison.Ordinal) ? Shader.PropertyId(u.Name[..^4]) : 0;
            slots.Add(new Slot { propertyId = id, location = u.Location, unit = u.Unit, type = u.Type, isColor = color, textureFlag = flag });
        }
        p.slots = slots.ToArray();
        p.locBase = p.Location("u_base");
        return p;
    }

    /// <summary>Location of an engine uniform, -1 when the program has none.</summary>
    public int Location(string name) => _locations.TryGetValue(name, out int l) ? l : -1;
}
