/*
 * Draws one camera into its HDR image and then carries that image to its destination. RenderCamera
 * is the spine: it builds the matrices, gathers and sorts the draw items, uploads instances,
 * particles and frame constants, then runs shadows, opaque objects, motion vectors, projectors,
 * sky, transparent objects and the extra passes in that order. The stages communicate through
 * static fields such as the item arrays, the upload count, the light matrix and the depth-copy
 * flag, so one camera must finish before the next begins. Resolve is a separate step that reads
 * the finished colour image.
 */
using System;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

internal static partial class ForwardRenderer
{
    /// <summary>
    /// Written by FitShadow and read by DrawShadows within the same camera; a camera without
    /// shadows leaves the previous value here, so read it only when shadows are on.
    /// </summary>
    static Matrix4x4 _lightViewProj;

    /// <summary>The world size of a shadow-map texel for the last camera drawn with sun shadows (tests).</summary>
    internal static float lastShadowTexel { get; private set; }

    /// <summary>
    /// firstToWindow matters only to clearing: it makes cameras that would keep the colour or depth
    /// already in the image clear it instead, because nothing has been drawn there yet.
    /// </summary>
    static void RenderCamera(IGraphicsDevice dev, Camera cam, HdrTarget hdr, bool firstToWindow)
    {
        var camPos = cam.Transform.Position;
        var view = cam.View;
        // Near is kept above zero and far above near, since a perspective projection divides by
        // their difference and rejects planes that are not positive.
        var proj = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(cam.FieldOfView * MathF.PI / 180f, hdr.Width / (float)hdr.Height,
            MathF.Max(1e-4f, cam.Near), MathF.Max(cam.Near + 1e-3f, cam.Far));
        // Row-vector convention: a point is multiplied from the left, so the view comes first and
        // the projection second. The shadow matrices below follow the same order.
        var viewProj = view * proj;
        Matrix4x4.Invert(viewProj, out var invViewProj);
        var frustum = Frustum.FromViewProjection(viewProj);

        // sun and its shadows
        var sun = Sun();
        // One flag decides the shadow work for the whole camera: fitting, caster collection, the
        // shadow pass and the shader constants all follow it, so they cannot disagree.
        bool shadows = sun != null && sun.Shadows != LightShadows.None && sun.ShadowStrength > 0 && SceneLighting.ShadowDistance > 0;
        // Points from the scene towards the sun, opposite to the light's forward axis; straight up
        // when there is no sun.
        Vector3 toSun = sun != null ? -Maths.SafeNormalize(sun.Transform.Forward) : Vector3.UnitY;
        var shadowFrustum = default(Frustum);
        // Stays identity without shadows. With them, x and y are scaled by 0.5 and moved by 0.5,
        // so clip -1 becomes 0 and clip 1 becomes 1, while depth passes through unchanged.
        var shadowMatrix = Matrix4x4.Identity;
        float texelWorld = 0;
        int shadowSize = SceneLighting.ShadowResolution;
        if (shadows)
        {
            FitShadow(cam, hdr, toSun, shadowSize, out _lightViewProj, out texelWorld);
            lastShadowTexel = texelWorld;
            shadowFrustum = Frustum.FromViewProjection(_lightViewProj);
            // clip space to texture space
            shadowMatrix = _lightViewProj * Matrix4x4.CreateScale(0.5f, 0.5f, 1f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0f);
        }

        // The flag says nothing about which image was copied, so it must be cleared for each
        // camera before anything calls CopyDepth.
        _depthCopyCurrent = false;
        bool deferred = cam.ActualRenderingPath == RenderingPath.Deferred;
        _tracksMotion = deferred || cam.WantsMotionVectors;
        // Besides returning the old matrix, this call records the current one for the next frame,
        // so an untracked camera has no history and starts again with zero camera motion.
        var previousViewProj = _tracksMotion ? PreviousViewProjection(cam, viewProj) : viewProj;

        BeginParts(dev);
        GatherPointLights(camPos);
        Collect(cam, frustum, shadowFrustum, shadows, camPos, deferred);
        // The three lists share one instance buffer. The count restarts here, and the buffer can
        // be filled only after all three have been sorted and given their instances.
        _uploadCount = 0;
        SortAndAssign(_opaque, _opaqueCount, OpaqueItems);
        SortAndAssign(_transparent, _transparentCount, TransparentItems);
        SortAndAssign(_casters, _casterCount, CasterItems);
        EnsureBuffer(dev, ref _instanceSsbo, ref _instanceCapacity, _uploadCount, Marshal.SizeOf<InstanceData>());
        dev.UpdateBuffer<InstanceData>(_instanceSsbo, 0, _upload.AsSpan(0, _uploadCount));
        dev.BindStorageBuffer(1, _instanceSsbo, 0, _instanceCapacity * Marshal.SizeOf<InstanceData>());
        // With no particles the block still runs while the buffer is not valid, because the
        // binding below is made for every camera.
        if (_particleCount > 0 || !_particleSsbo.Valid)
        {
            EnsureBuffer(dev, ref _particleSsbo, ref _particleCapacity, _particleCount, Marshal.SizeOf<ParticleData>());
            dev.UpdateBuffer<ParticleData>(_particleSsbo, 0, _particleUpload.AsSpan(0, _particleCount));
        }
        dev.BindStorageBuffer(2, _particleSsbo, 0, _particleCapacity * Marshal.SizeOf<ParticleData>());

        AssignLightTiles(dev, viewProj, frustum, hdr.Width, hdr.Height);

        // the frame's constants
        var sunColor = sun != null ? sun.Color.Linear * sun.Intensity : Color.Black;
        var top = SceneLighting.SkyTopColor.Linear;
        var horizon = SceneLighting.SkyHorizonColor.Linear;
        var ground = SceneLighting.GroundColor.Linear;
        _frame.View = view;
        _frame.Proj = proj;
        _frame.ViewProj = viewProj;
        _frame.InvViewProj = invViewProj;
        _frame.ShadowMatrix = shadowMatrix;
        // The spare w components carry separate values: game time here, a sun-present flag in
        // SunDir, and the shadow strength in SunColor, which is 0 when shadows are off.
        _frame.CameraPos = new Vector4(camPos, Clock.GameTime);
        _frame.SunDir = new Vector4(toSun, sun != null ? 1 : 0);
        _frame.SunColor = new Vector4(sunColor.R, sunColor.G, sunColor.B, shadows ? Math.Clamp(sun!.ShadowStrength, 0, 1) : 0);
        _frame.Ambient = new Vector4(SceneLighting.AmbientIntensity, SceneLighting.ReflectionIntensity, EnvironmentMap.LastMip, 0);
        // The first value is one shadow texel in texture space and the second is one and a half
        // texels in world units. With a radius of 50 and a 2048 map a texel is 100 / 2048 = 0.049
        // units, giving about 0.073.
        _frame.ShadowParams = new Vector4(1f / shadowSize, texelWorld * 1.5f, 0.0002f, SceneLighting.ShadowDistance);
        _frame.Screen = new Vector4(hdr.Width, hdr.Height, 1f / hdr.Width, 1f / hdr.Height);
        _frame.SkyTop = new Vector4(top.R, top.G, top.B, 1);
        _frame.SkyHorizon = new Vector4(horizon.R, horizon.G, horizon.B, 1);
        _frame.SkyGround = new Vector4(ground.R, ground.G, ground.B, 1);
        _frame.SoftShadows = shadows && sun!.Shadows == LightShadows.Soft ? 1 : 0;
        _frame.HasSun = sun != null ? 1 : 0;
        _frame.HasShadows = shadows ? 1 : 0;
        var env = EnvironmentMap.Get(SceneLighting.SkyTopColor, SceneLighting.SkyHorizonColor, SceneLighting.GroundColor);
        var ambient = EnvironmentMap.AmbientCube;
        for (int k = 0; k < 6; k++) _frame.AmbientCube[k] = ambient[k];
        // Uploaded once, after the last field is set and before the first draw of this camera; a
        // later change to _frame would not reach the shaders.
        dev.UpdateBuffer(_frameUbo, 0, MemoryMarshal.CreateReadOnlySpan(ref _frame, 1));
        dev.BindUniformBuffer(0, _frameUbo, 0, Marshal.SizeOf<FrameConstants>());

        if (shadows)
        {
            PassTimes.Begin(dev, FramePass.Shadows);
            DrawShadows(dev, shadowSize, sun!.Shadows == LightShadows.Soft);
            PassTimes.End(dev);
        }

        // Bound after DrawShadows, which leaves the dummy texture in slot 10. Both handles are
        // remembered so RunPasses can put them back after an effect has used the slots.
        _boundShadow = shadows ? _shadowMap : _dummyShadow;
        _boundEnv = env;
        dev.BindTexture(10, _boundShadow);
        dev.BindTexture(11, env);

        // The tuple is clear colour, its value, and clear depth. A DepthOnly camera drawn second
        // gives (false, black, true): it keeps the picture below it but starts with fresh depth.
        // The default case clears nothing unless it is first.
        var (clearColor, clear, clearDepth) = cam.Clear switch
        {
            CameraClear.Sky => (true, Color.Black, true),
            CameraClear.Color => (true, cam.BackgroundColor.Linear, true),
            CameraClear.DepthOnly => (firstToWindow, Color.Black, true),
            _ => (firstToWindow, Color.Black, firstToWindow),
        };
        // The deferred path does its own binding, clearing, depth pre-pass and timing; both
        // branches end with hdr.Target bound, which the following stages draw into.
        if (deferred) DrawOpaqueDeferred(dev, hdr, clearColor, clear, clearDepth);
        else
        {
            dev.BindTarget(hdr.Target, 0, 0, hdr.Width, hdr.Height);
            if (clearColor || clearDepth) dev.Clear(clearColor, clear, clearDepth);
            PassTimes.Begin(dev, FramePass.DepthPrepass);
            DrawDepthPrepass(dev);
            PassTimes.End(dev);
            PassTimes.Begin(dev, FramePass.Opaque);
            DrawItems(dev, _opaque, _opaqueCount, AllItems);
            PassTimes.End(dev);
        }
        PassTimes.Begin(dev, FramePass.MotionVectors);
        // Runs while the depth holds only opaque objects, before projectors, sky and transparent
        // items. The result is false when motion is not tracked or its shader is missing, and
        // RunPasses then hands out no motion image.
        bool motion = _tracksMotion && DrawMotionVectors(dev, hdr, previousViewProj);
        PassTimes.End(dev);
        PassTimes.Begin(dev, FramePass.Projectors);
        DrawProjectors(dev, cam, hdr, frustum);
        PassTimes.End(dev);
        // Drawn after the opaque objects, so depth testing can reject sky pixels that are already
        // covered, and before the transparent ones, which blend over it.
        if (cam.Clear == CameraClear.Sky)
        {
            PassTimes.Begin(dev, FramePass.Sky);
            // the depth copy still holds unless the sky wrote depth (the built-in one does not)
            if (DrawSky(dev)) _depthCopyCurrent = false;
            PassTimes.End(dev);
        }
        var path = deferred ? RenderingPath.Deferred : RenderingPath.Forward;
        PassTimes.Begin(dev, FramePass.EffectsBeforeTransparent);
        RunPasses(dev, cam, hdr, CameraStage.BeforeTransparent, path, motion, view, proj, viewProj, previousViewProj);
        PassTimes.End(dev);
        PassTimes.Begin(dev, FramePass.Transparent);
        DrawItems(dev, _transparent, _transparentCount, AllItems);
        PassTimes.End(dev);
        // Transparent items may write depth, so the next stage has to take a new copy.
        _depthCopyCurrent = false;
        PassTimes.Begin(dev, FramePass.EffectsBeforeTonemap);
        RunPasses(dev, cam, hdr, CameraStage.BeforeTonemap, path, motion, view, proj, viewProj, previousViewProj);
        PassTimes.End(dev);

        // The arrays are static and outlive the camera; clearing the used part drops their
        // references to meshes and materials, so those can be collected.
        Array.Clear(_opaque, 0, _opaqueCount);
        Array.Clear(_transparent, 0, _transparentCount);
        Array.Clear(_casters, 0, _casterCount);
        Array.Clear(_visible, 0, _visibleCount);
    }

    /// <summary>
    /// One instance is refilled for each stage to avoid an allocation, so a pass that keeps the
    /// reference will see another stage's or camera's values later.
    /// </summary>
    static readonly CameraFrame _passFrame = new();
    /// <summary>Whether the depth copy (read by projectors, passes, the deferred lighting and motion vectors) still
    /// matches the depth: copying it costs a whole image, so it is copied again only after something drew.</summary>
    static bool _depthCopyCurrent;

    /// <summary>
    /// Cheap to call before any read of DepthCopy. In return, code that writes depth must set
    /// _depthCopyCurrent to false, or later readers get the old depth.
    /// </summary>
    static void CopyDepth(IGraphicsDevice dev, HdrTarget hdr)
    {
        if (_depthCopyCurrent) return;
        dev.CopyTexture(hdr.Depth, 0, 0, hdr.DepthCopy, 0, 0, hdr.Width, hdr.Height);
        _depthCopyCurrent = true;
    }

    /// <summary>
    /// What RenderCamera last bound to slots 10 and 11, kept for rebinding after each extra pass.
    /// </summary>
    static GpuTexture _boundShadow, _boundEnv;

    /// <summary>Runs a camera's extra passes of one stage; each one is isolated so a faulty effect cannot stop the frame.</summary>
    static void RunPasses(IGraphicsDevice dev, Camera cam, HdrTarget hdr, CameraStage stage, RenderingPath path, bool motion,
        in Matrix4x4 view, in Matrix4x4 proj, in Matrix4x4 viewProj, in Matrix4x4 previousViewProj)
    {
        var list = cam.PassList(stage);
        // Leaves before the depth copy, so a stage without passes costs nothing.
        if (list.Count == 0) return;
        CopyDepth(dev, hdr);
        var f = _passFrame;
        f.Camera = cam;
        f.Device = dev;
        f.Stage = stage;
        f.Path = path;
        f.Width = hdr.Width;
        f.Height = hdr.Height;
        f.Color = hdr.Color;
        f.ColorFormat = GpuFormat.RGBA16F;
        f.ColorTarget = hdr.Target;
        // Passes receive the copy because the real depth is attached to the target they draw into,
        // and a texture should not be read while it is being written.
        f.Depth = hdr.DepthCopy;
        f.View = view;
        f.Projection = proj;
        f.ViewProjection = viewProj;
        f.PreviousViewProjection = previousViewProj;
        // The HDR target can still own a G-buffer or motion image from an earlier frame. Default
        // handles tell a pass that this frame did not fill them.
        bool deferred = path == RenderingPath.Deferred;
        f.GBufferAlbedo = deferred ? hdr.GAlbedo : default;
        f.GBufferSpecular = deferred ? hdr.GSpecular : default;
        f.GBufferNormal = deferred ? hdr.GNormal : default;
        f.GBufferEmission = deferred ? hdr.GEmission : default;
        f.EnvironmentSpecular = deferred ? hdr.EnvSpecular : default;
        f.MotionVectors = motion ? hdr.Motion : default;
        for (int i = 0; i < list.Count; i++)
        {
            // The finally block also runs after an exception, so a pass that fails halfway leaves
            // the next pass and the scene with the same bindings as one that succeeds.
            try { list[i].Render(f); }
            catch (Exception e) { Log.Exception(e, $"{stage} pass {list[i].GetType().Name} of camera '{cam.Entity.Name}'"); }
            finally
            {
                _depthCopyCurrent = false; // a pass may have drawn anything
                dev.ResetStateCache();
                dev.BindTarget(hdr.Target, 0, 0, hdr.Width, hdr.Height);
                // passes draw with their own programs and bindings: put back what the scene's shaders read
                dev.BindUniformBuffer(0, _frameUbo, 0, Marshal.SizeOf<FrameConstants>());
                dev.BindStorageBuffer(1, _instanceSsbo, 0, _instanceCapacity * Marshal.SizeOf<InstanceData>());
                dev.BindStorageBuffer(2, _particleSsbo, 0, _particleCapacity * Marshal.SizeOf<ParticleData>());
                dev.BindTexture(10, _boundShadow);
                dev.BindTexture(11, _boundEnv);
                dev.BindTexture(12, hdr.DepthCopy);
            }
        }
    }

    /// <summary>Draws sorted items, one instanced call per run of equal program, material, mesh and sub-mesh; returns
    /// how many it drew.</summary>
    static int DrawItems(IGraphicsDevice dev, DrawItem[] items, int count, int which)
    {
        // Counts items, not draw calls: a run of three adds 3, and a particle system adds 1
        // however many particles it has. DrawOpaqueDeferred uses a result above zero to mark the
        // depth copy stale.
        int drawn = 0;
        ShaderProgram? prog = null;
        Material? mat = null;
        int matVersion = -1;
        int i = 0;
        while (i < count)
        {
            ref var it = ref items[i];
            // AllItems takes everything, GBufferItems only items whose GBuffer is true, and
            // ForwardItems only those where it is false. Together the last two cover the opaque
            // list exactly once.
            if (which != AllItems && it.GBuffer != (which == GBufferItems)) { i++; continue; }
            if (!ReferenceEquals(it.Program, prog))
            {
                prog = it.Program;
                dev.UseProgram(prog.Program);
                // Material values are bound for a particular program, so a program change forces a
                // new Bind even if the material stays the same.
                mat = null;
            }
            // The version catches a material whose contents changed although the reference is
            // equal.
            if (!ReferenceEquals(it.Material, mat) || it.Material.version != matVersion)
            {
                mat = it.Material;
                matVersion = mat.version;
                mat.Bind(prog);
            }
            dev.SetState(it.State);
            if (it.Particles != null)
            {
                dev.SetUniform(prog.LocBase, it.ParticleBase);
                // Each particle is one instance of a four-vertex strip; the base uniform tells the
                // shader where this system starts in the particle buffer.
                dev.DrawProcedural(Topology.TriangleStrip, 4, it.ParticleCount);
                drawn++;
                i++;
                continue;
            }
            int run = 1;
            while (i + run < count)
            {
                // Instances must be consecutive because the shader gets only the first index and a
                // count. Matching items with instances 7, 8 and 9 become one draw with base 7 and
                // run 3; with 7, 8 and 12 the run stops at 2.
                ref var nx = ref items[i + run];
                if (nx.Particles != null || !ReferenceEquals(nx.Program, prog) || !ReferenceEquals(nx.Material, mat) ||
                    !ReferenceEquals(nx.Mesh, it.Mesh) || nx.Submesh != it.Submesh || nx.Instance != it.Instance + run) break;
                run++;
            }
            var mesh = it.Mesh!;
            dev.SetUniform(prog.LocBase, it.Instance);
            dev.DrawIndexed(mesh.Vao, mesh.SubmeshStart[it.Submesh], mesh.SubmeshCount[it.Submesh], run);
            CountDraw(dev);
            i += run;
            drawn += run;
        }
        return drawn;
    }

    /// <summary>Draws the sky behind everything; true when it wrote depth.</summary>
    static bool DrawSky(IGraphicsDevice dev)
    {
        // A destroyed sky material is treated like a missing one and replaced by the default sky.
        var sky = SceneLighting.Sky != null && !SceneLighting.Sky._destroyed ? SceneLighting.Sky : DefaultSky();
        var prog = sky?.GetProgram();
        if (sky == null || prog == null) return false;
        dev.UseProgram(prog.Program);
        sky.Bind(prog);
        var state = sky.Shader.source.State;
        dev.SetState(state);
        dev.DrawProcedural(Topology.Triangles, 3, 1);
        return state.DepthWrite;
    }

    /// <summary>Fits the sun's view around the part of the camera's view that gets shadows, snapped to whole texels.</summary>
    static void FitShadow(Camera cam, HdrTarget hdr, Vector3 toSun, int size, out Matrix4x4 lightViewProj, out float texelWorld)
    {
        // Only the slice of the view up to the shadow distance is fitted, which spends the map's
        // texels on the part that can show shadows.
        float near = MathF.Max(1e-3f, cam.Near);
        float far = MathF.Min(cam.Far, SceneLighting.ShadowDistance);
        // Dividing by 360 gives the half angle in radians: a field of view of 60 degrees yields
        // tan 30 = 0.577, and at 16:9 tanX is about 1.026.
        float tanY = MathF.Tan(cam.FieldOfView * MathF.PI / 360f), tanX = tanY * hdr.Width / hdr.Height;
        var pos = cam.Transform.Position;
        var rot = cam.Transform.Rotation;
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var center = pos + fwd * ((near + far) * 0.5f);
        float radius = 0;
        // The bits of k choose a corner: bit 0 right or left, bit 1 top or bottom, bit 2 far or
        // near. For k = 5 that is right, bottom, far. The farthest corner sets the radius, so the
        // sphere encloses the slice however the camera turns.
        for (int k = 0; k < 8; k++)
        {
            float d = (k & 4) != 0 ? far : near;
            var local = new Vector3(((k & 1) != 0 ? 1 : -1) * tanX * d, ((k & 2) != 0 ? 1 : -1) * tanY * d, d);
            radius = MathF.Max(radius, Vector3.Distance(Vector3.Transform(local, rot) + pos, center));
        }
        radius = MathF.Ceiling(radius); // a steady size keeps the texels from swimming
        const float behind = 200f;      // room for casters between the sun and the view
        // A look-at matrix breaks down when its up vector is parallel to the view direction, so a
        // nearly vertical sun uses the z axis instead.
        var up = MathF.Abs(toSun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var eye = center + toSun * (radius + behind);
        var lightView = Matrix4x4.CreateLookAtLeftHanded(eye, center, up);
        // The eye is radius + 200 from the centre, so the sphere covers depths 200 to 2 * radius +
        // 200; the first 200 units are left for casters outside it.
        var lightProj = Matrix4x4.CreateOrthographicLeftHanded(radius * 2, radius * 2, 0f, radius * 2 + behind);
        var vp = lightView * lightProj;
        // The world origin serves as a fixed reference point. Clip space spans 2 units over size
        // texels, so multiplying by half the size gives texels. With size 2048 and origin.X
        // 0.25037, ox is 256.379; it rounds to 256 and the shift is -0.379 / 1024 = -0.00037,
        // putting the origin on a whole texel. The map then moves only in whole-texel steps as the
        // camera moves.
        var origin = Vector4.Transform(new Vector4(0, 0, 0, 1), vp);
        float half = size * 0.5f;
        float ox = origin.X * half, oy = origin.Y * half;
        // Adding to the translation row shifts the result directly, because an orthographic
        // projection leaves w at 1.
        lightProj.M41 += (MathF.Round(ox) - ox) / half;
        lightProj.M42 += (MathF.Round(oy) - oy) / half;
        lightViewProj = lightView * lightProj;
        texelWorld = radius * 2 / size;
    }

    /// <summary>Depth of the opaque objects first: a software rasteriser then shades each covered pixel once.</summary>
    static void DrawDepthPrepass(IGraphicsDevice dev)
    {
        var prog = Shader.Find("Hidden/DepthOnly")?.GetProgram(0);
        if (prog == null)
        {
            // Without the program no depth is laid down in advance, so every opaque item is
            // switched to writing its own depth in the main pass.
            for (int k = 0; k < _opaqueCount; k++) { _opaque[k].Prepass = false; _opaque[k].State.DepthWrite = true; }
            return;
        }
        dev.UseProgram(prog.Program);
        int i = 0;
        while (i < _opaqueCount)
        {
            ref var it = ref _opaque[i];
            if (!it.Prepass) { i++; continue; }
            int run = 1;
            while (i + run < _opaqueCount)
            {
                ref var nx = ref _opaque[i + run];
                // Materials are not compared, since the depth program binds none, so a run may
                // span several of them. Culling must match because the first item's state is used
                // for the whole run.
                if (!nx.Prepass || !ReferenceEquals(nx.Mesh, it.Mesh) || nx.Submesh != it.Submesh || nx.Instance != it.Instance + run ||
                    nx.State.Cull != it.State.Cull) break;
                run++;
            }
            // A copy of the item's state, so these changes do not leak into the main pass that
            // draws the same item next.
            var state = it.State;
            state.Blend = BlendMode.Off;
            state.ColorWrite = false;
            state.DepthWrite = true;
            dev.SetState(state);
            dev.SetUniform(prog.LocBase, it.Instance);
            dev.DrawIndexed(it.Mesh!.Vao, it.Mesh.SubmeshStart[it.Submesh], it.Mesh.SubmeshCount[it.Submesh], run);
            CountDraw(dev);
            i += run;
        }
    }

    /// <summary>
    /// The uniform location belongs to one program, so it is looked up again only when the shader
    /// yields a different program object.
    /// </summary>
    static ShaderProgram? _casterProgram;
    static int _casterLoc = -1;

    static void DrawShadows(IGraphicsDevice dev, int size, bool soft)
    {
        var shader = Shader.Find("Hidden/ShadowCaster");
        var prog = shader?.GetProgram(0);
        if (prog == null) return;
        if (!ReferenceEquals(prog, _casterProgram)) { _casterProgram = prog; _casterLoc = prog.Location("u_lightViewProj"); }
        ShadowMap(dev, size, soft);
        dev.BindTexture(10, _dummyShadow); // never sample the map while drawing into it
        dev.BindTarget(_shadowTarget, 0, 0, size, size);
        // Clears depth only; the casters write no colour.
        dev.Clear(false, Color.Black, true);
        dev.UseProgram(prog.Program);
        dev.SetUniform(_casterLoc, _lightViewProj);
        var state = RenderState.Opaque;
        state.ColorWrite = false;
        // The bias pushes stored depth away from the sun, so a lit surface does not shadow itself
        // through rounding; the factor grows with the slope of the surface.
        state.DepthBiasFactor = 1.5f;
        state.DepthBiasUnits = 2f;
        int i = 0;
        while (i < _casterCount)
        {
            ref var it = ref _casters[i];
            // Casters use just two modes: no culling for two-sided ones, back-face culling for all
            // others, including materials that cull front faces. The run below therefore needs
            // SameCull rather than equal states.
            state.Cull = it.Renderer.CastShadows == ShadowCasting.TwoSided || it.State.Cull == CullMode.Off ? CullMode.Off : CullMode.Back;
            int run = 1;
            while (i + run < _casterCount && ReferenceEquals(_casters[i + run].Mesh, it.Mesh) && _casters[i + run].Submesh == it.Submesh &&
                   _casters[i + run].Instance == it.Instance + run && SameCull(_casters[i + run], it))
                run++;
            dev.SetState(state);
            dev.SetUniform(prog.LocBase, it.Instance);
            dev.DrawIndexed(it.Mesh!.Vao, it.Mesh.SubmeshStart[it.Submesh], it.Mesh.SubmeshCount[it.Submesh], run);
            CountDraw(dev);
            i += run;
        }
    }

    /// <summary>
    /// Compares the two reasons for disabling culling separately. A TwoSided caster and one whose
    /// material has culling off are drawn alike but still end up in separate runs, which costs a
    /// draw call and does not change the image.
    /// </summary>
    static bool SameCull(in DrawItem a, in DrawItem b) =>
        (a.Renderer.CastShadows == ShadowCasting.TwoSided) == (b.Renderer.CastShadows == ShadowCasting.TwoSided) &&
        (a.State.Cull == CullMode.Off) == (b.State.Cull == CullMode.Off);

    /// <summary>The HDR image into its destination: tonemapped and sRGB-encoded for the window and 8-bit targets.</summary>
    static void Resolve(IGraphicsDevice dev, HdrTarget hdr, GpuTarget dst, int w, int h, bool tonemap, bool srgb)
    {
        var prog = Shader.Find("Hidden/Tonemap")?.GetProgram(0);
        // Without the shader the destination keeps its contents and no pass time is recorded.
        if (prog == null) return;
        PassTimes.Begin(dev, FramePass.Resolve);
        dev.BindTarget(dst, 0, 0, w, h);
        dev.SetState(RenderState.FullScreen);
        dev.UseProgram(prog.Program);
        dev.BindTexture(0, hdr.Color);
        bool sameSize = hdr.Width == w && hdr.Height == h;
        // The flags travel as 0 or 1 beside the exposure. The last one tells the shader that
        // source and destination pixels match one to one.
        dev.SetUniform(prog.Location("u_params"), new Vector4(SceneLighting.Exposure, tonemap ? 1 : 0, srgb ? 1 : 0, sameSize ? 1 : 0));
        dev.DrawProcedural(Topology.Triangles, 3, 1);
        PassTimes.End(dev);
    }
}
