/*
 * Turns the images named in a recorded command list into device textures and runs the commands
 * that use them: full-screen draws, copies and compute dispatches. Resolve is the common step,
 * giving the texture behind a reference with its size, levels and format, or an error that tells
 * which command named it; DrawTarget builds on it for images that are drawn into. The methods work
 * on the state Execute sets up for one run (the list, the camera frame, the held temporaries) and
 * on the global values. Dispatch marks the images it bound as unsynced, and later commands call
 * Sync on a texture before using it.
 */
using System;
using System.Numerics;

namespace Engine;

internal static partial class CommandListRunner
{
    /// <summary>
    /// The result holds only for the current command: a later one may release a temporary or take
    /// its id again, so each command resolves its references afresh. No barrier is issued here; the
    /// caller syncs the texture.
    /// </summary>
    static Resolved Resolve(TextureRef r, in Use use)
    {
        switch (r.kind)
        {
            case TextureRef.RefKind.Temporary:
            {
                // The reference carries a property id, not a texture, so the same reference can
                // give different textures at different points of a list.
                if (!_held.TryGetValue(r.value, out var t))
                    throw new InvalidOperationException(
                        $"{use} in '{_list!.Name}' names temporary '{Shader.PropertyName(r.value)}', which is not held: it was released or never taken");
                return new Resolved
                {
                    Texture = t.Texture, Width = t.Desc.Width, Height = t.Desc.Height, Levels = t.Desc.MipCount,
                    Format = RenderTarget.ToGpu(t.Desc.Format), FormatKnown = true, RandomWrite = t.Desc.RandomWrite,
                };
            }
            case TextureRef.RefKind.Asset:
            {
                var a = r.asset!;
                if (!EngineObject.IsAlive(a)) throw new InvalidOperationException($"{use} in '{_list!.Name}' names a destroyed texture");
                var g = a.GetGpu();
                // RandomWrite stays false for a plain texture, so a kernel can sample it but not
                // bind it as an image. The last arm also leaves the format unknown, which sends a
                // plain copy to the full-screen draw.
                return a switch
                {
                    RenderTarget rt => new Resolved
                    {
                        Texture = g, Width = rt.Width, Height = rt.Height, Levels = rt.MipCount, Format = RenderTarget.ToGpu(rt.Format),
                        FormatKnown = true, RandomWrite = rt.ComputeWritable,
                    },
                    Texture tex => new Resolved
                    {
                        Texture = g, Width = tex.Width, Height = tex.Height, Levels = tex.MipCount,
                        Format = tex.IsLinear ? GpuFormat.RGBA8 : GpuFormat.RGBA8Srgb, FormatKnown = true,
                    },
                    _ => new Resolved { Texture = g, Width = a.Width, Height = a.Height, Levels = 1 },
                };
            }
            case TextureRef.RefKind.Camera:
            {
                var f = _frame ?? throw new InvalidOperationException($"{use} in '{_list!.Name}' names {r}, but the list runs outside a camera");
                var image = (CameraImage)r.value;
                var g = FrameImage(f, image);
                if (!g.Valid)
                    throw new InvalidOperationException($"{use} in '{_list!.Name}' names {r}, which camera '{f.Camera?.Entity.Name}' does not draw this frame");
                // Only the colour image has a known format. The others can be sampled, but
                // Dispatch refuses them as kernel images and TryDeviceCopy leaves them to the
                // draw. With one level, any level but 0 fails in CheckLevel.
                return new Resolved
                {
                    Texture = g, Width = f.Width, Height = f.Height, Levels = 1,
                    Format = image == CameraImage.Color ? f.ColorFormat : default, FormatKnown = image == CameraImage.Color,
                };
            }
            default:
                throw new InvalidOperationException($"{use} in '{_list!.Name}' names no image");
        }
    }

    /// <summary>
    /// Levels count from 0: an image with 3 levels accepts 0 to 2. DrawTarget also relies on this
    /// check before it indexes a temporary's targets, which hold one entry per level.
    /// </summary>
    static void CheckLevel(in Resolved r, int level, TextureRef what, in Use use)
    {
        if (level < 0 || level >= r.Levels)
            throw new ArgumentOutOfRangeException(nameof(level),
                $"{use} in '{_list!.Name}': {what} has {r.Levels} mip level(s), so level {level} does not exist");
    }

    /// <summary>The framebuffer over one level of an image that can be drawn into, and the level's size.</summary>
    static (GpuTarget target, int width, int height) DrawTarget(IGraphicsDevice dev, TextureRef r, int level, in Use use)
    {
        var res = Resolve(r, use);
        CheckLevel(res, level, r, use);
        Sync(dev, res.Texture);
        // Each level halves the size, rounded down but never below 1: a 300x5 image at level 3 is
        // 37x1, since 5 >> 3 is 0.
        int w = Math.Max(1, res.Width >> level), h = Math.Max(1, res.Height >> level);
        switch (r.kind)
        {
            case TextureRef.RefKind.Temporary:
            {
                var t = _held[r.value];
                // Targets are made on the first draw into a level, an id of 0 marking one not made
                // yet. They stay with the pooled temporary, so later runs that get it reuse them
                // until Trim destroys both.
                if (t.Targets[level].Id == 0)
                {
                    Span<GpuTexture> colors = [t.Texture];
                    t.Targets[level] = dev.CreateTarget(colors, default, level);
                }
                return (t.Targets[level], w, h);
            }
            case TextureRef.RefKind.Asset when r.asset is RenderTarget rt:
                if (rt.Format == TargetFormat.Depth) throw new InvalidOperationException($"{use} in '{_list!.Name}': cannot draw colour into depth texture '{rt.Name}'");
                return (level == 0 ? rt.GetTarget() : rt.LevelTarget(level), w, h);
            case TextureRef.RefKind.Camera when (CameraImage)r.value == CameraImage.Color:
                // Resolve has already thrown if there is no frame, and CheckLevel lets only level
                // 0 through, so the size is that of the whole frame.
                return (_frame!.ColorTarget, w, h);
            // Plain textures and the camera's images other than colour end here: they resolve, but
            // only for reading.
            default:
                throw new InvalidOperationException($"{use} in '{_list!.Name}': {r} cannot be drawn into");
        }
    }

    static void DrawFullScreen(IGraphicsDevice dev, TextureRef source, TextureRef destination, PassSheet sheet, int pass)
    {
        var shader = sheet.Shader;
        var use = new Use("full-screen pass", shader.Name);
        // This compares references only. Two different references to one texture are caught in the
        // sampler case below, once both are resolved.
        if (!source.IsNone && source == destination)
            throw new InvalidOperationException($"{use} in '{_list!.Name}' reads and writes {source}");
        // The fixed ints pick the compiled variant. They are read as the command runs, so a global
        // set earlier in the same list counts.
        var prog = shader.GetProgram(pass, 0, FixedOf(sheet, shader))
            ?? throw new InvalidOperationException($"shader '{shader.Name}' pass {pass} did not compile (see the log)");
        var (target, w, h) = DrawTarget(dev, destination, 0, use);
        var dst = Resolve(destination, use);
        dev.BindTarget(target, 0, 0, w, h);
        // The target stays bound after the draw, so a clear later in the list is accepted and acts
        // on it.
        _hasTarget = true;
        var state = RenderState.FullScreen;
        // Only the blend mode is taken from the shader; the rest is the common full-screen state.
        state.Blend = shader.source.State.Blend;
        dev.SetState(state);
        dev.UseProgram(prog.Program);
        var slots = prog.Slots;
        for (int i = 0; i < slots.Length; i++)
        {
            ref readonly var s = ref slots[i];
            int id = s.PropertyId;
            switch (s.Type)
            {
                case UniformType.Float:
                    dev.SetUniform(s.Location, ScalarOf(sheet, shader, id));
                    break;
                case UniformType.Int:
                    // An int with a texture flag tells the shader whether that texture was found:
                    // 1 if so, 0 if its sampler gets the default texture. Other ints are cut
                    // towards zero, so 2.9 gives 2.
                    dev.SetUniform(s.Location, s.TextureFlag != 0 ? (TextureOf(sheet, source, s.TextureFlag).IsNone ? 0 : 1) : (int)ScalarOf(sheet, shader, id));
                    break;
                case UniformType.Vec4:
                    // The first lookup that succeeds fills v. The camera comes after the sheet and
                    // the globals so that a list can override its values, and before the shader's
                    // declared default.
                    dev.SetUniform(s.Location, sheet.vectors.TryGetValue(id, out var v) ? v
                        : _globalVectors.TryGetValue(id, out v) ? v
                        : CameraVector(id, out v) ? v
                        : shader.TryGetProperty(id, out var p) ? p.DefaultValue : Vector4.Zero);
                    break;
                case UniformType.Mat4:
                    dev.SetUniform(s.Location, sheet.matrices.TryGetValue(id, out var m) ? m
                        : _globalMatrices.TryGetValue(id, out m) ? m : Matrix4x4.Identity);
                    break;
                case UniformType.Sampler2D:
                {
                    var tex = TextureOf(sheet, source, id);
                    GpuTexture g;
                    if (tex.IsNone) g = BuiltinTextures.ForProperty(shader, id).GetGpu();
                    else
                    {
                        var r = Resolve(tex, new Use("full-screen pass", shader.Name, id));
                        // The test is on the whole texture, so sampling another mip level of the
                        // destination is refused too.
                        if (r.Texture == dst.Texture)
                            throw new InvalidOperationException($"{use} in '{_list!.Name}' samples {tex} while drawing into it");
                        g = r.Texture;
                        Sync(dev, g);
                    }
                    // A sampler with a negative unit is not bound, yet its image has still been
                    // resolved and checked.
                    if (s.Unit >= 0) dev.BindTexture(s.Unit, g);
                    break;
                }
            }
        }
        dev.DrawProcedural(Topology.Triangles, 3, 1);
        if (destination.kind == TextureRef.RefKind.Temporary)
        {
            // The draw wrote level 0 only, so the smaller levels would keep their old content
            // unless rebuilt here.
            var d = _held[destination.value].Desc;
            if (d.UseMips && d.AutoMips) dev.GenerateMipmaps(dst.Texture);
        }
        else if (destination.asset is RenderTarget rt && rt.UseMips && rt.AutoMips) dev.GenerateMipmaps(dst.Texture);
    }

    /// <summary>
    /// Global floats and ints are stored as vectors, so a global (3, 4, 5, 6) reads as 3 here. Ints
    /// pass through a float as well, and whole numbers beyond 16777216 can be rounded.
    /// </summary>
    static float ScalarOf(PassSheet sheet, Shader shader, int id) =>
        sheet.floats.TryGetValue(id, out var f) ? f
        : _globalVectors.TryGetValue(id, out var v) ? v.X
        : shader.TryGetProperty(id, out var p) ? p.DefaultValue.X : 0f;

    /// <summary>A pass's fixed ints, found like its other ints: the sheet's, the list's globals, the declared default.</summary>
    static FixedValues FixedOf(PassSheet sheet, Shader shader)
    {
        var ids = shader.source.FixedIds;
        var v = default(FixedValues);
        // Slot i belongs to ids[i], so the order of the shader's fixed ids must match that of its
        // fixed names. With returns the changed set, which has to be kept.
        for (int i = 0; i < ids.Length; i++) v = v.With(i, (int)ScalarOf(sheet, shader, ids[i]));
        return v;
    }

    /// <summary>A kernel's fixed ints: the program's values, the list's globals, else 0.</summary>
    static FixedValues FixedOf(ComputeProgram program)
    {
        var v = default(FixedValues);
        for (int i = 0; i < program.FixedIds.Length; i++)
        {
            int id = program.FixedIds[i];
            // The program's own value wins over a global. Neither is cleared by Execute, so a
            // value set by one list still selects the variant in the next.
            if (program.vectors.TryGetValue(id, out var x) || _globalVectors.TryGetValue(id, out x)) v = v.With(i, (int)x.X);
        }
        return v;
    }

    static TextureRef TextureOf(PassSheet sheet, TextureRef source, int id)
    {
        // The pass's source stands in for _MainTex alone and beats a texture the sheet has under
        // that name; without a source the sheet's is used.
        if (id == MainTexId && !source.IsNone) return source;
        if (sheet.textures.TryGetValue(id, out var t)) return t;
        // Globals outlive the run that set them. One naming a temporary fails in Resolve during a
        // later run unless that id is held again by then.
        if (_globalTextures.TryGetValue(id, out t)) return t;
        // the camera's images under the engine's names; one it does not draw reads as the default texture
        return CommandListGlobals.TryGetImage(id, out var image) && CameraDraws(image) ? image : TextureRef.None;
    }

    static bool CameraVector(int id, out Vector4 value)
    {
        // The out value must be set even when there is no camera and the lookup on the next line
        // is skipped.
        value = default;
        return _frame?.Camera != null && CommandListGlobals.TryGetVector(id, _frame.Camera, out value);
    }

    static bool CameraDraws(CameraImage image) => _frame != null && FrameImage(_frame, image).Valid;

    /// <summary>
    /// The last arm takes every value not listed, so a new CameraImage needs an arm of its own.
    /// </summary>
    static GpuTexture FrameImage(CameraFrame f, CameraImage image) => image switch
    {
        CameraImage.Color => f.Color,
        CameraImage.Depth => f.Depth,
        CameraImage.GBufferAlbedo => f.GBufferAlbedo,
        CameraImage.GBufferSpecular => f.GBufferSpecular,
        CameraImage.GBufferNormal => f.GBufferNormal,
        CameraImage.GBufferEmission => f.GBufferEmission,
        CameraImage.MotionVectors => f.MotionVectors,
        _ => f.EnvironmentSpecular,
    };

    /// <summary>
    /// Copies level 0 of the source into one level of the destination without scaling. Into level 2
    /// of a 256x128 image it copies 64x32 texels, so the source must be at least that large; of a
    /// larger one only that much is taken.
    /// </summary>
    static void CopyLevel(IGraphicsDevice dev, in RecordedCommand c)
    {
        var use = new Use("level copy");
        var src = Resolve(c.Source, use);
        var dst = Resolve(c.Destination, use);
        CheckLevel(dst, c.Level, c.Destination, use);
        if (src.Texture == dst.Texture) throw new InvalidOperationException($"{use} in '{_list!.Name}' copies {c.Source} into itself");
        // Formats are compared only when both are known. RGBA8 and its sRGB form count as
        // different, since a raw copy converts nothing.
        if (src.FormatKnown && dst.FormatKnown && src.Format != dst.Format)
            throw new InvalidOperationException($"{use} in '{_list!.Name}': {c.Source} is {RenderTarget.FromGpu(src.Format)} but {c.Destination} is {RenderTarget.FromGpu(dst.Format)}");
        int w = Math.Max(1, dst.Width >> c.Level), h = Math.Max(1, dst.Height >> c.Level);
        if (src.Width < w || src.Height < h)
            throw new InvalidOperationException(
                $"{use} in '{_list!.Name}': {c.Source} is {src.Width}x{src.Height}, smaller than level {c.Level} of {c.Destination} ({w}x{h})");
        Sync(dev, src.Texture);
        Sync(dev, dst.Texture);
        dev.CopyTexture(src.Texture, 0, 0, dst.Texture, c.Level, 0, w, h);
    }

    /// <summary>
    /// A plain copy between two images of the same size and format is a texel-for-texel copy: the device copies it
    /// without drawing (on a software rasteriser a full-screen draw costs several milliseconds). Anything else, or a
    /// device without texture copies, takes the full-screen draw, which converts and scales.
    /// </summary>
    static bool TryDeviceCopy(IGraphicsDevice dev, TextureRef source, TextureRef destination)
    {
        // Returning false hands the copy to DrawFullScreen, which reports a copy onto itself as an
        // error. All refusals come before any device state changes.
        if (!dev.Capabilities.CopyTexture || source.IsNone || source == destination) return false;
        var use = new Use("copy");
        var src = Resolve(source, use);
        var dst = Resolve(destination, use);
        if (!src.FormatKnown || !dst.FormatKnown || src.Format != dst.Format) return false;
        if (src.Width != dst.Width || src.Height != dst.Height || src.Texture == dst.Texture) return false;
        // checked and bound as the draw would, so what follows a copy sees the same target
        var (target, w, h) = DrawTarget(dev, destination, 0, use);
        dev.BindTarget(target, 0, 0, w, h);
        _hasTarget = true;
        // DrawTarget has already synced the destination, so only the source is left.
        Sync(dev, src.Texture);
        dev.CopyTexture(src.Texture, 0, 0, dst.Texture, 0, 0, dst.Width, dst.Height);
        if (destination.kind == TextureRef.RefKind.Temporary)
        {
            var d = _held[destination.value].Desc;
            if (d.UseMips && d.AutoMips) dev.GenerateMipmaps(dst.Texture);
        }
        else if (destination.asset is RenderTarget rt && rt.UseMips && rt.AutoMips) dev.GenerateMipmaps(dst.Texture);
        return true;
    }

    static void Dispatch(IGraphicsDevice dev, in RecordedCommand c)
    {
        var program = c.Program!;
        // Compiles the kernel on its first use with these fixed values and throws if that fails,
        // before anything is bound.
        var k = program.GetKernel(c.Kernel, FixedOf(program));
        string kernelName = program.KernelName(c.Kernel);
        // Holds the texture id bound for each uniform index and is reused between dispatches,
        // growing when needed. Entries of uniforms that are not images may be left over from
        // earlier, so the loop after the dispatch checks the type again.
        if (_boundImages.Length < k.Uniforms.Length) _boundImages = new uint[k.Uniforms.Length];
        dev.UseProgram(k.Program);
        // Textures are kept per kernel, so one bound for another kernel of the program is not
        // found here; vectors and matrices are shared by all its kernels.
        var bound = program.textures[c.Kernel];
        for (int i = 0; i < k.Uniforms.Length; i++)
        {
            ref readonly var u = ref k.Uniforms[i];
            int id = k.PropertyIds[i];
            switch (u.Type)
            {
                case UniformType.Float:
                case UniformType.Int:
                case UniformType.Vec4:
                {
                    // When no value is found the uniform is not set and keeps what the program
                    // already holds, unlike in a full-screen pass, which writes a default.
                    if (!program.vectors.TryGetValue(id, out var v) && !_globalVectors.TryGetValue(id, out v) && !CameraVector(id, out v)) break;
                    if (u.Type == UniformType.Float) dev.SetUniform(u.Location, v.X);
                    else if (u.Type == UniformType.Int) dev.SetUniform(u.Location, (int)v.X);
                    else dev.SetUniform(u.Location, v);
                    break;
                }
                case UniformType.Mat4:
                    if (program.matrices.TryGetValue(id, out var m) || _globalMatrices.TryGetValue(id, out m)) dev.SetUniform(u.Location, m);
                    break;
                case UniformType.Sampler2D:
                case UniformType.Image2D:
                {
                    TextureRef tex;
                    int level = 0;
                    // Only a texture bound to the kernel carries a level; globals and camera
                    // images use level 0. A sampler ignores the level.
                    if (bound.TryGetValue(id, out var b)) (tex, level) = b;
                    else if (!_globalTextures.TryGetValue(id, out tex))
                    {
                        // the camera's images under the engine's names (resolving says so if the camera lacks one)
                        if (_frame != null && CommandListGlobals.TryGetImage(id, out var image)) tex = image;
                        else throw new InvalidOperationException($"kernel '{kernelName}' of '{program.Name}' reads '{u.Name}' in '{_list!.Name}', but no texture is bound to it");
                    }
                    var use = new Use("dispatch", program.Name, id, kernelName);
                    var r = Resolve(tex, use);
                    if (u.Type == UniformType.Sampler2D)
                    {
                        Sync(dev, r.Texture);
                        if (u.Unit >= 0) dev.BindTexture(u.Unit, r.Texture);
                        break;
                    }
                    CheckLevel(r, level, tex, use);
                    if (!r.FormatKnown) throw new InvalidOperationException($"{use} in '{_list!.Name}': {tex} cannot be bound as an image (its format is not known)");
                    // Camera images never resolve as random write, so they are exempt. Given the
                    // format check above, only the camera's colour gets past both.
                    if (!r.RandomWrite && tex.kind != TextureRef.RefKind.Camera)
                        throw new InvalidOperationException($"{use} in '{_list!.Name}': {tex} was not made for random write");
                    Sync(dev, r.Texture);
                    // Bound for reading and writing whatever the kernel does with it, so every
                    // image counts as written afterwards.
                    dev.BindImage(u.Unit, r.Texture, level, ImageAccess.ReadWrite, r.Format);
                    _boundImages[i] = r.Texture.Id;
                    break;
                }
            }
        }
        // Images are marked as unsynced only after this call. Marked while binding, one also
        // sampled by this kernel could set off a barrier before the dispatch, which would clear
        // the mark and leave the new stores without one.
        dev.Dispatch(c.GroupsX, c.GroupsY, c.GroupsZ);
        // what the kernel stored into its images becomes visible at the next command that touches one of them
        for (int i = 0; i < k.Uniforms.Length; i++)
            if (k.Uniforms[i].Type == UniformType.Image2D) _unsynced.Add(_boundImages[i]);
    }
}

/// <summary>What a command was doing when it met a bad image; the message is built only when there is an error.</summary>
internal readonly struct Use
{
    readonly string _what;
    readonly string? _owner, _kernel;
    readonly int _property;

    public Use(string what, string? owner = null, int property = 0, string? kernel = null)
    {
        _what = what;
        _owner = owner;
        _property = property;
        _kernel = kernel;
    }

    /// <summary>
    /// Adds only the parts that were given; a property of 0 means none. A dispatch of program Blur,
    /// kernel Main, property _Src reads: dispatch of 'Blur' kernel 'Main' ('_Src').
    /// </summary>
    public override string ToString()
    {
        var s = _what;
        if (_owner != null) s += $" of '{_owner}'";
        if (_kernel != null) s += $" kernel '{_kernel}'";
        if (_property != 0) s += $" ('{Shader.PropertyName(_property)}')";
        return s;
    }
}
