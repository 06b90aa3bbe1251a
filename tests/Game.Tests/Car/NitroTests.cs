using System;
using Engine;
using Ostrova;
using Xunit;

namespace Game.Tests.Car;

public class NitroTests : VehicleTest
{
    CarRig rig = null!;
    Nitro_Feature tank = null!;
    Nitro control = null!;
    InputSystem input = null!;
    Entity mobileUI = null!, pcUI = null!;
    Image pcBar = null!, mobileBar = null!;
    ParticleEmitter flame = null!;

    void Scene(InputType scheme = InputType.Keyboard, NitroBoostPower boost = NitroBoostPower.X2, bool enable = true)
    {
        input = new Entity("Input").AddComponent<InputSystem>(i => { i.autoSwitchPlatform = false; i.controlType = scheme; });
        rig = CarRig.Build(new CarRig.Options
        {
            tag = "Player",
            extra = root =>
            {
                var sound = new Entity("Nitro sound");
                sound.Transform.SetParent(root.Transform, false);
                var src = sound.AddComponent<AudioSource>(s => { s.PlayAtCreation = false; s.Loop = true; s.Clip = CarRig.Clip("nitro", 1f); });
                var fx = new Entity("Nitro flame");
                fx.Transform.SetParent(root.Transform, false);
                flame = fx.AddComponent<ParticleEmitter>();
                tank = root.AddComponent<Nitro_Feature>(n =>
                {
                    n.nitroBoost = boost;
                    n.enableNitro = enable;
                    n.nitroSource = src;
                    n.nitroParticles = new[] { fx };
                });
            },
        });
        World.Build(() =>
        {
            var ui = new Entity("Nitro UI");
            mobileUI = new Entity("Mobile", ui.Transform);
            pcUI = new Entity("PC", ui.Transform);
            mobileBar = mobileUI.AddComponent<Image>(i => i.FillAmount = 0.33f);
            pcBar = pcUI.AddComponent<Image>(i => i.FillAmount = 0.33f);
            control = ui.AddComponent<Nitro>(n =>
            {
                n.mobileUI = mobileUI;
                n.PcUI = pcUI;
                n.nitroSliderMobile = mobileBar;
                n.nitroSliderPC = pcBar;
            });
        });
        Frames(3); // the control finds the car after two end-of-frame waits
    }

    float Mass => rig.body.Mass;

    static void Key(bool down) => Input.QueueKey(Engine.Key.LeftShift, down);

    [Fact]
    public void Start_up_switches_the_flames_off_and_shows_the_keyboard_bar()
    {
        Scene();
        Assert.False(flame.EnableEmission);
        Assert.True(pcUI.IsActive);
        Assert.False(mobileUI.IsActive);
    }

    [Fact]
    public void Nothing_happens_before_the_release()
    {
        Scene();
        Key(true);
        Frames(30);
        Assert.Equal(100f, tank.Amount);
        Assert.Equal(1200f, Mass);
        Assert.False(rig.car.nitro_Mode);
        Assert.Equal(0.33f, pcBar.FillAmount);
    }

    [Theory]
    [InlineData(NitroBoostPower.X1, 600f)]
    [InlineData(NitroBoostPower.X2, 400f)]
    [InlineData(NitroBoostPower.X3, 300f)]
    public void Holding_the_key_burns_a_full_tank_in_two_seconds_with_a_lighter_body(NitroBoostPower boost, float boostedMass)
    {
        Scene(boost: boost);
        tank.raceIsStarted = true;
        Key(true);
        Frame();
        Assert.True(rig.car.nitro_Mode);
        Assert.Equal(boostedMass, Mass, 2);
        Assert.True(tank.nitroSource!.IsPlaying);
        Assert.True(flame.EnableEmission);
        Assert.Equal(100f - 50f * Dt, tank.Amount, 3);
        Assert.Equal(tank.Amount / 100f, pcBar.FillAmount, 5);

        // a full tank lasts 2 s: 120 frames burn, the 121st would go below 0
        int burning = 1;
        while (rig.car.nitro_Mode && burning < 200) { Frame(); burning++; }
        Assert.InRange(burning, 120, 121);
        Assert.True(tank.Amount < 0f && tank.Amount > -1f);
        Assert.Equal(1200f, Mass);
        Assert.False(tank.nitroSource.IsPlaying);
        Assert.False(flame.EnableEmission);
    }

    [Fact]
    public void Holding_the_key_on_an_empty_tank_never_leaves_the_body_light()
    {
        Scene();
        tank.raceIsStarted = true;
        tank.Amount = 0f;
        Key(true);
        for (int i = 0; i < 120; i++)
        {
            Frame();
            Assert.Equal(1200f, Mass);
            Assert.False(rig.car.nitro_Mode);
            Assert.InRange(tank.Amount, -1f, 0.2f);
        }
    }

    [Fact]
    public void Releasing_the_key_refills_an_empty_tank_in_ten_seconds()
    {
        Scene();
        tank.raceIsStarted = true;
        tank.Amount = 0f;
        Frame();
        RunFor(9.9f);
        Assert.True(tank.Amount < 100f);
        RunFor(0.2f);
        Assert.True(tank.Amount >= 100f && tank.Amount < 100.2f);
        float full = tank.Amount;
        Frames(10);
        Assert.Equal(full, tank.Amount);
        Assert.Equal(1f, pcBar.FillAmount, 2);
    }

    [Fact]
    public void Key_release_ends_the_boost_that_frame()
    {
        Scene();
        tank.raceIsStarted = true;
        Key(true);
        Frames(10);
        Assert.True(rig.car.nitro_Mode);
        Key(false);
        Frame();
        Assert.False(rig.car.nitro_Mode);
        Assert.Equal(1200f, Mass);
    }

    [Fact]
    public void Touch_button_held_until_dry_stays_empty_until_released()
    {
        Scene(InputType.Mobile);
        Assert.True(mobileUI.IsActive);
        Assert.False(pcUI.IsActive);
        tank.raceIsStarted = true;
        control.Apply_Nitro();
        RunFor(2.5f);
        Assert.False(rig.car.nitro_Mode);
        float dry = tank.Amount;
        Assert.True(dry < 0f);
        Frames(30);
        Assert.Equal(dry, tank.Amount);
        Assert.Equal(1200f, Mass);

        control.Release_Nitro();
        Frame();
        Assert.True(tank.Amount > dry);

        // pressing with an empty tank does nothing
        tank.Amount = 0f;
        control.Apply_Nitro();
        Frame();
        Assert.False(rig.car.nitro_Mode);
        Assert.True(tank.Amount > 0f);
    }

    [Fact]
    public void Touch_button_ignores_presses_before_the_release_and_in_the_keyboard_variant()
    {
        Scene(InputType.Mobile);
        control.Apply_Nitro();
        Frames(5);
        Assert.Equal(100f, tank.Amount);

        World.Reset();
        Scene(InputType.Keyboard);
        tank.raceIsStarted = true;
        control.Apply_Nitro();
        Frames(5);
        Assert.Equal(100f, tank.Amount);
        Assert.False(rig.car.nitro_Mode);
    }

    [Fact]
    public void Disabled_nitro_hides_both_bars_and_stays_idle()
    {
        Scene(enable: false);
        tank.raceIsStarted = true;
        Key(true);
        Frames(30);
        Assert.False(mobileUI.IsActive);
        Assert.False(pcUI.IsActive);
        Assert.Equal(100f, tank.Amount);
        Assert.False(rig.car.nitro_Mode);
    }
}
