/*
 * Covers the frames on which the reflection renderer cannot simply continue from the one before.
 * The tests provoke such a frame through the rig, by resizing, skipping a tick or switching
 * camera, and then look for two signs of a history reset in the recorded commands: a zero previous
 * matrix and a main buffer filled from the camera's colour image. The remaining tests check
 * pyramid limits at the smallest frame, the copy made for the blur, and the format of the colour
 * levels.
 */
using System.Linq;
using System.Numerics;
using Engine;
using Vennel.Rendering;
using Xunit;
using static Game.Tests.Effects.StochasticSSR.ReflectionRig;

namespace Game.Tests.Effects.StochasticSSR;

/// <summary>Frames the plain pipeline would get wrong: new or stale images, tiny frames, the blur, the pyramids.</summary>
public class ReflectionMendTests
{
    /// <summary>
    /// With bounces on, as in the rig's defaults, a continuing frame fills the main buffer from the
    /// bounced image instead, so this copy marks a restart. With bounces off it would appear on
    /// ordinary frames too and tell nothing.
    /// </summary>
    static bool FillsFromSource(System.Collections.Generic.List<RecordedCommand> list, StochasticReflectionsRenderer r) =>
        list.Any(c => c.Kind == CommandKind.Copy && c.Source == TextureRef.Of(CameraImage.Color) && c.Destination.Texture == r.MainBuffer);

    [Fact]
    public void NewImagesAreClearedAndTheFirstStepStartsFromTheSource()
    {
        using var rig = new ReflectionRig();
        var list = rig.Frame();
        // A clear command doesn't name its image, so the target is read from the command just
        // before it, which must be the one that sets the target.
        var cleared = list.Select((c, i) => (c, i))
            .Where(x => x.c.Kind == CommandKind.ClearRenderTarget)
            .Select(x => list[x.i - 1].Destination.Texture)
            .ToArray();
        // The order counts as well: recursive, main, temporal.
        Assert.Equal(new TextureBase[] { rig.Renderer.RecursiveTexture!, rig.Renderer.MainBuffer!, rig.Renderer.TemporalBuffer! }, cleared);
        Assert.True(FillsFromSource(list, rig.Renderer));
        Assert.True(rig.Renderer.HistoryWasReset);

        // The second frame finds images of the right size and a valid history, so neither a clear
        // nor a restart may show up.
        list = rig.Frame();
        Assert.DoesNotContain(list, c => c.Kind == CommandKind.ClearRenderTarget);
        Assert.False(FillsFromSource(list, rig.Renderer));
        Assert.False(rig.Renderer.HistoryWasReset);
    }

    [Fact]
    public void ResizedImagesDropTheHistory()
    {
        using var rig = new ReflectionRig();
        rig.Frame();
        rig.Frame();
        rig.Size(1280, 720);
        var list = rig.Frame();
        // The old matrix belongs to images that were thrown away on the resize, so reprojecting
        // with it would fetch unrelated pixels.
        Assert.Equal(default, LastComputeMatrix(list, "PrevViewProjectionMatrix"));
        Assert.True(FillsFromSource(list, rig.Renderer));
    }

    /// <summary>
    /// One side below 128 is enough to skip the effect, whatever the other measures. The limit
    /// itself still draws, as the 4096 × 128 test shows.
    /// </summary>
    [Theory]
    [InlineData(127, 720)]
    [InlineData(1280, 127)]
    [InlineData(0, 0)]
    [InlineData(1920, 0)]
    public void TinyFramePassesTheImageThroughAndNothingElse(int width, int height)
    {
        using var rig = new ReflectionRig();
        rig.Frame();
        // Two kinds of state are noted here, the buffer and the per-frame values, to prove that a
        // skipped frame touches neither.
        var main = rig.Renderer.MainBuffer;
        var previous = rig.Renderer.PreviousViewProjection;
        int sample = rig.Renderer.SampleIndexForTests;

        rig.Size(width, height);
        var list = rig.Frame();
        // Exactly one command: the source still has to reach the destination, or the passes after
        // this one would read an unwritten image.
        var only = Assert.Single(list);
        Assert.Equal(CommandKind.Copy, only.Kind);
        Assert.Equal(TextureRef.Of(CameraImage.Color), only.Source);
        Assert.Equal(TextureRef.Temporary(DestinationId), only.Destination);
        Assert.Same(main, rig.Renderer.MainBuffer);
        Assert.Equal(previous, rig.Renderer.PreviousViewProjection);
        Assert.Equal(sample, rig.Renderer.SampleIndexForTests);

        // Back at a drawable size, the history from before the gap is not trusted.
        rig.Size(1920, 1080);
        // The main buffer outlived the gap and has the right size again, so a change of size can't
        // trigger this reset. The renderer has to remember that it skipped a frame.
        list = rig.Frame();
        Assert.Equal(default, LastComputeMatrix(list, "PrevViewProjectionMatrix"));
        Assert.True(FillsFromSource(list, rig.Renderer));
    }

    [Fact]
    public void SmallestDrawableFrameKeepsEveryLevelAtLeastOnePixel()
    {
        using var rig = new ReflectionRig(4096, 128);
        var list = rig.Frame();
        Assert.All(list.Where(c => c.Kind == CommandKind.GetTemporary), c => Assert.True(c.Temporary.Width >= 1 && c.Temporary.Height >= 1));
        // log2(4096) - 3 = 9 levels by width, but 128 rows halve only 7 times.
        Assert.Equal(7, ComputeValue(list, "MaxMipMap").IntValue);
        var smallest = Temporary(list, "_SSSRDepthMip6").Temporary;
        // Level 6 has been halved seven times: 4096 / 128 = 32 and 128 / 128 = 1. One more halving
        // would ask for a height of 0.
        Assert.Equal((32, 1), (smallest.Width, smallest.Height));
    }

    [Fact]
    public void HistoryIsDroppedAfterSkippedFramesOrForAnotherCamera()
    {
        using var rig = new ReflectionRig();
        rig.Frame();
        // The control case: two frames in a row do carry the matrix over.
        Assert.NotEqual(default, LastComputeMatrix(rig.Frame(), "PrevViewProjectionMatrix"));

        // Advances the engine's frame without a render, so the next step sees a gap in the frame
        // count.
        World.Tick(1f / 60f); // the gate failed on this frame: no step
        var list = rig.Frame();
        Assert.Equal(default, LastComputeMatrix(list, "PrevViewProjectionMatrix"));
        Assert.True(FillsFromSource(list, rig.Renderer));
        // The reset lasts for one step only, after which the history is used again.
        Assert.NotEqual(default, LastComputeMatrix(rig.Frame(), "PrevViewProjectionMatrix"));

        var other = NewCamera("Other");
        other.Transform.Position = new Vector3(0, 10, 0);
        // The frames are consecutive and equal in size, so the different camera is the only reason
        // left to drop the history.
        list = rig.Frame(other);
        Assert.Equal(default, LastComputeMatrix(list, "PrevViewProjectionMatrix"));
        Assert.True(FillsFromSource(list, rig.Renderer));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void BlurReadsACopyOfTheBufferItWrites(bool highQuality, int kernel)
    {
        using var rig = new ReflectionRig();
        rig.Settings.highQualityBlur.Value = highQuality;
        var blur = InSample(rig.Frame(), "Stochastic Reflection Blur");
        var reflection = TextureRef.Of(rig.Renderer.TemporalBuffer!);
        // The median reads the neighbours of a pixel. Reading them from the image being written
        // would mix in pixels that are already blurred, so the input has to be a separate
        // temporary.
        var copy = blur.Single(c => c.Kind == CommandKind.CopyLevel);
        Assert.Equal(reflection, copy.Source);
        Assert.True(copy.Destination.IsTemporary);
        // ToDictionary throws on a repeated key, so this also requires each property to be bound
        // only once within the blur.
        var bound = blur.Where(c => c.Kind == CommandKind.SetComputeTexture).ToDictionary(c => c.PropertyId, c => c.Destination);
        Assert.Equal(reflection, bound[Id("Result")]);
        Assert.Equal(copy.Destination, bound[Id("BlurInput")]);
        Assert.NotEqual(bound[Id("Result")], bound[Id("BlurInput")]);
        var dispatch = blur.Single(c => c.Kind == CommandKind.Dispatch);
        Assert.Equal(kernel, dispatch.Kernel);
        // The copy must come first, or the kernel would blur whatever the temporary held before.
        Assert.True(blur.IndexOf(copy) < blur.IndexOf(dispatch));
    }

    [Fact]
    public void ColourLevelsMatchTheMainBufferFormatWhateverTheSource()
    {
        using var rig = new ReflectionRig();
        // The source gets a format unlike the main buffer's HDR one, so levels that took their
        // format from the source would be caught.
        rig.SourceFormat = TargetFormat.ARGB32;
        var list = rig.Frame();
        // The levels are later copied into the mips of the main buffer, which is why its format
        // decides. The range of 12 names is only an upper bound, and names that weren't requested
        // simply don't match.
        var levels = list.Where(c => c.Kind == CommandKind.GetTemporary && Enumerable.Range(0, 12).Any(i => c.PropertyId == Id("_SSSRGaussianMip" + i)));
        Assert.All(levels, c => Assert.Equal(rig.Renderer.MainBuffer!.Format, c.Temporary.Format));
    }
}
