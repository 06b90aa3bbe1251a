using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>The stack's pass sheets, one per full-screen shader, kept across frames.</summary>
public sealed class PassSheets
{
    readonly Dictionary<string, PassSheet> _byName = new(StringComparer.Ordinal);

    /// <summary>The sheet of the shader of that name; a shader that cannot be loaded is an error.</summary>
    public PassSheet Get(string shaderName)
    {
        if (_byName.TryGetValue(shaderName, out var sheet)) return sheet;
        var shader = Shader.Find(shaderName) ?? throw new InvalidOperationException($"shader '{shaderName}' is not available");
        return _byName[shaderName] = new PassSheet(shader);
    }

    public PassSheet Get(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        if (_byName.TryGetValue(shader.Name, out var sheet) && sheet.Shader == shader) return sheet;
        return _byName[shader.Name] = new PassSheet(shader);
    }
}
