using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using System.Reflection;
using Engine;
using Vennel.Rendering;

namespace Game.Tests.Effects.StochasticSSR;

/// <summary>
/// A reflection renderer on a null device, fed the context the post-processing stack would give it, so a test can
/// read what one frame step recorded.
/// </summary>
public sealed class ReflectionRig : IDisposable
{
    public static readonly DeviceCapabilities FullDevice = new(ComputeShaders: true, ImageLoadStore: true, CopyTexture: true,
        HalfFloatTargets: true, MotionVectors: true, MaxTextureSize: 16384, Renderer: "test", Software: false) { DeferredShading = true };

    public readonly StochasticReflections Settings = new();
    public readonly StochasticReflectionsRenderer Renderer = new();
    public readonly CommandList Commands = new("test");
    public readonly EffectContext Context = new();
    public Camera Camera;
    public static readonly int DestinationId = Shader.PropertyId("_TestDestination");

    public ReflectionRig(int width = 1920, int height = 1080)
    {
        World.Reset();
        Graphics.SetDevice(new NullGraphicsDevice(width, height) { Capabilities = FullDevice });
        Camera = NewCamera("Camera");
        Settings.Enabled.Value = true;
        Settings.intensity.Value = 1f;
        Renderer.SetSettings(Settings);
        Renderer.Init();
        Set("Commands", Commands);
        Set("Source", (TextureRef)CameraImage.Color);
        Set("Destination", TextureRef.Temporary(DestinationId));
        Set("SourceFormat", TargetFormat.ARGBHalf);
        Set("Sheets", new PassSheets());
        Set("Resources", new StackResources());
        Set("Capabilities", FullDevice);
        Set("ActualPath", RenderingPath.Deferred);
        Size(width, height);
    }

    public static Camera NewCamera(string name) =>
        new Entity(name).AddComponent<Camera>(c => { c.Near = 0.5f; c.Far = 1000f; c.RenderingPath = RenderingPath.Deferred; });

    public void Set(string property, object? value) =>
        typeof(EffectContext).GetProperty(property, BindingFlags.Public | BindingFlags.Instance)!.SetValue(Context, value);

    public void Size(int width, int height)
    {
        Set("Width", width);
        Set("Height", height);
    }

    public bool SceneView { set => Set("IsSceneView", value); }

    /// <summary>One frame: the clock moves on, then the renderer records afresh.</summary>
    public List<RecordedCommand> Frame(Camera? camera = null)
    {
        World.Tick(1f / 60f);
        return Record(camera);
    }

    /// <summary>A frame step in the same frame as the last one (no clock tick).</summary>
    public List<RecordedCommand> Record(Camera? camera = null)
    {
        Set("Camera", camera ?? Camera);
        Commands.Clear();
        Renderer.Render(Context);
        var list = new List<RecordedCommand>(Commands.Count);
        for (int i = 0; i < Commands.Count; i++) list.Add(Commands[i]);
        return list;
    }

    public void Dispose()
    {
        Renderer.Release();
        World.Reset();
        Graphics.ReleaseDevice();
    }

    public static int Id(string name) => Shader.PropertyId(name);

    /// <summary>The commands between a sample's opening and closing.</summary>
    public static List<RecordedCommand> InSample(List<RecordedCommand> list, string sample)
    {
        int start = list.FindIndex(c => c.Kind == CommandKind.BeginSample && c.Name == sample);
        int end = list.FindIndex(start + 1, c => c.Kind == CommandKind.EndSample && c.Name == sample);
        if (start < 0 || end < 0) throw new InvalidOperationException($"no sample '{sample}'");
        return list.GetRange(start + 1, end - start - 1);
    }

    public static bool HasSample(List<RecordedCommand> list, string sample) =>
        list.Any(c => c.Kind == CommandKind.BeginSample && c.Name == sample);

    public static RecordedCommand Temporary(List<RecordedCommand> list, string name) =>
        list.Single(c => c.Kind == CommandKind.GetTemporary && c.PropertyId == Id(name));

    public static Matrix4x4 LastComputeMatrix(List<RecordedCommand> list, string name) =>
        list.Last(c => c.Kind == CommandKind.SetComputeMatrix && c.PropertyId == Id(name)).Matrix;

    public static RecordedCommand ComputeValue(List<RecordedCommand> list, string name) =>
        list.Last(c => c.Kind is CommandKind.SetComputeInt or CommandKind.SetComputeFloat or CommandKind.SetComputeVector
                       && c.PropertyId == Id(name));

    public static List<(int X, int Y)> Dispatches(List<RecordedCommand> list, string program) =>
        list.Where(c => c.Kind == CommandKind.Dispatch && c.Program!.Name == program).Select(c => (c.GroupsX, c.GroupsY)).ToList();
}
