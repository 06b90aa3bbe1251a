using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// A full-screen shader with the values its passes read. A <see cref="CommandList"/> reads the values when it runs,
/// so set them before running the list; what a sheet lacks comes from the list's globals, then the shader's defaults.
/// </summary>
public sealed class PassSheet
{
    internal readonly Dictionary<int, float> floats = new();
    internal readonly Dictionary<int, Vector4> vectors = new();
    internal readonly Dictionary<int, Matrix4x4> matrices = new();
    internal readonly Dictionary<int, TextureRef> textures = new();

    public PassSheet(Shader shader) => Shader = shader ?? throw new ArgumentNullException(nameof(shader));

    public Shader Shader { get; }

    /// <summary>Index of a named pass; an unknown name is an error.</summary>
    public int FindPass(string name)
    {
        int i = Shader.FindPass(name);
        return i >= 0 ? i : throw new ArgumentException($"shader '{Shader.Name}' has no pass '{name}'");
    }

    public void SetFloat(int propertyId, float value) => floats[propertyId] = value;
    public void SetInt(int propertyId, int value) => floats[propertyId] = value;
    public void SetVector(int propertyId, Vector4 value) => vectors[propertyId] = value;
    public void SetMatrix(int propertyId, in Matrix4x4 value) => matrices[propertyId] = value;
    public void SetTexture(int propertyId, TextureRef texture) => textures[propertyId] = texture;

    public float GetFloat(int propertyId) => floats.TryGetValue(propertyId, out var v) ? v : 0f;
    public int GetInt(int propertyId) => (int)GetFloat(propertyId);
    public Vector4 GetVector(int propertyId) => vectors.TryGetValue(propertyId, out var v) ? v : Vector4.Zero;
    public Matrix4x4 GetMatrix(int propertyId) => matrices.TryGetValue(propertyId, out var v) ? v : default;
    public TextureRef GetTexture(int propertyId) => textures.TryGetValue(propertyId, out var v) ? v : TextureRef.None;

    public void ClearValues()
    {
        floats.Clear();
        vectors.Clear();
        matrices.Clear();
        textures.Clear();
    }
}
