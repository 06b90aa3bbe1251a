using Engine;
using Ostrova;
using Xunit;

namespace Game.Tests.Controls;

public class RaceGaugeTests : ControlsTest
{
    sealed class Gauge
    {
        public RPM rpm = null!;
        public Image bar = null!, radial = null!;
        public Label speed = null!, gear = null!;
        public UiRect needle = null!;
        public LumoCarController car = null!;
    }

    static Gauge Build(bool oneImage = false, bool radialFilled = true)
    {
        var g = new Gauge();
        World.Build(() =>
        {
            var root = new Entity("Gauge");
            g.bar = new Entity("Rev Bar", root.Transform).AddComponent<Image>(i => { i.Mode = Image.ImageMode.Filled; i.Fill = Image.FillShape.Radial360; });
            g.radial = oneImage ? g.bar : new Entity("Dial", root.Transform).AddComponent<Image>(i =>
            {
                i.Mode = radialFilled ? Image.ImageMode.Filled : Image.ImageMode.Simple;
                i.Fill = Image.FillShape.Radial360;
            });
            g.speed = new Entity("Speed", root.Transform).AddComponent<Label>();
            g.gear = new Entity("Gear", root.Transform).AddComponent<Label>();
            g.needle = new Entity("Needle", root.Transform).AddComponent<UiRect>();
            g.rpm = root.AddComponent<RPM>(r =>
            {
                r.rpmSlider = g.bar; r.radialImage = g.radial; r.speed = g.speed; r.gear = g.gear; r.targetObject = g.needle;
            });
            g.car = MakePlayerCar();
        });
        Frame();
        return g;
    }

    [Theory]
    [InlineData(0.5f, 0.4f)]
    [InlineData(0.8f, 0.7f)]
    [InlineData(1.2f, 0.7f)]
    [InlineData(0.17f, 0.07f)]
    [InlineData(0f, 0.07f)]
    public void Rev_bar_settles_at_the_revs_less_a_tenth_within_its_limits(float revs, float bar)
    {
        var g = Build();
        g.car.Revs = revs;
        Frames(240);
        Assert.Equal(bar, g.bar.FillAmount, 3);
    }

    [Fact]
    public void Rev_bar_follows_at_rate_five()
    {
        var g = Build();
        g.car.Revs = 1f;
        // each frame covers 5/60 of the way to revs of 1: after k frames 1 - (11/12)^k, shown less a tenth within 0.07..0.7
        var bar = new System.Collections.Generic.Dictionary<int, float>
        {
            [1] = 0.07f,      // 0.0833 - 0.1
            [2] = 0.07f,      // 0.1597 - 0.1
            [3] = 0.12975f,
            [4] = 0.19393f,
            [6] = 0.30671f,
            [12] = 0.54800f,
            [24] = 0.7f,      // 0.8761 - 0.1
        };
        for (int k = 1; k <= 24; k++)
        {
            Frame();
            if (bar.TryGetValue(k, out float expected)) Assert.Equal(expected, g.bar.FillAmount, 4);
        }
    }

    [Theory]
    [InlineData(0f, 1.7f, "0 km")]
    [InlineData(50f, 1.7f, "85 km")]
    [InlineData(84.5f, 1f, "84 km")]
    [InlineData(85.5f, 1f, "86 km")]
    [InlineData(120.2f, 1.609f, "193 km")]
    public void Speed_reads_the_nearest_whole_number_with_halves_to_even(float speed, float multiplier, string text)
    {
        var g = Build();
        g.rpm.speedMultiplier = multiplier;
        g.car.currentSpeed = speed;
        Frame();
        Assert.Equal(text, g.speed.Text);
    }

    [Theory]
    [InlineData(0, "1")]
    [InlineData(4, "5")]
    public void Gear_shows_one_more_than_the_gear_index(int index, string text)
    {
        var g = Build();
        g.car.currentGear = index;
        Frame();
        Assert.Equal(text, g.gear.Text);
    }

    [Theory]
    // radial fill, min, max, needle angle
    [InlineData(0.5f, 30f, 300f, 180f)]
    [InlineData(0.05f, 30f, 300f, 30f)]
    [InlineData(1f, 30f, 300f, 300f)]
    [InlineData(0.5f, 200f, 300f, 200f)]
    public void Needle_turns_clockwise_by_the_dial_fill_within_its_angles(float fill, float min, float max, float angle)
    {
        var g = Build();
        g.rpm.minAngle = min;
        g.rpm.maxAngle = max;
        g.radial.FillAmount = fill;
        Frame();
        Assert.Equal(0f, Maths.DeltaAngle(-angle, Maths.ToEuler(g.needle.Transform.LocalRotation).Z), 2);
    }

    [Fact]
    public void Sharing_one_image_the_needle_shows_last_frames_bar()
    {
        var g = Build(oneImage: true);
        g.car.Revs = 1f;
        Frames(300);
        Assert.Equal(0.7f, g.bar.FillAmount, 3);
        Assert.Equal(0f, Maths.DeltaAngle(-252f, Maths.ToEuler(g.needle.Transform.LocalRotation).Z), 1);
    }

    [Fact]
    public void A_dial_that_is_not_radial_freezes_the_gauge_with_a_warning_every_frame()
    {
        var g = Build(radialFilled: false);
        g.car.currentSpeed = 50f;
        Frames(3);
        Assert.Equal("", g.speed.Text);
        Assert.Equal(3, CountLogged("Image must be of type 'Filled' with 'Radial 360' fill method."));
    }

    [Fact]
    public void Before_the_car_is_found_and_after_it_is_gone_the_display_is_kept()
    {
        var g = Build();
        g.car.currentSpeed = 10f;
        Frame();
        Assert.Equal("17 km", g.speed.Text);
        EngineObject.Destroy(g.car.Entity);
        Frames(2);
        Assert.Equal("17 km", g.speed.Text);
        Assert.Equal(0, CountLogged("Exception"));
    }
}
