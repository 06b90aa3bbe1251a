/*
 * Runs one reflection renderer on a null device and hands back the commands it recorded, so tests
 * can assert on them without a GPU. The constructor resets the world, installs the device and sets
 * the renderer up; Frame ticks the clock and goes on to Record, which empties the command list,
 * renders with the current context and copies the commands out. The context is cached, and every
 * setter drops it so that the next read builds one from the new values. The static helpers search
 * a recorded list. World and Graphics are global state, which Dispose resets.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Vennel.Rendering;

namespace Game.Tests.Effects.StochasticSSR;

/// <summary>
/// A reflection renderer on a null device, fed the context the post-processing stack would give it, so a test can
/// read what one frame step recorded.
/// </summary>
public sealed class ReflectionRig : IDisposable
{
    /// <summary>
    /// The gate tests take away one capability at a time with a "with" expression, which makes a
    /// changed copy and leaves this shared value as it is.
    /// </summary>
    public static readonly DeviceCapabilities FullDevice = new(ComputeShaders: true, ImageLoadStore: true, CopyTexture: true,
        HalfFloatTargets: true, MotionVectors: true, MaxTextureSize: 16384, Renderer: "test", Software: false) { DeferredShading = true };

    public readonly StochasticReflections Settings = new();
    public readonly StochasticReflectionsRenderer Renderer = new();
    public readonly CommandList Commands = new("test");
    public Camera Camera;
    public static readonly int DestinationId = Shader.PropertyId("_TestDestination");

    /// <summary>
    /// Passed to each context the rig builds, so the same sheets and resources carry on when a
    /// change of size, camera or path remakes the context.
    /// </summary>
    readonly PassSheets _sheets = new();
    readonly StackResources _resources = new();
    /// <summary>
    /// Null means stale: the next read of Context builds a new one.
    /// </summary>
    EffectContext? _context;
    Camera? _contextCamera;
    int _width, _height;
    bool _sceneView;
    TargetFormat _sourceFormat = TargetFormat.ARGBHalf;
    RenderingPath _actualPath = RenderingPath.Deferred;
    DeviceCapabilities _capabilities = FullDevice;

    /// <summary>
    /// Size comes last and fills in the dimensions, which are 0 until then, so nothing before it
    /// may read Context.
    /// </summary>
    public ReflectionRig(int width = 1920, int height = 1080)
    {
        World.Reset();
        Graphics.SetDevice(new NullGraphicsDevice(width, height) { Capabilities = FullDevice });
        Camera = NewCamera("Camera");
        Settings.Enabled.Value = true;
        Settings.intensity.Value = 1f;
        Renderer.SetSettings(Settings);
        Renderer.Init();
        Size(width, height);
    }

    public static Camera NewCamera(string name) =>
        new Entity(name).AddComponent<Camera>(c => { c.Near = 0.5f; c.Far = 1000f; c.RenderingPath = RenderingPath.Deferred; });

    /// <summary>The context the stack would hand over: the camera's colour in, a temporary out; remade on a change.</summary>
    public EffectContext Context => _context ??= new EffectContext(_contextCamera ?? Camera, Commands, CameraImage.Color,
        TextureRef.Temporary(DestinationId), _width, _height, _sourceFormat, _actualPath, _capabilities, _sheets, _resources,
        _sceneView);

    /// <summary>
    /// Changes only the size the context reports; the null device keeps the size given to the
    /// constructor.
    /// </summary>
    public void Size(int width, int height) { _width = width; _height = height; _context = null; }
    public bool SceneView { set { _sceneView = value; _context = null; } }
    public TargetFormat SourceFormat { set { _sourceFormat = value; _context = null; } }
    public RenderingPath ActualPath { set { _actualPath = value; _context = null; } }
    public DeviceCapabilities Capabilities { set { _capabilities = value; _context = null; } }

    /// <summary>The camera of the next frame steps.</summary>
    public void UseCamera(Camera camera)
    {
        // The same camera keeps the cached context. The field starts out null, so the first call
        // gets past this check.
        if (ReferenceEquals(camera, _contextCamera)) return;
        _contextCamera = camera;
        _context = null;
    }

    /// <summary>One frame: the clock moves on, then the renderer records afresh.</summary>
    public List<RecordedCommand> Frame(Camera? camera = null)
    {
        World.Tick(1f / 60f);
        return Record(camera);
    }

    /// <summary>A frame step in the same frame as the last one (no clock tick).</summary>
    public List<RecordedCommand> Record(Camera? camera = null)
    {
        // Without an argument the step goes back to the rig's own camera, even if the last step
        // used another.
        UseCamera(camera ?? Camera);
        Commands.Clear();
        Renderer.Render(Context);
        // Copied out because the next Record clears Commands; a test can then hold the lists of
        // two frames side by side.
        var list = new List<RecordedCommand>(Commands.Count);
        for (int i = 0; i < Commands.Count; i++) list.Add(Commands[i]);
        return list;
    }

    public void Dispose()
    {
        // The renderer releases while the device is still installed; the device goes last.
        Renderer.Release();
        World.Reset();
        Graphics.ReleaseDevice();
    }

    public static int Id(string name) => Shader.PropertyId(name);

    /// <summary>The commands between a sample's opening and closing.</summary>
    public static List<RecordedCommand> InSample(List<RecordedCommand> list, string sample)
    {
        // A missing opening gives -1, so the second search starts at 0 and the check below still
        // throws. With the opening at 4 and the closing at 9, the result is the four commands 5 to
        // 8.
        int start = list.FindIndex(c => c.Kind == CommandKind.BeginSample && c.Name == sample);
        int end = list.FindIndex(start + 1, c => c.Kind == CommandKind.EndSample && c.Name == sample);
        if (start < 0 || end < 0) throw new InvalidOperationException($"no sample '{sample}'");
        return list.GetRange(start + 1, end - start - 1);
    }

    public static bool HasSample(List<RecordedCommand> list, string sample) =>
        list.Any(c => c.Kind == CommandKind.BeginSample && c.Name == sample);

    /// <summary>
    /// Single throws unless exactly one such request was recorded, so this also checks that the
    /// temporary is asked for once.
    /// </summary>
    public static RecordedCommand Temporary(List<RecordedCommand> list, string name) =>
        list.Single(c => c.Kind == CommandKind.GetTemporary && c.PropertyId == Id(name));

    /// <summary>
    /// Takes the last one set, as a later value replaces an earlier one; throws if the matrix was
    /// never set.
    /// </summary>
    public static Matrix4x4 LastComputeMatrix(List<RecordedCommand> list, string name) =>
        list.Last(c => c.Kind == CommandKind.SetComputeMatrix && c.PropertyId == Id(name)).Matrix;

    /// <summary>
    /// Accepts an int, a float or a vector, so the caller has to read the field that fits the
    /// property.
    /// </summary>
    public static RecordedCommand ComputeValue(List<RecordedCommand> list, string name) =>
        list.Last(c => c.Kind is CommandKind.SetComputeInt or CommandKind.SetComputeFloat or CommandKind.SetComputeVector
                       && c.PropertyId == Id(name));

    /// <summary>
    /// One entry per dispatch in recording order, and an empty list if the program never ran.
    /// </summary>
    public static List<(int X, int Y)> Dispatches(List<RecordedCommand> list, string program) =>
        list.Where(c => c.Kind == CommandKind.Dispatch && c.Program!.Name == program).Select(c => (c.GroupsX, c.GroupsY)).ToList();
}
