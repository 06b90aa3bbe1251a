using System;

namespace Engine;

/// <summary>
/// The deferred path: opaque surfaces go into a G-buffer (diffuse colour + occlusion, specular colour + smoothness,
/// world normal, emission), then one full-screen pass lights them with the lit shader's own lighting and keeps the
/// sky's reflection in an image of its own. Everything after the opaque objects is shared with the forward path.
/// </summary>
internal static partial class ForwardRenderer
{
    const string LightingShader = "Hidden/DeferredLighting";

    /// <summary>Replaces the lighting shader (tests of a shader that does not compile).</summary>
    internal static Shader? lightingShaderOverride;

    static ShaderProgram? LightingProgram() => (lightingShaderOverride ?? Shader.Find(LightingShader))?.GetProgram(0);

    /// <summary>Whether a camera asking for the deferred path gets it: the device must offer it and the lighting
    /// shader must compile (a failure is logged once, and cameras draw forward).</summary>
    internal static bool CanDrawDeferred(IGraphicsDevice dev) => dev.Capabilities.DeferredShading && LightingProgram() != null;

    /// <summary>The material's G-buffer program on the deferred path, or null where it draws forward.</summary>
    static ShaderProgram? GBufferProgram(Material m)
    {
        int pass = m.Shader.gbufferPass;
        return pass < 0 ? null : m.GetProgram(pass);
    }

    static void EnsureGBuffer(IGraphicsDevice dev, HdrTarget t)
    {
        if (t.GAlbedo.Valid) return;
        int w = t.Width, h = t.Height;
        t.GAlbedo = dev.CreateTexture(new TextureDesc { Width = w, Height = h, MipLevels = 1, Format = GpuFormat.RGBA8, DebugName = "g-buffer albedo" });
        t.GSpecular = dev.CreateTexture(new TextureDesc { Width = w, Height = h, MipLevels = 1, Format = GpuFormat.RGBA8, DebugName = "g-buffer specular" });
        t.GNormal = dev.CreateTexture(new TextureDesc { Width = w, Height = h, MipLevels = 1, Format = GpuFormat.RGBA16F, DebugName = "g-buffer normal" });
        t.GEmission = dev.CreateTexture(new TextureDesc { Width = w, Height = h, MipLevels = 1, Format = GpuFormat.RGBA16F, DebugName = "g-buffer emission" });
        t.EnvSpecular = dev.CreateTexture(new TextureDesc { Width = w, Height = h, MipLevels = 1, Format = GpuFormat.RGBA16F, DebugName = "environment specular" });
        var point = new SamplerDesc { Filter = FilterMode.Point, Wrap = TextureWrap.Clamp };
        dev.SetSampler(t.GAlbedo, point);
        dev.SetSampler(t.GSpecular, point);
        dev.SetSampler(t.GNormal, point);
        dev.SetSampler(t.GEmission, point);
        dev.SetSampler(t.EnvSpecular, point);
        Span<GpuTexture> g = stackalloc GpuTexture[4] { t.GAlbedo, t.GSpecular, t.GNormal, t.GEmission };
        t.GBufferTarget = dev.CreateTarget(g, t.Depth);
        Span<GpuTexture> lit = stackalloc GpuTexture[2] { t.Color, t.EnvSpecular };
        t.LightingTarget = dev.CreateTarget(lit, t.Depth);
        Span<GpuTexture> env = stackalloc GpuTexture[1] { t.EnvSpecular };
        t.EnvTarget = dev.CreateTarget(env, default);
    }

    static void DestroyGBuffer(IGraphicsDevice dev, HdrTarget t)
    {
        if (!t.GAlbedo.Valid) return;
        dev.DestroyTarget(t.GBufferTarget);
        dev.DestroyTarget(t.LightingTarget);
        dev.DestroyTarget(t.EnvTarget);
        dev.DestroyTexture(t.GAlbedo);
        dev.DestroyTexture(t.GSpecular);
        dev.DestroyTexture(t.GNormal);
        dev.DestroyTexture(t.GEmission);
        dev.DestroyTexture(t.EnvSpecular);
        t.GAlbedo = t.GSpecular = t.GNormal = t.GEmission = t.EnvSpecular = default;
        t.GBufferTarget = t.LightingTarget = t.EnvTarget = default;
    }

    /// <summary>
    /// Opaque objects into the G-buffer (depth pre-pass first), lit in one pass into the camera's image, then the
    /// opaque objects whose shaders have no G-buffer pass, drawn forward over it.
    /// </summary>
    static void DrawOpaqueDeferred(IGraphicsDevice dev, HdrTarget hdr, bool clearColor, Color clear, bool clearDepth)
    {
        EnsureGBuffer(dev, hdr);
        dev.BindTarget(hdr.GBufferTarget, 0, 0, hdr.Width, hdr.Height);
        dev.Clear(true, new Color(0, 0, 0, 0), clearDepth); // zero alpha in emission: no surface
        PassTimes.Begin(dev, FramePass.DepthPrepass);
        DrawDepthPrepass(dev);
        PassTimes.End(dev);
        PassTimes.Begin(dev, FramePass.Opaque);
        DrawItems(dev, _opaque, _opaqueCount, GBufferItems);
        PassTimes.End(dev);

        PassTimes.Begin(dev, FramePass.DeferredLighting);
        CopyDepth(dev, hdr);
        dev.BindTarget(hdr.EnvTarget, 0, 0, hdr.Width, hdr.Height);
        dev.Clear(true, Color.Black, false);
        dev.BindTarget(hdr.Target, 0, 0, hdr.Width, hdr.Height);
        if (clearColor) dev.Clear(true, clear, false);

        var prog = LightingProgram();
        if (prog != null)
        {
            dev.BindTarget(hdr.LightingTarget, 0, 0, hdr.Width, hdr.Height);
            var state = RenderState.FullScreen;
            state.DepthTest = CompareFunc.Greater; // the pass lies at the far plane: only pixels with a surface are shaded
            dev.SetState(state);
            dev.UseProgram(prog.Program);
            dev.BindTexture(0, hdr.GAlbedo);
            dev.BindTexture(1, hdr.GSpecular);
            dev.BindTexture(2, hdr.GNormal);
            dev.BindTexture(3, hdr.GEmission);
            dev.BindTexture(4, hdr.DepthCopy);
            dev.DrawProcedural(Topology.Triangles, 3, 1);
            dev.BindTarget(hdr.Target, 0, 0, hdr.Width, hdr.Height);
        }
        PassTimes.End(dev);
        PassTimes.Begin(dev, FramePass.Opaque);
        if (DrawItems(dev, _opaque, _opaqueCount, ForwardItems) > 0) _depthCopyCurrent = false;
        PassTimes.End(dev);
    }
}
