/*
 * Tests how a reflection mode number turns into a rendering path and effect switches. Each test
 * builds a tagged camera and a volume whose profile holds one or both reflection records, calls
 * ReflectionMode.Apply or lets Load_Settings do it from the store, then reads the same objects
 * back. Mode 0 means forward with both records off, mode 1 deferred with the simple record, and
 * mode 2 deferred with the stochastic record at full resolution.
 */
using Engine;
using Ostrova;
using Vennel.Rendering;
using Xunit;

namespace Game.Tests.Menus;

/// <summary>The reflection modes switch the main camera's path and the two reflection records of the scene's volume.</summary>
public class ReflectionModeTests : MenuTest
{
    /// <summary>
    /// A record that is left out of the profile is still returned, but as a loose object that Apply
    /// cannot reach. Within this class the name Scene means this method and hides the engine type.
    /// </summary>
    static (Camera cam, SimpleReflections simple, StochasticReflections stochastic) Scene(bool withSimple = true, bool withStochastic = true)
    {
        return World.Build(() =>
        {
            var cam = new Entity("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            var volume = new Entity("Post-processing Volume").AddComponent<EffectVolume>();
            var simple = withSimple ? volume.Profile.Add<SimpleReflections>() : new SimpleReflections();
            var stochastic = withStochastic ? volume.Profile.Add<StochasticReflections>() : new StochasticReflections();
            // downsampled as a profile may author it, and the overrides as authored
            stochastic.raycastDownsample.Value = true;
            stochastic.resolveDownsample.Value = true;
            // Set on this record and left unset on the simple one, so the tests can see that Apply
            // keeps an override flag of either value.
            stochastic.Enabled.Override = true;
            return (cam, simple, stochastic);
        });
    }

    /// <summary>
    /// Traced for mode 2: the stochastic record starts off and downsampled, and ends on with both
    /// downsample values false. Modes 0 and 1 end with downsampling still true.
    /// </summary>
    [Theory]
    [InlineData(0, RenderingPath.Forward, false, false, true)]
    [InlineData(1, RenderingPath.Deferred, true, false, true)]
    [InlineData(2, RenderingPath.Deferred, false, true, false)]
    public void Each_mode_sets_the_path_and_switches_one_record_at_most(int mode, RenderingPath path, bool simpleOn, bool stochasticOn, bool downsampled)
    {
        var s = Scene();
        s.simple.Enabled.Value = !simpleOn;          // from the opposite state, so a mode that writes nothing fails
        s.stochastic.Enabled.Value = !stochasticOn;
        ReflectionMode.Apply(mode);
        Assert.Equal(path, s.cam.RenderingPath);
        Assert.Equal(simpleOn, s.simple.Enabled.Value);
        Assert.Equal(stochasticOn, s.stochastic.Enabled.Value);
        Assert.Equal(downsampled, s.stochastic.raycastDownsample.Value);
        Assert.Equal(downsampled, s.stochastic.resolveDownsample.Value);
        Assert.True(s.stochastic.Enabled.Override, "override flags are never written");
        Assert.False(s.simple.Enabled.Override);
        Assert.Equal(0, Count(LogLevel.Warning, "Reflection mode"));
    }

    /// <summary>
    /// The values just below and just above the valid range 0 to 2.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_mode_outside_the_table_changes_nothing(int mode)
    {
        var s = Scene();
        // Simple reflections on a forward camera match no valid mode: 0 would switch the record
        // off, 1 and 2 would make the path deferred. Clamping -1 or 3 to its neighbour would
        // therefore fail the test.
        s.simple.Enabled.Value = true;
        ReflectionMode.Apply(mode);
        Assert.Equal(RenderingPath.Forward, s.cam.RenderingPath);
        Assert.True(s.simple.Enabled.Value);
        Assert.False(s.stochastic.Enabled.Value);
    }

    [Fact]
    public void A_profile_without_one_record_switches_the_other_with_one_warning()
    {
        // Mode 1 turns on only the simple record, but it also has to turn the stochastic one off,
        // so the missing record is reported even here.
        var s = Scene(withStochastic: false);
        ReflectionMode.Apply(1);
        Assert.True(s.simple.Enabled.Value);
        Assert.Equal(1, Count(LogLevel.Warning, "lacks the stochastic reflection record"));
    }

    [Fact]
    public void Mode_two_set_from_the_store_reaches_a_race_scene_built_like_the_game_s()
    {
        // Stored before the frame in which Load_Settings reads it and applies the mode.
        Prefs.SetInt("Reflection", 2);
        var s = Scene();
        World.Build(() => new Entity("Scene Settings").AddComponent<Load_Settings>());
        Frame();
        Assert.Equal(RenderingPath.Deferred, s.cam.RenderingPath);
        Assert.True(s.stochastic.Enabled.Value);
        Assert.False(s.simple.Enabled.Value);
    }
}
