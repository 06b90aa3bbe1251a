/*
 * Pins down the commands that one step of the stochastic reflection renderer records: their order,
 * target sizes, dispatch counts, bound values and branches. Each test builds a rig, changes
 * settings, camera or size on it, runs one or more frames and searches the recorded list by sample
 * name, property or command kind. The renderer keeps images, the previous matrix and the jitter
 * index between frames, so how many frames a test runs before its assertions matters. The last
 * test leaves the list alone and measures the managed memory that a warm step allocates.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Vennel.Rendering;
using Xunit;
using static Game.Tests.Effects.StochasticSSR.ReflectionRig;

namespace Game.Tests.Effects.StochasticSSR;

public class ReflectionFrameTests
{
    static (int, int) SizeOf(RecordedCommand c) => (c.Temporary.Width, c.Temporary.Height);

    [Fact]
    public void FullHdFrameWithDefaults()
    {
        using var rig = new ReflectionRig();
        var list = rig.Frame();

        // Samples are listed in the order they begin, so the enclosing one comes first and the
        // stages follow in the order they run. A new, renamed or moved stage has to be entered
        // here.
        string[] samples = list.Where(c => c.Kind == CommandKind.BeginSample).Select(c => c.Name!).ToArray();
        Assert.Equal(new[]
        {
            "Stochastic Reflection", "Stochastic Reflection Cost Map", "Stochastic Reflection Depth Pyramid",
            "Stochastic Reflection Raycasting", "Stochastic Reflection Color Pyramid", "Stochastic Reflection Resolve",
            "Stochastic Reflection Temporal", "Stochastic Reflection Blur", "Stochastic Reflection Combine",
        }, samples);
        // The outer sample must be closed by the very last command, so that no work falls outside
        // it.
        Assert.Equal(CommandKind.EndSample, list[^1].Kind);
        Assert.Equal("Stochastic Reflection", list[^1].Name);

        Assert.Equal((1920, 1080), SizeOf(Temporary(list, "CostMap")));
        Assert.Equal(TargetFormat.RG8, Temporary(list, "CostMap").Temporary.Format);
        var depth = Temporary(list, "DepthPyramid1").Temporary;
        Assert.Equal((1920, 1080, TargetFormat.RHalf, true, false), (depth.Width, depth.Height, depth.Format, depth.UseMips, depth.AutoMips));

        var depthLevels = Enumerable.Range(0, 7).Select(i => SizeOf(Temporary(list, "_SSSRDepthMip" + i))).ToArray();
        // Each level is half the one above with the fraction dropped: 135 rows become 67, then 33,
        // then 16.
        Assert.Equal(new[] { (960, 540), (480, 270), (240, 135), (120, 67), (60, 33), (30, 16), (15, 8) }, depthLevels);
        // Groups cover 8×8 texels and are rounded up: 540 rows need 68 groups, since 67 would stop
        // at row 536. The last level, 15 × 8, takes 2 × 1.
        Assert.Equal(new[] { (120, 68), (60, 34), (30, 17), (15, 9), (8, 5), (4, 2), (2, 1) }, Dispatches(list, "Shaders/DepthPyramid"));
        var depthCopies = list.Where(c => c.Kind == CommandKind.CopyLevel && c.Destination == TextureRef.Temporary(Id("DepthPyramid1")));
        // Level 0 of the pyramid has the full frame size, so the seven half-size temporaries land
        // in levels 1 to 7, with _SSSRDepthMip0 belonging to level 1.
        Assert.Equal(Enumerable.Range(1, 7), depthCopies.Select(c => c.Level));

        var colorLevels = Enumerable.Range(0, 7).Select(i => SizeOf(Temporary(list, "_SSSRGaussianMip" + i))).ToArray();
        Assert.Equal(new[] { (960, 540), (480, 270), (240, 135), (120, 67), (60, 33), (30, 16), (15, 8) }, colorLevels);
        Assert.DoesNotContain(list, c => c.Kind == CommandKind.GetTemporary && c.PropertyId == Id("_SSSRGaussianMip7"));
        var mainBuffer = rig.Renderer.MainBuffer!;
        var colorCopies = list.Where(c => c.Kind == CommandKind.CopyLevel && c.Destination.Texture == mainBuffer);
        Assert.Equal(Enumerable.Range(1, 7), colorCopies.Select(c => c.Level));
        // The width sets this: log2(1920) rounds down to 10, less 3 gives 7 levels, which is also
        // why _SSSRGaussianMip7 must not be requested above.
        Assert.Equal(7, ComputeValue(list, "MaxMipMap").IntValue);

        Assert.Equal((1920, 1080), SizeOf(Temporary(list, "_RayCast")));
        Assert.Equal((1920, 1080), SizeOf(Temporary(list, "_RayCastMask")));
        Assert.Equal((1920, 1080), SizeOf(Temporary(list, "ResolveResult")));
        // Three dispatches in groups of 16×16, in the order ray cast, resolve, temporal. 1080 / 16
        // = 67.5, hence 68 rows of groups.
        Assert.Equal(new[] { (120, 68), (120, 68), (120, 68) }, Dispatches(list, "Shaders/RayTraceCompute"));
        Assert.Equal(new[] { (120, 68) }, Dispatches(list, "Shaders/MedianBlur"));

        // Every temporary is given back within the step.
        var taken = list.Where(c => c.Kind == CommandKind.GetTemporary).Select(c => c.PropertyId).OrderBy(i => i);
        var given = list.Where(c => c.Kind == CommandKind.ReleaseTemporary).Select(c => c.PropertyId).OrderBy(i => i);
        // Comparing sorted ids with duplicates kept means a temporary taken twice must also be
        // released twice.
        Assert.Equal(taken, given);
    }

    [Fact]
    public void HalfSizeRayCastKeepsTheResolveAtFullSize()
    {
        using var rig = new ReflectionRig();
        rig.Settings.raycastDownsample.Value = true;
        var list = rig.Frame();
        Assert.Equal((960, 540), SizeOf(Temporary(list, "_RayCast")));
        Assert.Equal((960, 540), SizeOf(Temporary(list, "_RayCastMask")));
        Assert.Equal((1920, 1080), SizeOf(Temporary(list, "ResolveResult")));
        // Only the first dispatch, the ray cast, shrinks: 960 / 16 = 60 and 540 / 16 = 33.75,
        // rounded up to 34.
        Assert.Equal(new[] { (60, 34), (120, 68), (120, 68) }, Dispatches(list, "Shaders/RayTraceCompute"));
        // Sizes go to the programs as width, height and their reciprocals, and this one must
        // follow the reduced ray cast, not the screen.
        Assert.Equal(new Vector4(960, 540, 1f / 960, 1f / 540), ComputeValue(list, "RayCastSize").Value);
    }

    [Fact]
    public void HalfSizeResolveShrinksResolveTemporalAndBlur()
    {
        using var rig = new ReflectionRig();
        rig.Settings.resolveDownsample.Value = true;
        var list = rig.Frame();
        Assert.Equal((960, 540), SizeOf(Temporary(list, "ResolveResult")));
        Assert.Equal((960, 540), SizeOf(Temporary(list, "temporalBuffer0")));
        // The ray cast stays at full size here, while the resolve and temporal dispatches run on
        // the 960 × 540 images.
        Assert.Equal(new[] { (120, 68), (60, 34), (60, 34) }, Dispatches(list, "Shaders/RayTraceCompute"));
        Assert.Equal(new[] { (60, 34) }, Dispatches(list, "Shaders/MedianBlur"));
        // The persistent history has to match the resolve size, because the temporal step combines
        // it with images of that size.
        Assert.Equal((960, 540), (rig.Renderer.TemporalBuffer!.Width, rig.Renderer.TemporalBuffer.Height));
    }

    [Fact]
    public void SettingsAndFrameValuesReachThePrograms()
    {
        using var rig = new ReflectionRig();
        rig.Settings.rayDistance.Value = 150;
        rig.Settings.thickness.Value = -0.5f;
        rig.Settings.normalization.Value = false;
        rig.Settings.debugPass.Value = SSRDebugPass.CostMap;
        var list = rig.Frame();
        // The ray distance setting arrives as the number of march steps, and the normalization
        // switch as an integer 0 or 1.
        Assert.Equal(150, ComputeValue(list, "NumSteps").IntValue);
        Assert.Equal(-0.5f, ComputeValue(list, "Thickness").FloatValue);
        Assert.Equal(0, ComputeValue(list, "Normalization").IntValue);
        Assert.Equal(new Vector4(1024, 1024, 1f / 1024, 1f / 1024), ComputeValue(list, "NoiseSize").Value);
        // The first two components are the number of noise tiles across the screen, the last two
        // the jitter offset. The first frame uses Halton point 0, so the offset is zero.
        Assert.Equal(new Vector4(1920f / 1024, 1080f / 1024, 0, 0), ComputeValue(list, "JitterSizeAndOffset").Value);
        Assert.Equal(new Vector4(-1999f, 2000f, -1.999f, 0.001f), ComputeValue(list, "ZBufferParams").Value);
        var sheet = rig.Context.Sheets.Get(StochasticReflectionsRenderer.ShaderName);
        // The debug view is passed to the shader as the number behind the enum, so reordering
        // SSRDebugPass breaks the agreement with the shader.
        Assert.Equal(7, sheet.GetInt(StochasticReflectionsRenderer.Uniforms.DebugPass));
        Assert.Equal(1f, sheet.GetFloat(StochasticReflectionsRenderer.Uniforms.Intensity));
        Assert.Equal(new Vector4(1920, 1080, 1f / 1920, 1f / 1080), sheet.GetVector(StochasticReflectionsRenderer.Uniforms.ScreenSize));

        // The jitter moves on by one Halton point a frame step.
        Assert.Equal(new Vector4(1920f / 1024, 1080f / 1024, 0.5f, 1f / 3), ComputeValue(rig.Frame(), "JitterSizeAndOffset").Value);
    }

    [Fact]
    public void MatricesOfTheCameraAndOfTheFrameBefore()
    {
        using var rig = new ReflectionRig();
        rig.Camera.Transform.Position = new Vector3(1, 2, -5);
        rig.Camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0);
        var first = rig.Frame();
        // System.Numerics multiplies row vectors from the left, so the view comes before the
        // projection.
        Matrix4x4 vp1 = rig.Camera.View * rig.Camera.Projection;
        // An all-zero matrix is how the first frame says that it has no predecessor.
        Assert.Equal(default, LastComputeMatrix(first, "PrevViewProjectionMatrix"));
        Assert.Equal(vp1, LastComputeMatrix(first, "ViewProjectionMatrix"));
        Assert.Equal(rig.Camera.View, LastComputeMatrix(first, "WorldToCameraMatrix"));
        Assert.Equal(rig.Camera.Projection, LastComputeMatrix(first, "ProjectionMatrix"));

        // The camera's forward axis, flipped; its right and up axes and position as they are.
        var toWorld = LastComputeMatrix(first, "CameraToWorldMatrix");
        var forward = rig.Camera.Transform.Forward;
        // With row vectors the axes sit in the rows of the matrix: M11 to M13 hold right, M31 to
        // M33 the third axis, and the fourth row the position.
        AssertClose(-forward, new Vector3(toWorld.M31, toWorld.M32, toWorld.M33));
        AssertClose(rig.Camera.Transform.Right, new Vector3(toWorld.M11, toWorld.M12, toWorld.M13));
        AssertClose(new Vector3(1, 2, -5), toWorld.Translation);
        Assert.Equal(new Vector4(1, 2, -5, 0), ComputeValue(first, "WorldSpaceCameraPos").Value);

        rig.Camera.Transform.Position = new Vector3(3, 2, -5);
        var second = rig.Frame();
        // The camera moved between the frames, so this can only match if the renderer kept the
        // matrix of the first frame instead of recomputing it.
        Assert.Equal(vp1, LastComputeMatrix(second, "PrevViewProjectionMatrix"));
        // By the end of a step the current matrix has already replaced the old one, ready for the
        // next frame.
        Assert.Equal(rig.Camera.View * rig.Camera.Projection, rig.Renderer.PreviousViewProjection);
    }

    static void AssertClose(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{expected} vs {actual}");

    [Fact]
    public void PersistentImagesLiveAcrossFramesAndFollowTheSize()
    {
        using var rig = new ReflectionRig();
        rig.Renderer.Release(); // before any frame: nothing to destroy
        Assert.Null(rig.Renderer.MainBuffer);

        rig.Frame();
        var (recursive, main, temporal) = (rig.Renderer.RecursiveTexture!, rig.Renderer.MainBuffer!, rig.Renderer.TemporalBuffer!);
        Assert.Equal((1920, 1080, false), (recursive.Width, recursive.Height, recursive.UseMips));
        Assert.Equal((1920, 1080, true, false), (main.Width, main.Height, main.UseMips, main.AutoMips));
        Assert.Equal((1920, 1080, true), (temporal.Width, temporal.Height, temporal.ComputeWritable));
        Assert.All(new[] { recursive, main, temporal }, t => Assert.Equal(RenderTarget.DefaultHdrFormat, t.Format));

        rig.Frame();
        // The same objects must survive an unchanged size, since their contents are the history
        // that the next frame reads.
        Assert.Same(main, rig.Renderer.MainBuffer);
        Assert.Same(temporal, rig.Renderer.TemporalBuffer);

        // The resolve size changes only the temporal buffer.
        rig.Settings.resolveDownsample.Value = true;
        rig.Frame();
        Assert.Same(main, rig.Renderer.MainBuffer);
        Assert.Same(recursive, rig.Renderer.RecursiveTexture);
        // The old buffer must be destroyed as well as replaced, otherwise each change of the
        // setting would leave a GPU image behind.
        Assert.NotSame(temporal, rig.Renderer.TemporalBuffer);
        Assert.False(EngineObject.IsAlive(temporal));

        // A new frame size remakes all three; halves drop the fraction.
        rig.Size(1920, 1081);
        rig.Frame();
        Assert.NotSame(main, rig.Renderer.MainBuffer);
        Assert.NotSame(recursive, rig.Renderer.RecursiveTexture);
        Assert.False(EngineObject.IsAlive(main));
        // resolveDownsample is still on, so the height is 1081 / 2 = 540.
        Assert.Equal((960, 540), (rig.Renderer.TemporalBuffer!.Width, rig.Renderer.TemporalBuffer.Height));

        // References are held before the release, because afterwards the renderer no longer gives
        // access to the images whose destruction is checked.
        var last = new[] { rig.Renderer.RecursiveTexture!, rig.Renderer.MainBuffer!, rig.Renderer.TemporalBuffer! };
        rig.Renderer.Release();
        Assert.All(last, t => Assert.False(EngineObject.IsAlive(t)));
        Assert.Null(rig.Renderer.MainBuffer);
    }

    /// <summary>What fills the main buffer before the rays, and what the combine writes.</summary>
    static (string fill, string combine) Branch(List<RecordedCommand> list, StochasticReflectionsRenderer r, PassSheet sheet)
    {
        var main = TextureRef.Of(r.MainBuffer!);
        int rays = list.FindIndex(c => c.Kind == CommandKind.BeginSample && c.Name == "Stochastic Reflection Raycasting");
        int depthEnd = list.FindIndex(c => c.Kind == CommandKind.EndSample && c.Name == "Stochastic Reflection Depth Pyramid");
        // Takes the commands strictly between the end of the depth pyramid and the start of the
        // ray cast, without either marker.
        var fill = list.GetRange(depthEnd + 1, rays - depthEnd - 1);
        // Anything that is not a full-screen draw is described as a copy, so an extra command of
        // whatever kind in these ranges alters the string and fails the test.
        string Describe(RecordedCommand c) => c.Kind == CommandKind.DrawFullScreen
            ? PassName(sheet.Shader, c.Pass) + (c.Destination == main ? "->main" : "->dest")
            : "copy" + (c.Destination == main ? "->main" : "->dest");
        var combine = InSample(list, "Stochastic Reflection Combine");
        return (string.Join(",", fill.Select(Describe)), string.Join(",", combine.Select(Describe)));
    }

    /// <summary>
    /// Translates a pass index back into its name. Single throws when no name fits or when two
    /// names share an index, so a new pass used in these ranges must be added to the list.
    /// </summary>
    static string PassName(Shader shader, int pass) =>
        new[] { "COMBINE", "RECURSIVE", "COPY_DEPTH", "REMOVE_CUBEMAP", "COST_MAP", "BLIT" }.Single(n => shader.FindPass(n) == pass);

    /// <summary>
    /// With bounces the combine draws into the main buffer and then copies it out, which leaves the
    /// finished image there for the next frame to reflect. Without bounces, in the scene view and
    /// in a debug view it draws straight to the destination. A debug value outside the enum behaves
    /// like Combine.
    /// </summary>
    [Theory]
    [InlineData("bounces", true, SSRDebugPass.Combine, false, "RECURSIVE->dest,copy->main", "COMBINE->main,copy->dest")]
    [InlineData("no bounces", false, SSRDebugPass.Combine, false, "copy->main", "COMBINE->dest")]
    [InlineData("debug view", true, SSRDebugPass.SSRMask, false, "REMOVE_CUBEMAP->main", "COMBINE->dest")]
    [InlineData("scene view", true, SSRDebugPass.Combine, true, "copy->main", "COMBINE->dest")]
    [InlineData("unknown view", true, (SSRDebugPass)42, false, "RECURSIVE->dest,copy->main", "COMBINE->main,copy->dest")]
    public void ColourInputAndCombineFollowTheView(string name, bool multipleBounces, SSRDebugPass view, bool sceneView,
        string fill, string combine)
    {
        using var rig = new ReflectionRig();
        rig.Settings.multipleBounces.Value = multipleBounces;
        rig.Settings.debugPass.Value = view;
        rig.SceneView = sceneView;
        rig.Frame();
        var list = rig.Frame(); // the first step has no earlier image to bounce
        var sheet = rig.Context.Sheets.Get(StochasticReflectionsRenderer.ShaderName);
        var actual = Branch(list, rig.Renderer, sheet);
        // The tuples are compared inside Assert.True so that a failure names the case and shows
        // both strings found.
        Assert.True((fill, combine) == actual, $"{name}: {actual}");
    }

    [Fact]
    public void SceneViewAndSwitchesLeaveStepsOut()
    {
        using var rig = new ReflectionRig();
        rig.SceneView = true;
        var list = rig.Frame();
        // The scene view has no temporal step, so the blur must work on the resolve's temporary
        // instead of the persistent temporal buffer.
        Assert.False(HasSample(list, "Stochastic Reflection Temporal"));
        var blur = InSample(list, "Stochastic Reflection Blur");
        Assert.Contains(blur, c => c.Kind == CommandKind.SetComputeTexture && c.PropertyId == Id("Result")
                                   && c.Destination == TextureRef.Temporary(Id("ResolveResult")));

        rig.SceneView = false;
        rig.Settings.blurring.Value = false;
        rig.Settings.useMipMap.Value = false;
        list = rig.Frame();
        // Switching the blur off leaves its sample in place but empty, whereas the colour
        // pyramid's sample disappears altogether.
        Assert.Empty(InSample(list, "Stochastic Reflection Blur"));
        Assert.False(HasSample(list, "Stochastic Reflection Color Pyramid"));
        // With mipmaps off the programs still receive 1, not 0.
        Assert.Equal(1, ComputeValue(list, "MaxMipMap").IntValue);
        Assert.DoesNotContain(list, c => c.Kind == CommandKind.CopyLevel && c.Destination.Texture == rig.Renderer.MainBuffer);
        Assert.Contains(InSample(list, "Stochastic Reflection Temporal"), c => c.Kind == CommandKind.Dispatch);

        rig.Settings.highQualityBlur.Value = false;
        rig.Settings.blurring.Value = true;
        // Kernel 0 is the cheaper blur. Single also makes sure that the blur is dispatched just
        // once.
        Assert.Equal(0, rig.Frame().Single(c => c.Kind == CommandKind.Dispatch && c.Program!.Name == "Shaders/MedianBlur").Kernel);
    }

    /// <summary>
    /// Levels are the whole part of log2(width) less 3: 2048 gives 11 - 3 = 8, 3840 also rounds
    /// down to 11, and 8192 gives 13 - 3 = 10. At 1080 rows the height halves 10 times before
    /// reaching one pixel, so it doesn't limit these cases.
    /// </summary>
    [Theory]
    [InlineData(2048, 8)]
    [InlineData(3840, 8)]
    [InlineData(8192, 10)]
    public void ColourPyramidDepthFollowsTheWidth(int width, int levels)
    {
        using var rig = new ReflectionRig(width, 1080);
        var list = rig.Frame();
        Assert.Equal(levels, ComputeValue(list, "MaxMipMap").IntValue);
        Assert.Equal(levels, list.Count(c => c.Kind == CommandKind.CopyLevel && c.Destination.Texture == rig.Renderer.MainBuffer));
    }

    [Fact]
    public void FrameStepAllocatesNothingOnceWarm()
    {
        using var rig = new ReflectionRig();
        // The first frames create images and fill caches, which allocates, so they are run before
        // measuring.
        for (int i = 0; i < 3; i++) rig.Frame();
        // The frame is set up by hand here so that only Render lies between the two readings and
        // the rig's own allocations don't count.
        World.Tick(1f / 60f);
        rig.UseCamera(rig.Camera);
        rig.Commands.Clear();
        // The counter belongs to the current thread, so tests running in parallel on other threads
        // don't disturb it.
        long before = System.GC.GetAllocatedBytesForCurrentThread();
        rig.Renderer.Render(rig.Context);
        long allocated = System.GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
