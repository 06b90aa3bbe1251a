using System;
using System.Collections.Generic;
using System.Numerics;
using Silk.NET.OpenGL;

namespace Engine;

/// <summary>
/// The OpenGL 4.5 core device (direct state access), with the left-handed, zero-to-one depth convention set through
/// clip control and clockwise front faces. Keeps a small state cache so repeated binds cost nothing.
/// </summary>
public sealed unsafe partial class GlGraphicsDevice : IGraphicsDevice
{
    readonly GL _gl;
    int _width, _height;
    readonly uint _emptyVao;

    struct TexInfo
    {
        public TextureShape Shape;
        public GpuFormat Format;
        public int Width, Height, Levels;
    }

    readonly Dictionary<uint, TexInfo> _textures = new();

    // state cache; invalid values force the next call through
    uint _program = uint.MaxValue, _vao = uint.MaxValue, _target = uint.MaxValue;
    int _vx = -1, _vy = -1, _vw = -1, _vh = -1;
    readonly uint[] _units = new uint[32];
    RenderState _state;
    bool _stateKnown;

    public GlGraphicsDevice(GL gl, int windowWidth, int windowHeight)
    {
        _gl = gl;
        _width = windowWidth;
        _height = windowHeight;
        gl.GetInteger(GetPName.MajorVersion, out int major);
        gl.GetInteger(GetPName.MinorVersion, out int minor);
        if (major < 4 || (major == 4 && minor < 5))
            throw new PlatformNotSupportedException($"the renderer needs OpenGL 4.5 (direct state access, clip control); the driver offers {major}.{minor}");
        gl.GetInteger(GetPName.MaxTextureSize, out int maxTex);
        string renderer = gl.GetStringS(StringName.Renderer) ?? "?";
        bool software = renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
                        renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
                        renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase);
        Capabilities = new DeviceCapabilities(true, true, true, true, true, maxTex, renderer, software) { DeferredShading = true };
        if (software) NativeHeap.KeepFreedMemory(256 << 20);

        gl.ClipControl(ClipControlOrigin.LowerLeft, ClipControlDepth.ZeroToOne);
        gl.FrontFace(FrontFaceDirection.CW);
        gl.Enable(EnableCap.TextureCubeMapSeamless);
        gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
        gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
        // what a mesh without colours or normals reads
        gl.VertexAttrib4(3, 1f, 1f, 1f, 1f);
        gl.VertexAttrib4(1, 0f, 1f, 0f, 0f);
        _emptyVao = gl.CreateVertexArray();
        ResetStateCache();
    }

    public bool IsReal => true;
    /// <summary>What the context offers; tests narrow it to see the fallbacks.</summary>
    public DeviceCapabilities Capabilities { get; internal set; }
    public int WindowWidth => _width;
    public int WindowHeight => _height;
    public int DrawCalls { get; private set; }
    public long Triangles { get; private set; }
    public GL Gl => _gl;

    public void SetWindowSize(int width, int height)
    {
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
    }

    /// <summary>Forgets the cached state (after someone drew with raw GL calls).</summary>
    public void ResetStateCache()
    {
        _program = _vao = _target = uint.MaxValue;
        _vx = _vy = _vw = _vh = -1;
        Array.Fill(_units, uint.MaxValue);
        _stateKnown = false;
    }

    // ---- textures ----

    static SizedInternalFormat Sized(GpuFormat f) => f switch
    {
        GpuFormat.RGBA8 => SizedInternalFormat.Rgba8,
        GpuFormat.RGBA8Srgb => SizedInternalFormat.Srgb8Alpha8,
        GpuFormat.RGBA16F => SizedInternalFormat.Rgba16f,
        GpuFormat.RGBA32F => SizedInternalFormat.Rgba32f,
        GpuFormat.RG16F => SizedInternalFormat.RG16f,
        GpuFormat.R16F => SizedInternalFormat.R16f,
        GpuFormat.R32F => SizedInternalFormat.R32f,
        GpuFormat.R8 => SizedInternalFormat.R8,
        GpuFormat.RG8 => SizedInternalFormat.RG8,
        GpuFormat.Depth24Stencil8 => SizedInternalFormat.Depth24Stencil8,
        GpuFormat.Depth32F => SizedInternalFormat.DepthComponent32f,
        _ => throw new ArgumentOutOfRangeException(nameof(f)),
    };

    static bool IsDepth(GpuFormat f) => f is GpuFormat.Depth24Stencil8 or GpuFormat.Depth32F;

    public GpuTexture CreateTexture(in TextureDesc d)
    {
        if (d.Width <= 0 || d.Height <= 0) throw new ArgumentException($"texture size {d.Width}x{d.Height} must be positive");
        int levels = d.MipLevels <= 0 ? TextureDesc.FullChain(d.Width, d.Height) : Math.Min(d.MipLevels, TextureDesc.FullChain(d.Width, d.Height));
        var target = d.Shape == TextureShape.Cube ? TextureTarget.TextureCubeMap : TextureTarget.Texture2D;
        uint id;
        _gl.CreateTextures(target, 1, &id);
        _gl.TextureStorage2D(id, (uint)levels, Sized(d.Format), (uint)d.Width, (uint)d.Height);
        if (!string.IsNullOrEmpty(d.DebugName)) Label(ObjectIdentifier.Texture, id, d.DebugName);
        _textures[id] = new TexInfo { Shape = d.Shape, Format = d.Format, Width = d.Width, Height = d.Height, Levels = levels };
        var s = new SamplerDesc { Filter = levels > 1 ? FilterMode.Trilinear : FilterMode.Bilinear, Wrap = TextureWrap.Clamp };
        SetSampler(new GpuTexture(id), s);
        return new GpuTexture(id);
    }

    void Label(ObjectIdentifier kind, uint id, string name)
    {
        _gl.ObjectLabel(kind, id, (uint)name.Length, name);
    }

    TexInfo Info(GpuTexture t) =>
        _textures.TryGetValue(t.Id, out var i) ? i : throw new ArgumentException($"texture {t.Id} does not exist on this device");

    public void UploadTexture(GpuTexture t, int level, int face, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException("pixel data smaller than the region");
        Upload(t, level, face, x, y, width, height, PixelType.UnsignedByte, rgba.Length, ref System.Runtime.InteropServices.MemoryMarshal.GetReference(rgba));
    }

    public void UploadTexture(GpuTexture t, int level, int face, int x, int y, int width, int height, ReadOnlySpan<float> rgba)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException("pixel data smaller than the region");
        fixed (float* p = rgba)
            UploadRaw(t, level, face, x, y, width, height, PixelType.Float, p);
    }

    void Upload(GpuTexture t, int level, int face, int x, int y, int w, int h, PixelType type, int len, ref byte first)
    {
        fixed (byte* p = &first) UploadRaw(t, level, face, x, y, w, h, type, p);
    }

    void UploadRaw(GpuTexture t, int level, int face, int x, int y, int w, int h, PixelType type, void* p)
    {
        var info = Info(t);
        if (info.Shape == TextureShape.Cube)
            _gl.TextureSubImage3D(t.Id, level, x, y, face, (uint)w, (uint)h, 1, PixelFormat.Rgba, type, p);
        else
            _gl.TextureSubImage2D(t.Id, level, x, y, (uint)w, (uint)h, PixelFormat.Rgba, type, p);
    }

    public void GenerateMipmaps(GpuTexture t)
    {
        if (Info(t).Levels > 1) _gl.GenerateTextureMipmap(t.Id);
    }

    public void SetSampler(GpuTexture t, in SamplerDesc s)
    {
        var info = Info(t);
        bool mips = info.Levels > 1;
        int min, mag;
        switch (s.Filter)
        {
            case FilterMode.Point: min = mips ? (int)GLEnum.NearestMipmapNearest : (int)GLEnum.Nearest; mag = (int)GLEnum.Nearest; break;
            case FilterMode.Bilinear: min = mips ? (int)GLEnum.LinearMipmapNearest : (int)GLEnum.Linear; mag = (int)GLEnum.Linear; break;
            default: min = mips ? (int)GLEnum.LinearMipmapLinear : (int)GLEnum.Linear; mag = (int)GLEnum.Linear; break;
        }
        if (IsDepth(info.Format) && !s.DepthCompare) { min = (int)GLEnum.Nearest; mag = (int)GLEnum.Nearest; }
        _gl.TextureParameter(t.Id, TextureParameterName.TextureMinFilter, min);
        _gl.TextureParameter(t.Id, TextureParameterName.TextureMagFilter, mag);
        int wrap = s.Wrap switch
        {
            TextureWrap.Repeat => (int)GLEnum.Repeat,
            TextureWrap.Mirror => (int)GLEnum.MirroredRepeat,
            _ => (int)GLEnum.ClampToEdge,
        };
        if (s.DepthCompare)
        {
            // beside the map reads as the far plane, so nothing there is in shadow
            wrap = (int)GLEnum.ClampToBorder;
            Span<float> far = stackalloc float[4] { 1f, 1f, 1f, 1f };
            _gl.TextureParameter(t.Id, TextureParameterName.TextureBorderColor, far);
        }
        _gl.TextureParameter(t.Id, TextureParameterName.TextureWrapS, wrap);
        _gl.TextureParameter(t.Id, TextureParameterName.TextureWrapT, wrap);
        _gl.TextureParameter(t.Id, TextureParameterName.TextureWrapR, wrap);
        if (IsDepth(info.Format))
        {
            _gl.TextureParameter(t.Id, TextureParameterName.TextureCompareMode,
                s.DepthCompare ? (int)GLEnum.CompareRefToTexture : (int)GLEnum.None);
            _gl.TextureParameter(t.Id, TextureParameterName.TextureCompareFunc, (int)GLEnum.Lequal);
        }
        // a software rasteriser pays for every extra tap on the CPU
        if (s.Anisotropy > 1 && !Capabilities.Software) _gl.TextureParameter(t.Id, (TextureParameterName)GLEnum.TextureMaxAnisotropy, (float)s.Anisotropy);
    }

    /// <summary>Memory barriers issued so far (tests check where the renderer pays for them).</summary>
    internal int memoryBarriers;

    /// <summary>A texel-for-texel copy. On a software rasteriser it runs on this thread, after every queued draw into
    /// either image is finished.</summary>
    public void CopyTexture(GpuTexture src, int srcLevel, int srcFace, GpuTexture dst, int dstLevel, int dstFace, int width, int height)
    {
        var si = Info(src); var di = Info(dst);
        _gl.CopyImageSubData(src.Id, si.Shape == TextureShape.Cube ? CopyImageSubDataTarget.TextureCubeMap : CopyImageSubDataTarget.Texture2D,
            srcLevel, 0, 0, srcFace,
            dst.Id, di.Shape == TextureShape.Cube ? CopyImageSubDataTarget.TextureCubeMap : CopyImageSubDataTarget.Texture2D,
            dstLevel, 0, 0, dstFace, (uint)width, (uint)height, 1);
    }

    public void ReadTexture(GpuTexture t, int level, Span<float> rgba)
    {
        var info = Info(t);
        int w = Math.Max(1, info.Width >> level), h = Math.Max(1, info.Height >> level);
        int faces = info.Shape == TextureShape.Cube ? 6 : 1;
        if (rgba.Length < w * h * 4 * faces) throw new ArgumentException("read-back buffer smaller than the texture level");
        fixed (float* p = rgba)
            _gl.GetTextureImage(t.Id, level, PixelFormat.Rgba, PixelType.Float, (uint)(rgba.Length * 4), p);
    }

    public void DestroyTexture(GpuTexture t)
    {
        if (!t.Valid || !_textures.Remove(t.Id)) return;
        uint id = t.Id;
        _gl.DeleteTextures(1, &id);
        for (int i = 0; i < _units.Length; i++) if (_units[i] == id) _units[i] = uint.MaxValue;
    }

    // ---- buffers ----

    public GpuBuffer CreateBuffer(int sizeBytes, BufferUsage usage)
    {
        if (sizeBytes <= 0) throw new ArgumentException("buffer size must be positive");
        uint id;
        _gl.CreateBuffers(1, &id);
        _gl.NamedBufferStorage(id, (nuint)sizeBytes, null, BufferStorageMask.DynamicStorageBit);
        return new GpuBuffer(id);
    }

    public void UpdateBuffer<T>(GpuBuffer b, int offsetBytes, ReadOnlySpan<T> data) where T : unmanaged
    {
        if (data.Length == 0) return;
        fixed (T* p = data)
            _gl.NamedBufferSubData(b.Id, offsetBytes, (nuint)(data.Length * sizeof(T)), p);
    }

    public void DestroyBuffer(GpuBuffer b)
    {
        if (!b.Valid) return;
        uint id = b.Id;
        _gl.DeleteBuffers(1, &id);
    }

    public GpuVertexArray CreateVertexArray(GpuBuffer vertices, int stride, ReadOnlySpan<VertexAttribute> attributes, GpuBuffer indices)
    {
        uint vao;
        _gl.CreateVertexArrays(1, &vao);
        _gl.VertexArrayVertexBuffer(vao, 0, vertices.Id, 0, (uint)stride);
        foreach (var a in attributes)
        {
            _gl.EnableVertexArrayAttrib(vao, (uint)a.Location);
            bool norm = a.Type == VertexAttribType.UNorm8;
            _gl.VertexArrayAttribFormat(vao, (uint)a.Location, a.Components,
                norm ? Silk.NET.OpenGL.VertexAttribType.UnsignedByte : Silk.NET.OpenGL.VertexAttribType.Float, norm, (uint)a.Offset);
            _gl.VertexArrayAttribBinding(vao, (uint)a.Location, 0);
        }
        if (indices.Valid) _gl.VertexArrayElementBuffer(vao, indices.Id);
        return new GpuVertexArray(vao);
    }

    public void DestroyVertexArray(GpuVertexArray v)
    {
        if (!v.Valid) return;
        uint id = v.Id;
        _gl.DeleteVertexArrays(1, &id);
        if (_vao == id) _vao = uint.MaxValue;
    }

    public void Dispose()
    {
        // the context (and every object in it) goes away with the window
        _textures.Clear();
    }

}
