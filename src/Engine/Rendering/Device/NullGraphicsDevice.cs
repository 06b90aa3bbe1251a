using System;
using System.Numerics;

namespace Engine;

/// <summary>A device that draws nothing: for headless runs and logic tests. Handles are unique, read-backs are zero.</summary>
public sealed class NullGraphicsDevice : IGraphicsDevice
{
    uint _next;
    int _width, _height;

    public NullGraphicsDevice(int width = 1280, int height = 720)
    {
        _width = width;
        _height = height;
    }

    public bool IsReal => false;
    /// <summary>Nothing by default; a test may claim features to see how callers choose.</summary>
    public DeviceCapabilities Capabilities { get; init; } = new(false, false, false, false, false, 0, "null", false);
    public int WindowWidth => _width;
    public int WindowHeight => _height;
    public int DrawCalls { get; private set; }
    public long Triangles { get; private set; }

    public void SetWindowSize(int width, int height) { _width = width; _height = height; }
    public void ResetStateCache() { }

    uint Next() => ++_next;

    public GpuTexture CreateTexture(in TextureDesc desc)
    {
        if (desc.Width <= 0 || desc.Height <= 0) throw new ArgumentException("texture size must be positive");
        return new(Next());
    }

    public void UploadTexture(GpuTexture t, int level, int face, int x, int y, int width, int height, ReadOnlySpan<byte> rgba) { }
    public void UploadTexture(GpuTexture t, int level, int face, int x, int y, int width, int height, ReadOnlySpan<float> rgba) { }
    public void GenerateMipmaps(GpuTexture t) { }
    public void SetSampler(GpuTexture t, in SamplerDesc s) { }
    public void CopyTexture(GpuTexture src, int srcLevel, int srcFace, GpuTexture dst, int dstLevel, int dstFace, int width, int height) { }
    public void ReadTexture(GpuTexture t, int level, Span<float> rgba) => rgba.Clear();
    public void DestroyTexture(GpuTexture t) { }
    public GpuBuffer CreateBuffer(int sizeBytes, BufferUsage usage) => new(Next());
    public void UpdateBuffer<T>(GpuBuffer b, int offsetBytes, ReadOnlySpan<T> data) where T : unmanaged { }
    public void DestroyBuffer(GpuBuffer b) { }
    public GpuVertexArray CreateVertexArray(GpuBuffer vertices, int stride, ReadOnlySpan<VertexAttribute> attributes, GpuBuffer indices) => new(Next());
    public void DestroyVertexArray(GpuVertexArray v) { }
    public GpuProgram CreateProgram(string name, ReadOnlySpan<ShaderStageSource> stages) => new(Next());
    public UniformInfo[] GetUniforms(GpuProgram p) => Array.Empty<UniformInfo>();
    public void UseProgram(GpuProgram p) { }
    public void SetUniform(int location, float v) { }
    public void SetUniform(int location, int v) { }
    public void SetUniform(int location, Vector4 v) { }
    public void SetUniform(int location, in Matrix4x4 m) { }
    public void DestroyProgram(GpuProgram p) { }
    public void BindTexture(int unit, GpuTexture t) { }
    public void BindImage(int unit, GpuTexture t, int level, ImageAccess access, GpuFormat format) { }
    public void BindUniformBuffer(int binding, GpuBuffer b, int offsetBytes, int sizeBytes) { }
    public void BindStorageBuffer(int binding, GpuBuffer b, int offsetBytes, int sizeBytes) { }
    public GpuTarget CreateTarget(ReadOnlySpan<GpuTexture> colors, GpuTexture depth, int level = 0) => new(Next());
    public void DestroyTarget(GpuTarget t) { }
    public void BindTarget(GpuTarget t, int x, int y, int width, int height) { }
    public void Clear(bool color, Color c, bool depth, float depthValue = 1f) { }
    public void ReadPixels(GpuTarget t, int x, int y, int width, int height, Span<byte> rgba) => rgba.Clear();
    public void SetState(in RenderState s) { }

    public void DrawIndexed(GpuVertexArray v, int firstIndex, int indexCount, int instanceCount, Topology topology = Topology.Triangles)
    {
        DrawCalls++;
        if (topology == Topology.Triangles) Triangles += (long)(indexCount / 3) * instanceCount;
    }

    public void DrawProcedural(Topology topology, int vertexCount, int instanceCount) => DrawCalls++;
    public void Dispatch(int groupsX, int groupsY, int groupsZ) { }
    public void MemoryBarrier(BarrierFlags flags) { }
    public void PushDebugGroup(string name) { }
    public void PopDebugGroup() { }
    public void BeginTimer(int slot) { }
    public void EndTimer() { }
    public bool ReadTimer(int slot, out double milliseconds) { milliseconds = 0; return false; }
    public void Finish() { }
    public void Flush() { }
    public void ResetCounters() { DrawCalls = 0; Triangles = 0; }
    public void Dispose() { }
}
