using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// Runs recorded command lists on the device: keeps the pool of temporary render targets and the global values, and
/// resolves every named image when a command needs it, so a released temporary, a missing mip level or a copy between
/// different formats fails with a clear error instead of drawing a wrong image.
/// </summary>
internal static partial class CommandListRunner
{
    sealed class Temp
    {
        public TemporaryDesc Desc;
        public GpuTexture Texture;
        public GpuTarget[] Targets = Array.Empty<GpuTarget>();
        public int LastUsed;
        public bool Held;
    }

    struct Resolved
    {
        public GpuTexture Texture;
        public int Width, Height, Levels;
        public GpuFormat Format;
        public bool FormatKnown, RandomWrite;
    }

    /// <summary>Free temporaries unused for this many runs go back to the device.</summary>
    const int KeepFreeRuns = 120;

    static readonly List<Temp> _pool = new();
    static readonly Dictionary<int, Temp> _held = new();
    static readonly Dictionary<int, TextureRef> _globalTextures = new();
    static readonly Dictionary<int, Vector4> _globalVectors = new();
    static readonly Dictionary<int, Matrix4x4> _globalMatrices = new();
    static int _generation, _runs;
    static CameraFrame? _frame;
    static CommandList? _list;
    static bool _hasTarget;
    static PassSheet? _copySheet;
    /// <summary>Images a kernel stored into since the last memory barrier.</summary>
    static readonly HashSet<uint> _unsynced = new();
    static uint[] _boundImages = new uint[16];

    /// <summary>Every way a later command can read or write what a kernel stored into an image: in another kernel, as
    /// a sampled texture, as a draw's target, in a copy. (Kernels here write no buffers.)</summary>
    internal const BarrierFlags AfterImageStores =
        BarrierFlags.ShaderImageAccess | BarrierFlags.TextureFetch | BarrierFlags.Framebuffer | BarrierFlags.TextureUpdate;
    static readonly int MainTexId = Shader.PropertyId("_MainTex");

    /// <summary>Temporaries in the pool (held or free), for tests.</summary>
    internal static int pooledCount => _pool.Count;

    internal static void Execute(CommandList list, CameraFrame? frame)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.openSampleCount > 0) throw new InvalidOperationException($"command list '{list.Name}' still has an open profiler sample");
        var dev = Graphics.Device;
        if (_generation != Graphics.generation) Forget();
        _runs++;
        _frame = frame;
        _list = list;
        _hasTarget = false;
        list.executedSamples.Clear();
        int depth = 0;
        try
        {
            for (int i = 0; i < list.Count; i++) Run(dev, in list[i], ref depth);
        }
        finally
        {
            for (; depth > 0; depth--) dev.PopDebugGroupIfEnabled();
            // what runs after the list may read what its last kernels wrote
            if (_unsynced.Count > 0) Barrier(dev);
            // temporaries last at most one run
            foreach (var t in _held.Values) t.Held = false;
            _held.Clear();
            Trim(dev);
            _frame = null;
            _list = null;
        }
    }

    static void Forget()
    {
        _pool.Clear();
        _held.Clear();
        _globalTextures.Clear();
        _globalVectors.Clear();
        _globalMatrices.Clear();
        _unsynced.Clear();
        _generation = Graphics.generation;
    }

    static void Trim(IGraphicsDevice dev)
    {
        for (int i = _pool.Count - 1; i >= 0; i--)
        {
            var t = _pool[i];
            if (t.Held || _runs - t.LastUsed <= KeepFreeRuns) continue;
            foreach (var target in t.Targets) if (target.Id != 0) dev.DestroyTarget(target);
            dev.DestroyTexture(t.Texture);
            _pool.RemoveAt(i);
        }
    }

    static void Run(IGraphicsDevice dev, in RecordedCommand c, ref int depth)
    {
        switch (c.Kind)
        {
            case CommandKind.SetRenderTarget:
            {
                var (target, w, h) = DrawTarget(dev, c.Destination, c.Level, new Use("render target"));
                dev.BindTarget(target, 0, 0, w, h);
                _hasTarget = true;
                break;
            }
            case CommandKind.ClearRenderTarget:
                if (!_hasTarget) throw new InvalidOperationException($"'{_list!.Name}' clears before setting a render target");
                dev.Clear(c.ClearColor, new Color(c.Value.X, c.Value.Y, c.Value.Z, c.Value.W), c.ClearDepth);
                break;
            case CommandKind.GetTemporary: Take(dev, c.PropertyId, c.Temporary); break;
            case CommandKind.ReleaseTemporary:
                if (!_held.Remove(c.PropertyId, out var released))
                    throw new InvalidOperationException($"'{_list!.Name}' releases temporary '{Shader.PropertyName(c.PropertyId)}', which is not held");
                released.Held = false;
                break;
            case CommandKind.SetGlobalTexture: _globalTextures[c.PropertyId] = c.Source; break;
            case CommandKind.SetGlobalFloat:
            case CommandKind.SetGlobalInt:
            case CommandKind.SetGlobalVector: _globalVectors[c.PropertyId] = c.Value; break;
            case CommandKind.SetGlobalMatrix: _globalMatrices[c.PropertyId] = c.Matrix; break;
            case CommandKind.SetComputeFloat:
            case CommandKind.SetComputeInt:
            case CommandKind.SetComputeVector: c.Program!.vectors[c.PropertyId] = c.Value; break;
            case CommandKind.SetComputeMatrix: c.Program!.matrices[c.PropertyId] = c.Matrix; break;
            case CommandKind.SetComputeTexture: c.Program!.textures[c.Kernel][c.PropertyId] = (c.Destination, c.Level); break;
            case CommandKind.Dispatch: Dispatch(dev, c); break;
            case CommandKind.DrawFullScreen: DrawFullScreen(dev, c.Source, c.Destination, c.Sheet!, c.Pass); break;
            case CommandKind.Copy:
                if (!TryDeviceCopy(dev, c.Source, c.Destination)) DrawFullScreen(dev, c.Source, c.Destination, CopySheet(), 0);
                break;
            case CommandKind.CopyLevel: CopyLevel(dev, c); break;
            case CommandKind.BeginSample:
                _list!.executedSamples.Add(new ProfilerSample(c.Name!, depth));
                dev.PushDebugGroupIfEnabled(c.Name!);
                depth++;
                break;
            case CommandKind.EndSample:
                if (depth > 0) { dev.PopDebugGroupIfEnabled(); depth--; }
                break;
        }
    }

    /// <summary>
    /// Makes a kernel's image stores visible before a command touches <paramref name="texture"/>. One barrier covers
    /// everything stored before it, so a run of kernels that only read each other's output once pays for it once
    /// (on a software rasteriser a barrier waits for all queued drawing).
    /// </summary>
    static void Sync(IGraphicsDevice dev, GpuTexture texture)
    {
        if (_unsynced.Count > 0 && _unsynced.Contains(texture.Id)) Barrier(dev);
    }

    static void Barrier(IGraphicsDevice dev)
    {
        dev.MemoryBarrier(AfterImageStores);
        _unsynced.Clear();
    }

    static void Take(IGraphicsDevice dev, int id, in TemporaryDesc desc)
    {
        // taking an id again gives up what it held
        if (_held.Remove(id, out var old)) old.Held = false;
        Temp? found = null;
        foreach (var t in _pool)
            if (!t.Held && t.Desc == desc) { found = t; break; }
        if (found == null)
        {
            found = new Temp
            {
                Desc = desc,
                Texture = dev.CreateTexture(new TextureDesc
                {
                    Shape = TextureShape.Flat, Width = desc.Width, Height = desc.Height, MipLevels = desc.MipCount,
                    Format = RenderTarget.ToGpu(desc.Format), DebugName = Shader.PropertyName(id),
                }),
                Targets = new GpuTarget[desc.MipCount],
            };
            dev.SetSampler(found.Texture, new SamplerDesc { Filter = desc.Filter, Wrap = TextureWrap.Clamp });
            _pool.Add(found);
        }
        found.Held = true;
        found.LastUsed = _runs;
        _held[id] = found;
    }

    static PassSheet CopySheet()
    {
        if (_copySheet != null) return _copySheet;
        var s = Shader.Find("Hidden/PostProcessing/Copy") ?? throw new InvalidOperationException("the copy shader 'Hidden/PostProcessing/Copy' is missing");
        return _copySheet = new PassSheet(s);
    }
}
