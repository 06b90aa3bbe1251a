using System;
using System.Collections.Generic;
using System.Numerics;
using Silk.NET.OpenGL;

namespace Engine;

public sealed unsafe partial class GlGraphicsDevice
{
    // ---- programs ----

    public GpuProgram CreateProgram(string name, ReadOnlySpan<ShaderStageSource> stages)
    {
        uint program = _gl.CreateProgram();
        var shaders = new List<uint>();
        try
        {
            foreach (var s in stages)
            {
                var type = s.Stage switch
                {
                    ShaderStage.Vertex => Silk.NET.OpenGL.ShaderType.VertexShader,
                    ShaderStage.Fragment => Silk.NET.OpenGL.ShaderType.FragmentShader,
                    _ => Silk.NET.OpenGL.ShaderType.ComputeShader,
                };
                uint sh = _gl.CreateShader(type);
                shaders.Add(sh);
                _gl.ShaderSource(sh, s.Source);
                _gl.CompileShader(sh);
                _gl.GetShader(sh, ShaderParameterName.CompileStatus, out int ok);
                if (ok == 0)
                    throw new ShaderCompileException($"shader '{name}' ({s.Stage}) does not compile:\n{_gl.GetShaderInfoLog(sh)}");
                _gl.AttachShader(program, sh);
            }
            _gl.LinkProgram(program);
            _gl.GetProgram(program, ProgramPropertyARB.LinkStatus, out int linked);
            if (linked == 0)
                throw new ShaderCompileException($"shader '{name}' does not link:\n{_gl.GetProgramInfoLog(program)}");
            Label(ObjectIdentifier.Program, program, name);
            AssignSamplerUnits(program);
            return new GpuProgram(program);
        }
        catch
        {
            _gl.DeleteProgram(program);
            throw;
        }
        finally
        {
            foreach (var sh in shaders) { _gl.DetachShader(program, sh); _gl.DeleteShader(sh); }
        }
    }

    static UniformType Map(Silk.NET.OpenGL.UniformType t) => t switch
    {
        Silk.NET.OpenGL.UniformType.Float => UniformType.Float,
        Silk.NET.OpenGL.UniformType.FloatVec2 => UniformType.Vec2,
        Silk.NET.OpenGL.UniformType.FloatVec3 => UniformType.Vec3,
        Silk.NET.OpenGL.UniformType.FloatVec4 => UniformType.Vec4,
        Silk.NET.OpenGL.UniformType.Int or Silk.NET.OpenGL.UniformType.Bool => UniformType.Int,
        Silk.NET.OpenGL.UniformType.FloatMat4 => UniformType.Mat4,
        Silk.NET.OpenGL.UniformType.Sampler2D => UniformType.Sampler2D,
        Silk.NET.OpenGL.UniformType.SamplerCube => UniformType.SamplerCube,
        Silk.NET.OpenGL.UniformType.Sampler2DShadow => UniformType.Sampler2DShadow,
        (Silk.NET.OpenGL.UniformType)GLEnum.Image2D => UniformType.Image2D,
        _ => UniformType.Other,
    };

    static bool IsSampler(UniformType t) => t is UniformType.Sampler2D or UniformType.SamplerCube or UniformType.Sampler2DShadow;

    /// <summary>Samplers with an explicit binding above 0 keep it; the others get free units from 0 up.</summary>
    void AssignSamplerUnits(uint program)
    {
        var all = ReadUniforms(program);
        var used = new HashSet<int>();
        foreach (var u in all)
            if (IsSampler(u.Type) || u.Type == UniformType.Image2D)
            {
                _gl.GetUniform(program, u.Location, out int unit);
                if (unit > 0) used.Add(unit);
            }
        int next = 0;
        foreach (var u in all)
        {
            if (!IsSampler(u.Type)) continue;
            _gl.GetUniform(program, u.Location, out int unit);
            if (unit > 0) continue;
            while (used.Contains(next)) next++;
            _gl.ProgramUniform1(program, u.Location, next);
            used.Add(next);
        }
    }

    List<UniformInfo> ReadUniforms(uint program)
    {
        var list = new List<UniformInfo>();
        _gl.GetProgram(program, ProgramPropertyARB.ActiveUniforms, out int count);
        for (uint i = 0; i < count; i++)
        {
            string name = _gl.GetActiveUniform(program, i, out int size, out Silk.NET.OpenGL.UniformType type);
            int loc = _gl.GetUniformLocation(program, name);
            if (loc < 0) continue; // a member of a uniform block
            if (name.EndsWith("[0]", StringComparison.Ordinal)) name = name[..^3];
            var t = Map(type);
            int unit = -1;
            if (IsSampler(t) || t == UniformType.Image2D) _gl.GetUniform(program, loc, out unit);
            list.Add(new UniformInfo(name, loc, t, size, unit));
        }
        return list;
    }

    public UniformInfo[] GetUniforms(GpuProgram p) => ReadUniforms(p.Id).ToArray();

    public void UseProgram(GpuProgram p)
    {
        if (_program == p.Id) return;
        _program = p.Id;
        _gl.UseProgram(p.Id);
    }

    public void SetUniform(int location, float v) { if (location >= 0) _gl.Uniform1(location, v); }
    public void SetUniform(int location, int v) { if (location >= 0) _gl.Uniform1(location, v); }
    public void SetUniform(int location, Vector4 v) { if (location >= 0) _gl.Uniform4(location, v.X, v.Y, v.Z, v.W); }

    public void SetUniform(int location, in Matrix4x4 m)
    {
        if (location < 0) return;
        // System.Numerics rows are GLSL columns: with row vectors, v * M in C# is M^T * v in GLSL, so no transpose
        fixed (Matrix4x4* p = &m) _gl.UniformMatrix4(location, 1, false, (float*)p);
    }

    public void DestroyProgram(GpuProgram p)
    {
        if (!p.Valid) return;
        _gl.DeleteProgram(p.Id);
        if (_program == p.Id) _program = uint.MaxValue;
    }

    // ---- binding ----

    public void BindTexture(int unit, GpuTexture t)
    {
        if (_units[unit] == t.Id) return;
        _units[unit] = t.Id;
        _gl.BindTextureUnit((uint)unit, t.Id);
    }

    public void BindImage(int unit, GpuTexture t, int level, ImageAccess access, GpuFormat format)
    {
        var a = access switch { ImageAccess.Read => BufferAccessARB.ReadOnly, ImageAccess.Write => BufferAccessARB.WriteOnly, _ => BufferAccessARB.ReadWrite };
        var info = Info(t);
        _gl.BindImageTexture((uint)unit, t.Id, level, info.Shape == TextureShape.Cube, 0, a, (InternalFormat)Sized(format));
    }

    public void BindUniformBuffer(int binding, GpuBuffer b, int offsetBytes, int sizeBytes) =>
        _gl.BindBufferRange(BufferTargetARB.UniformBuffer, (uint)binding, b.Id, offsetBytes, (nuint)sizeBytes);

    public void BindStorageBuffer(int binding, GpuBuffer b, int offsetBytes, int sizeBytes) =>
        _gl.BindBufferRange(BufferTargetARB.ShaderStorageBuffer, (uint)binding, b.Id, offsetBytes, (nuint)sizeBytes);

    // ---- targets ----

    public GpuTarget CreateTarget(ReadOnlySpan<GpuTexture> colors, GpuTexture depth, int level = 0)
    {
        uint fb;
        _gl.CreateFramebuffers(1, &fb);
        var buffers = stackalloc GLEnum[Math.Max(1, colors.Length)];
        for (int i = 0; i < colors.Length; i++)
        {
            _gl.NamedFramebufferTexture(fb, FramebufferAttachment.ColorAttachment0 + i, colors[i].Id, level);
            buffers[i] = GLEnum.ColorAttachment0 + i;
        }
        if (depth.Valid)
        {
            var att = Info(depth).Format == GpuFormat.Depth24Stencil8 ? FramebufferAttachment.DepthStencilAttachment : FramebufferAttachment.DepthAttachment;
            _gl.NamedFramebufferTexture(fb, att, depth.Id, 0);
        }
        if (colors.Length == 0) _gl.NamedFramebufferDrawBuffer(fb, ColorBuffer.None);
        else _gl.NamedFramebufferDrawBuffers(fb, (uint)colors.Length, buffers);
        var status = _gl.CheckNamedFramebufferStatus(fb, FramebufferTarget.Framebuffer);
        if (status != GLEnum.FramebufferComplete)
        {
            _gl.DeleteFramebuffers(1, &fb);
            throw new InvalidOperationException($"render target is incomplete ({status})");
        }
        return new GpuTarget(fb);
    }

    public void DestroyTarget(GpuTarget t)
    {
        if (t.IsWindow) return;
        uint id = t.Id;
        _gl.DeleteFramebuffers(1, &id);
        if (_target == id) _target = uint.MaxValue;
    }

    public void BindTarget(GpuTarget t, int x, int y, int width, int height)
    {
        if (_target != t.Id)
        {
            _target = t.Id;
            _gl.BindFramebuffer(FramebufferTarget.Framebuffer, t.Id);
        }
        if (x != _vx || y != _vy || width != _vw || height != _vh)
        {
            _vx = x; _vy = y; _vw = width; _vh = height;
            _gl.Viewport(x, y, (uint)width, (uint)height);
        }
    }

    public void Clear(bool color, Color c, bool depth, float depthValue = 1f)
    {
        ClearBufferMask mask = 0;
        if (color)
        {
            _gl.ColorMask(true, true, true, true);
            _gl.ClearColor(c.R, c.G, c.B, c.A);
            mask |= ClearBufferMask.ColorBufferBit;
        }
        if (depth)
        {
            _gl.DepthMask(true);
            _gl.ClearDepth(depthValue);
            mask |= ClearBufferMask.DepthBufferBit | ClearBufferMask.StencilBufferBit;
        }
        _gl.Disable(EnableCap.ScissorTest);
        if (mask != 0) _gl.Clear(mask);
        _stateKnown = false; // the masks were touched
    }

    public void ReadPixels(GpuTarget t, int x, int y, int width, int height, Span<byte> rgba)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException("read-back buffer smaller than the region");
        _gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, t.Id);
        fixed (byte* p = rgba)
            _gl.ReadPixels(x, y, (uint)width, (uint)height, PixelFormat.Rgba, PixelType.UnsignedByte, p);
    }

    // ---- state ----

    public void SetState(in RenderState s)
    {
        if (_stateKnown && s.Equals(_state)) return;
        bool all = !_stateKnown;
        var o = _state;
        if (all || s.Blend != o.Blend)
        {
            if (s.Blend == BlendMode.Off) _gl.Disable(EnableCap.Blend);
            else
            {
                _gl.Enable(EnableCap.Blend);
                switch (s.Blend)
                {
                    case BlendMode.Alpha:
                        _gl.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
                        break;
                    case BlendMode.Premultiplied:
                        _gl.BlendFunc(BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
                        break;
                    case BlendMode.Additive:
                        _gl.BlendFunc(BlendingFactor.One, BlendingFactor.One);
                        break;
                    case BlendMode.Multiply:
                        _gl.BlendFuncSeparate(BlendingFactor.DstColor, BlendingFactor.Zero, BlendingFactor.Zero, BlendingFactor.One);
                        break;
                }
            }
        }
        if (all || s.DepthTest != o.DepthTest || s.DepthWrite != o.DepthWrite)
        {
            if (s.DepthTest == CompareFunc.Always && !s.DepthWrite) _gl.Disable(EnableCap.DepthTest);
            else
            {
                _gl.Enable(EnableCap.DepthTest);
                _gl.DepthFunc(s.DepthTest switch
                {
                    CompareFunc.Less => DepthFunction.Less,
                    CompareFunc.LessEqual => DepthFunction.Lequal,
                    CompareFunc.Equal => DepthFunction.Equal,
                    CompareFunc.GreaterEqual => DepthFunction.Gequal,
                    CompareFunc.Greater => DepthFunction.Greater,
                    CompareFunc.Never => DepthFunction.Never,
                    _ => DepthFunction.Always,
                });
            }
            _gl.DepthMask(s.DepthWrite);
        }
        if (all || s.Cull != o.Cull)
        {
            if (s.Cull == CullMode.Off) _gl.Disable(EnableCap.CullFace);
            else
            {
                _gl.Enable(EnableCap.CullFace);
                _gl.CullFace(s.Cull == CullMode.Back ? TriangleFace.Back : TriangleFace.Front);
            }
        }
        if (all || s.ColorWrite != o.ColorWrite) _gl.ColorMask(s.ColorWrite, s.ColorWrite, s.ColorWrite, s.ColorWrite);
        if (all || s.DepthBiasFactor != o.DepthBiasFactor || s.DepthBiasUnits != o.DepthBiasUnits)
        {
            if (s.DepthBiasFactor == 0 && s.DepthBiasUnits == 0) _gl.Disable(EnableCap.PolygonOffsetFill);
            else
            {
                _gl.Enable(EnableCap.PolygonOffsetFill);
                _gl.PolygonOffset(s.DepthBiasFactor, s.DepthBiasUnits);
            }
        }
        _state = s;
        _stateKnown = true;
    }

    static Silk.NET.OpenGL.PrimitiveType Mode(Topology t) => t switch
    {
        Topology.TriangleStrip => Silk.NET.OpenGL.PrimitiveType.TriangleStrip,
        Topology.Lines => Silk.NET.OpenGL.PrimitiveType.Lines,
        Topology.Points => Silk.NET.OpenGL.PrimitiveType.Points,
        _ => Silk.NET.OpenGL.PrimitiveType.Triangles,
    };

    void BindVao(uint id)
    {
        if (_vao == id) return;
        _vao = id;
        _gl.BindVertexArray(id);
    }

    public void DrawIndexed(GpuVertexArray v, int firstIndex, int indexCount, int instanceCount, Topology topology = Topology.Triangles)
    {
        if (indexCount <= 0 || instanceCount <= 0) return;
        BindVao(v.Id);
        _gl.DrawElementsInstanced(Mode(topology), (uint)indexCount, DrawElementsType.UnsignedInt, (void*)(firstIndex * 4), (uint)instanceCount);
        DrawCalls++;
        if (topology == Topology.Triangles) Triangles += (long)(indexCount / 3) * instanceCount;
    }

    public void DrawProcedural(Topology topology, int vertexCount, int instanceCount)
    {
        if (vertexCount <= 0 || instanceCount <= 0) return;
        BindVao(_emptyVao);
        _gl.DrawArraysInstanced(Mode(topology), 0, (uint)vertexCount, (uint)instanceCount);
        DrawCalls++;
    }

    public void Dispatch(int groupsX, int groupsY, int groupsZ) => _gl.DispatchCompute((uint)groupsX, (uint)groupsY, (uint)groupsZ);

    public void MemoryBarrier(BarrierFlags flags)
    {
        MemoryBarrierMask m = 0;
        if ((flags & BarrierFlags.ShaderImageAccess) != 0) m |= MemoryBarrierMask.ShaderImageAccessBarrierBit;
        if ((flags & BarrierFlags.TextureFetch) != 0) m |= MemoryBarrierMask.TextureFetchBarrierBit;
        if ((flags & BarrierFlags.ShaderStorage) != 0) m |= MemoryBarrierMask.ShaderStorageBarrierBit;
        if ((flags & BarrierFlags.Framebuffer) != 0) m |= MemoryBarrierMask.FramebufferBarrierBit;
        if ((flags & BarrierFlags.TextureUpdate) != 0) m |= MemoryBarrierMask.TextureUpdateBarrierBit;
        if (m == 0) return;
        // a software rasteriser waits here for all queued work, whatever the kinds: callers issue as few as they can
        memoryBarriers++;
        _gl.MemoryBarrier(m);
    }

    public void PushDebugGroup(string name) => _gl.PushDebugGroup(DebugSource.DebugSourceApplication, 0, (uint)name.Length, name);
    public void PopDebugGroup() => _gl.PopDebugGroup();

    // time-elapsed queries, made the first time a slot is used
    readonly uint[] _timers = new uint[1024];
    readonly bool[] _timerRan = new bool[1024];

    public void BeginTimer(int slot)
    {
        if ((uint)slot >= _timers.Length) throw new ArgumentOutOfRangeException(nameof(slot));
        if (_timers[slot] == 0) _timers[slot] = _gl.GenQuery();
        // a software rasteriser times a query from its threads' own progress: without a flush the tail of the
        // work before would be counted here
        _gl.Flush();
        _gl.BeginQuery(QueryTarget.TimeElapsed, _timers[slot]);
        _timerRan[slot] = true;
    }

    public void EndTimer() => _gl.EndQuery(QueryTarget.TimeElapsed);

    public bool ReadTimer(int slot, out double milliseconds)
    {
        milliseconds = 0;
        if ((uint)slot >= _timers.Length || !_timerRan[slot]) return false;
        _gl.GetQueryObject(_timers[slot], QueryObjectParameterName.Result, out ulong ns);
        milliseconds = ns / 1e6;
        return true;
    }
    public void Finish() => _gl.Finish();
    public void Flush() => _gl.Flush();
    public void ResetCounters() { DrawCalls = 0; Triangles = 0; }
}
