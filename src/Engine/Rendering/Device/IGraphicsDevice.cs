using System;
using System.Numerics;

namespace Engine;

/// <summary>
/// The GPU as the renderer sees it: textures (2D and cube, with mip chains), buffers, vertex arrays, programs
/// (graphics and compute), render targets, fixed-function state, draws, dispatches and read-back.
/// All calls belong to the thread that owns the context.
/// </summary>
public interface IGraphicsDevice : IDisposable
{
    /// <summary>False for the null device: nothing is drawn, every call succeeds.</summary>
    bool IsReal { get; }
    DeviceCapabilities Capabilities { get; }

    /// <summary>Size in pixels of the window's framebuffer.</summary>
    int WindowWidth { get; }
    int WindowHeight { get; }
    void SetWindowSize(int width, int height);

    /// <summary>Forgets whatever state the device caches, so the next calls set it afresh (at the start of a frame:
    /// other code may have drawn with raw calls in between).</summary>
    void ResetStateCache();

    // ---- textures ----
    GpuTexture CreateTexture(in TextureDesc desc);
    /// <summary>Writes RGBA8 rows (bottom row first) into a level (and cube face) of a texture.</summary>
    void UploadTexture(GpuTexture t, int level, int face, int x, int y, int width, int height, ReadOnlySpan<byte> rgba);
    /// <summary>Writes RGBA float rows into a float or half-float texture.</summary>
    void UploadTexture(GpuTexture t, int level, int face, int x, int y, int width, int height, ReadOnlySpan<float> rgba);
    void GenerateMipmaps(GpuTexture t);
    void SetSampler(GpuTexture t, in SamplerDesc s);
    /// <summary>Copies a region between textures of compatible formats (no filtering).</summary>
    void CopyTexture(GpuTexture src, int srcLevel, int srcFace, GpuTexture dst, int dstLevel, int dstFace, int width, int height);
    /// <summary>Reads a level of a texture as RGBA floats (tests and tools).</summary>
    void ReadTexture(GpuTexture t, int level, Span<float> rgba);
    void DestroyTexture(GpuTexture t);

    // ---- buffers and vertex arrays ----
    GpuBuffer CreateBuffer(int sizeBytes, BufferUsage usage);
    void UpdateBuffer<T>(GpuBuffer b, int offsetBytes, ReadOnlySpan<T> data) where T : unmanaged;
    void DestroyBuffer(GpuBuffer b);
    GpuVertexArray CreateVertexArray(GpuBuffer vertices, int stride, ReadOnlySpan<VertexAttribute> attributes, GpuBuffer indices);
    void DestroyVertexArray(GpuVertexArray v);

    // ---- programs ----
    /// <summary>Compiles and links; throws <see cref="ShaderCompileException"/> with the driver's log.</summary>
    GpuProgram CreateProgram(string name, ReadOnlySpan<ShaderStageSource> stages);
    UniformInfo[] GetUniforms(GpuProgram p);
    void UseProgram(GpuProgram p);
    void SetUniform(int location, float v);
    void SetUniform(int location, int v);
    void SetUniform(int location, Vector4 v);
    void SetUniform(int location, in Matrix4x4 m);
    void DestroyProgram(GpuProgram p);

    // ---- binding ----
    void BindTexture(int unit, GpuTexture t);
    void BindImage(int unit, GpuTexture t, int level, ImageAccess access, GpuFormat format);
    void BindUniformBuffer(int binding, GpuBuffer b, int offsetBytes, int sizeBytes);
    void BindStorageBuffer(int binding, GpuBuffer b, int offsetBytes, int sizeBytes);

    // ---- render targets ----
    /// <summary>A framebuffer over given levels of colour textures and an optional depth texture.</summary>
    GpuTarget CreateTarget(ReadOnlySpan<GpuTexture> colors, GpuTexture depth, int level = 0);
    void DestroyTarget(GpuTarget t);
    void BindTarget(GpuTarget t, int x, int y, int width, int height);
    void Clear(bool color, Color c, bool depth, float depthValue = 1f);
    /// <summary>Reads RGBA8 rows (bottom row first) from a target.</summary>
    void ReadPixels(GpuTarget t, int x, int y, int width, int height, Span<byte> rgba);

    // ---- state and drawing ----
    void SetState(in RenderState s);
    void DrawIndexed(GpuVertexArray v, int firstIndex, int indexCount, int instanceCount, Topology topology = Topology.Triangles);
    /// <summary>Draws without vertex input; vertex shaders build positions from gl_VertexID.</summary>
    void DrawProcedural(Topology topology, int vertexCount, int instanceCount);
    void Dispatch(int groupsX, int groupsY, int groupsZ);
    void MemoryBarrier(BarrierFlags flags);
    void PushDebugGroup(string name);
    void PopDebugGroup();
    /// <summary>Starts timing the GPU work that follows in timer <paramref name="slot"/> (0 up to 1023); one timer
    /// runs at a time. Devices without timers ignore it.</summary>
    void BeginTimer(int slot);
    void EndTimer();
    /// <summary>The GPU time in ms a timer measured, waiting for it if the work is still queued; false when the slot
    /// never ran.</summary>
    bool ReadTimer(int slot, out double milliseconds);
    /// <summary>Waits for the GPU (tests and benchmarks).</summary>
    void Finish();
    /// <summary>Hands the work queued so far to the GPU without waiting for it.</summary>
    void Flush();

    /// <summary>Draw calls and triangles since the last <see cref="ResetCounters"/>.</summary>
    int DrawCalls { get; }
    long Triangles { get; }
    void ResetCounters();
}
