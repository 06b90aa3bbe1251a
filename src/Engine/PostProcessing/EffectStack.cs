using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// The post-processing stack of one camera (put it beside the <see cref="Camera"/>): every frame it draws the
/// effects of the scene's <see cref="EffectVolume"/> whose records are active and whose gate passes, each at its
/// injection point, from the camera's image back into it. An effect whose renderer fails is logged once and left out
/// from then on, so the game keeps running without it.
/// </summary>
public sealed class EffectStack : Script
{
    sealed class Slot
    {
        public EffectRenderer? Renderer;
        public bool Broken, Initialised;
    }

    sealed class StagePass : ICameraPass
    {
        readonly EffectStack _stack;
        readonly EffectInjection _injection;
        public StagePass(EffectStack stack, EffectInjection injection) { _stack = stack; _injection = injection; }
        public void Render(CameraFrame frame) => _stack.RenderStage(frame, _injection);
    }

    static readonly int SourceId = Shader.PropertyId("_StackSource");
    static readonly HashSet<string> _switchedOn = new(StringComparer.Ordinal);
    static readonly Dictionary<Type, bool> _switchedOnTypes = new();

    readonly Dictionary<EffectSettings, Slot> _slots = new();
    readonly List<EffectSettings> _gone = new();
    readonly EffectContext _context = new();
    readonly StagePass _beforeTransparent, _beforeTonemap;
    Camera? _camera;
    EffectProfile? _profile;
    int _profileVersion = -1;
    bool _setMotionVectors;

    public EffectStack()
    {
        _beforeTransparent = new StagePass(this, EffectInjection.BeforeTransparent);
        _beforeTonemap = new StagePass(this, EffectInjection.BeforeTonemap);
    }

    /// <summary>The volume to draw; null for the scene's current one (<see cref="EffectVolume.Current"/>).</summary>
    public EffectVolume? Volume { get; set; }

    public StackResources Resources { get; } = new();
    public PassSheets Sheets { get; } = new();

    /// <summary>The list the effects record into (refilled for every effect, kept for tests and tools).</summary>
    public CommandList Commands { get; } = new("effect stack");

    protected override void WhenEnabled()
    {
        _camera = Entity.GetComponent<Camera>();
        if (_camera == null) Log.Error($"EffectStack on '{Entity.Name}' needs a Camera on the same object");
    }

    protected override void WhenDisabled()
    {
        if (_camera == null || !IsAlive(_camera)) return;
        Hook(CameraStage.BeforeTransparent, _beforeTransparent, false);
        Hook(CameraStage.BeforeTonemap, _beforeTonemap, false);
        if (_setMotionVectors) _camera.WantsMotionVectors = false;
        _setMotionVectors = false;
    }

    // the stack hooks into a stage only while an effect there is switched on: a camera pass costs a depth copy
    void Hook(CameraStage stage, ICameraPass pass, bool on)
    {
        if (on) _camera!.AddPass(stage, pass);
        else _camera!.RemovePass(stage, pass);
    }

    protected override void Destroyed() => ReleaseAll();

    /// <summary>Before the cameras draw: hooks into the stages that have an effect switched on, and asks the camera
    /// for motion vectors while such an effect needs them.</summary>
    protected override void AfterFrame()
    {
        if (_camera == null || !IsAlive(_camera)) return;
        var profile = Sync();
        var needs = CameraImageNeeds.None;
        bool early = false, late = false;
        if (profile != null)
        {
            var list = profile.Settings;
            for (int i = 0; i < list.Count; i++)
            {
                var s = list[i];
                if (IsSwitchedOn(s)) s.Enabled.Value = true;
                if (!s.IsActive || !s.Enabled.Value) continue;
                var slot = SlotOf(s);
                if (slot?.Renderer == null || slot.Broken) continue;
                needs |= slot.Renderer.NeededImages();
                if (s.Registration!.Injection == EffectInjection.BeforeTransparent) early = true;
                else late = true;
            }
        }
        Hook(CameraStage.BeforeTransparent, _beforeTransparent, early);
        Hook(CameraStage.BeforeTonemap, _beforeTonemap, late);
        bool want = (needs & CameraImageNeeds.MotionVectors) != 0;
        if (want && !_camera.WantsMotionVectors) { _camera.WantsMotionVectors = true; _setMotionVectors = true; }
        else if (!want && _setMotionVectors) { _camera.WantsMotionVectors = false; _setMotionVectors = false; }
    }

    /// <summary>
    /// Switches on, in every profile, the records of the effect settings class of that name (benchmarks and checks
    /// from the command line; the game itself switches its records).
    /// </summary>
    public static void SwitchOn(string settingsTypeName)
    {
        ArgumentNullException.ThrowIfNull(settingsTypeName);
        _switchedOn.Add(settingsTypeName);
        _switchedOnTypes.Clear();
    }

    internal static void ClearSwitches()
    {
        _switchedOn.Clear();
        _switchedOnTypes.Clear();
    }

    /// <summary>Whether a loaded assembly holds an effect settings class of that name.</summary>
    public static bool IsKnownEffect(string settingsTypeName)
    {
        LoadReferencedAssemblies();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (System.Reflection.ReflectionTypeLoadException e) { types = Array.FindAll(e.Types, t => t != null)!; }
            foreach (var t in types)
                if (t.Name == settingsTypeName && typeof(EffectSettings).IsAssignableFrom(t) && !t.IsAbstract) return true;
        }
        return false;
    }

    /// <summary>
    /// Loads every assembly the program references, directly or through another: an assembly is loaded only when
    /// its code first runs, so at start-up an effect class of a game assembly would not be found yet.
    /// </summary>
    static void LoadReferencedAssemblies()
    {
        var entry = System.Reflection.Assembly.GetEntryAssembly();
        if (entry == null) return;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<System.Reflection.Assembly>();
        pending.Push(entry);
        while (pending.Count > 0)
        {
            foreach (var name in pending.Pop().GetReferencedAssemblies())
            {
                if (name.Name == null || !seen.Add(name.Name)) continue;
                // the framework's own assemblies hold no effects
                if (name.Name.StartsWith("System", StringComparison.Ordinal) || name.Name.StartsWith("Microsoft", StringComparison.Ordinal)) continue;
                try { pending.Push(System.Reflection.Assembly.Load(name)); }
                catch (System.IO.IOException) { } // not shipped with the program: nothing of it can be asked for
                catch (BadImageFormatException) { }
            }
        }
    }

    static bool IsSwitchedOn(EffectSettings s)
    {
        if (_switchedOn.Count == 0) return false;
        var type = s.GetType();
        if (!_switchedOnTypes.TryGetValue(type, out bool on)) _switchedOnTypes[type] = on = _switchedOn.Contains(type.Name);
        return on;
    }

    /// <summary>The renderer made for a record of the current profile (null before the stack first met it).</summary>
    public EffectRenderer? RendererOf(EffectSettings settings) =>
        _slots.TryGetValue(settings, out var s) ? s.Renderer : null;

    /// <summary>Draws the effects of one injection point into the frame's colour.</summary>
    internal void RenderStage(CameraFrame frame, EffectInjection injection)
    {
        var profile = Sync();
        if (profile == null) return;
        var ctx = _context;
        ctx.Camera = frame.Camera;
        ctx.Frame = frame;
        ctx.Commands = Commands;
        // each effect reads a copy of the image and draws over the camera's own: one copy, taken when the image is
        // complete anyway, rather than a copy back that waits for the effect
        ctx.Source = TextureRef.Temporary(SourceId);
        ctx.Destination = CameraImage.Color;
        ctx.SourceFormat = RenderTarget.FromGpu(frame.ColorFormat);
        ctx.Width = frame.Width;
        ctx.Height = frame.Height;
        ctx.IsSceneView = frame.IsSceneView;
        ctx.Sheets = Sheets;
        ctx.Resources = Resources;
        ctx.Capabilities = frame.Device.Capabilities;
        ctx.ActualPath = frame.Path;

        var list = profile.Settings;
        for (int i = 0; i < list.Count; i++)
        {
            var settings = list[i];
            if (!settings.IsActive) continue;
            var reg = settings.Registration;
            if (reg == null || reg.Injection != injection) continue;
            var slot = SlotOf(settings);
            if (slot?.Renderer == null || slot.Broken) continue;
            try
            {
                if (!settings.IsEnabledAndSupported(ctx)) continue;
                var commands = Commands;
                commands.Clear();
                commands.GetTemporary(SourceId, frame.Width, frame.Height, ctx.SourceFormat);
                commands.CopyLevel(CameraImage.Color, SourceId, 0);
                slot.Renderer.Render(ctx);
                commands.ReleaseTemporary(SourceId);
                Graphics.ExecuteCommandList(commands, frame);
            }
            catch (Exception e)
            {
                slot.Broken = true;
                Log.Warning($"Effect {settings.GetType().Name} on camera '{frame.Camera.Entity.Name}' is switched off: {e.Message}");
            }
        }
    }

    /// <summary>The profile to draw, with a renderer for each of its records (made on first sight, released when gone).</summary>
    EffectProfile? Sync()
    {
        var volume = Volume != null && IsAlive(Volume) ? Volume : EffectVolume.Current;
        var profile = volume?.Profile;
        if (ReferenceEquals(profile, _profile) && (profile == null || profile.Version == _profileVersion)) return profile;
        _profile = profile;
        _profileVersion = profile?.Version ?? -1;
        _gone.Clear();
        foreach (var key in _slots.Keys)
        {
            bool kept = false;
            if (profile != null)
                for (int i = 0; i < profile.Settings.Count; i++) if (ReferenceEquals(profile.Settings[i], key)) { kept = true; break; }
            if (!kept) _gone.Add(key);
        }
        foreach (var s in _gone)
        {
            Release(_slots[s], s);
            _slots.Remove(s);
        }
        if (profile != null)
            for (int i = 0; i < profile.Settings.Count; i++) SlotOf(profile.Settings[i]);
        return profile;
    }

    Slot? SlotOf(EffectSettings settings)
    {
        if (_slots.TryGetValue(settings, out var slot)) return slot;
        slot = new Slot();
        _slots[settings] = slot;
        var reg = settings.Registration;
        try
        {
            if (reg == null) throw new InvalidOperationException("its class declares no EffectRegistration");
            if (!typeof(EffectRenderer).IsAssignableFrom(reg.Renderer))
                throw new InvalidOperationException($"{reg.Renderer.Name} is not an EffectRenderer");
            slot.Renderer = (EffectRenderer)Activator.CreateInstance(reg.Renderer)!;
            slot.Renderer.SetSettings(settings);
            slot.Renderer.Init();
            slot.Initialised = true;
        }
        catch (Exception e)
        {
            slot.Broken = true;
            var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
            Log.Warning($"Effect {settings.GetType().Name} cannot start and is switched off: {inner.Message}");
        }
        return slot;
    }

    void Release(Slot slot, EffectSettings settings)
    {
        if (slot.Renderer == null || !slot.Initialised) return;
        try { slot.Renderer.Release(); }
        catch (Exception e) { Log.Exception(e, $"releasing effect {settings.GetType().Name}"); }
        slot.Initialised = false;
    }

    void ReleaseAll()
    {
        foreach (var kv in _slots) Release(kv.Value, kv.Key);
        _slots.Clear();
        _profile = null;
        _profileVersion = -1;
    }
}
