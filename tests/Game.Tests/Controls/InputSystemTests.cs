using System.Numerics;
using Engine;
using Ostrova;
using Xunit;

namespace Game.Tests.Controls;

public class InputSystemTests : ControlsTest
{
    sealed class Rig
    {
        public InputSystem input = null!;
        public LumoCarController car = null!;
        public Entity joystick = null!, arrows = null!;
        public Joystick stick = null!;
    }

    /// <summary>The director's object with the input component, the on-screen controls (both authored active) and the car.</summary>
    static Rig Build(InputType type, bool autoSwitch = false, bool withJoystick = true)
    {
        var rig = new Rig();
        World.Build(() =>
        {
            if (withJoystick)
            {
                rig.joystick = new Entity("Joystick");
                var bg = rig.joystick.AddComponent<Image>();
                bg.Area.SizeDelta = new Vector2(100, 100);
                var knob = new Entity("Knob", rig.joystick.Transform).AddComponent<Image>();
                rig.stick = rig.joystick.AddComponent<Joystick>(j => { j.background = bg; j.handle = knob; });
            }
            rig.arrows = new Entity("Arrows");
            var director = new Entity("Race Manager");
            rig.input = director.AddComponent<InputSystem>(i =>
            {
                i.autoSwitchPlatform = autoSwitch;
                i.controlType = type;
                i.joystick = withJoystick ? rig.joystick : null;
                i.arrowKeys = rig.arrows;
            });
            rig.car = MakePlayerCar();
        });
        return rig;
    }

    [Theory]
    // scheme, joystick active, arrows active, steering written by a tilt of 0.6 and the joystick at x = 1
    [InlineData(0, false, true, 0f)]
    [InlineData(1, true, false, 0.3833f)]
    [InlineData(2, false, false, 1.0f)]
    [InlineData(3, true, true, 0f)]
    [InlineData(-1, true, true, 0f)]
    public void Stored_control_type_picks_the_on_screen_objects_and_the_steering_source(int scheme, bool joyOn, bool arrowsOn, float steer)
    {
        Prefs.SetInt("ControlType", scheme);
        Prefs.SetFloat("accelSensibility", 100f);
        var rig = Build(InputType.Mobile);
        Frame();
        Assert.Equal(joyOn, rig.joystick.IsActive);
        Assert.Equal(arrowsOn, rig.arrows.IsActive);

        Input.Acceleration = new Vector3(0.6f, 0, 0);
        rig.stick.OnPress(Pointer(new Vector2(400, 0)));
        rig.input.canControl = true;
        Frame();
        Assert.Equal(steer, rig.car.steerInput, 3);
    }

    [Fact]
    public void Keyboard_type_overwrites_the_joystick_with_the_horizontal_axis()
    {
        Prefs.SetInt("ControlType", 1);
        var rig = Build(InputType.Keyboard);
        Frame();
        rig.stick.OnPress(Pointer(new Vector2(400, 0)));
        rig.input.canControl = true;
        Input.QueueKey(Key.A, true);
        Frame();
        // one 1/60 s frame of the axis ramp at 3 per second
        Assert.Equal(-0.05f, rig.car.steerInput, 4);
    }

    [Fact]
    public void Auto_switch_makes_the_scheme_mobile_so_keys_do_nothing()
    {
        var rig = Build(InputType.Keyboard, autoSwitch: true);
        Frame();
        Assert.Equal(InputType.Mobile, rig.input.controlType);
        rig.input.canControl = true;
        Input.QueueKey(Key.W, true);
        Frames(5);
        Assert.Equal(0f, rig.car.throttleInput);
    }

    [Fact]
    public void Nothing_reaches_the_car_before_the_first_frame_ends_or_while_the_gate_is_closed()
    {
        var rig = Build(InputType.Keyboard);
        rig.input.canControl = true;
        Input.QueueKey(Key.W, true);
        Frame();
        Assert.Equal(0f, rig.car.throttleInput);  // the car is found only at the end of the first frame
        Assert.False(rig.car.GetComponent<Car_AI>()!.Enabled);

        rig.input.canControl = false;
        Frames(3);
        Assert.Equal(0f, rig.car.throttleInput);

        rig.input.canControl = true;
        Frame();
        Assert.True(rig.car.throttleInput > 0f);
        Input.QueueKey(Key.Space, true);
        Frame();
        Assert.True(HandBrakeOf(rig.car));

        // after the finish the gate closes and the record keeps its last values
        rig.input.canControl = false;
        float last = rig.car.throttleInput;
        Input.QueueKey(Key.W, false);
        Frames(10);
        Assert.Equal(last, rig.car.throttleInput);
    }

    [Fact]
    public void Button_values_written_while_the_gate_is_closed_take_effect_when_it_opens()
    {
        var rig = Build(InputType.Mobile);
        Frame();
        rig.input.Throttle();
        rig.input.Hand_Brake(true);
        Frame();
        Assert.Equal(0f, rig.car.throttleInput);
        rig.input.canControl = true;
        Frame();
        Assert.Equal(1f, rig.car.throttleInput);
        Assert.True(HandBrakeOf(rig.car));
    }

    [Theory]
    [InlineData(0.2f, 0f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.3f, 0.5f)]
    [InlineData(-0.6f, -1.0f)]
    [InlineData(1.0f, 1.6667f)]
    public void Tilt_steers_outside_the_dead_band_without_clamping(float ax, float steer)
    {
        Prefs.SetInt("ControlType", 2);
        Prefs.SetFloat("accelSensibility", 100f);
        var rig = Build(InputType.Mobile);
        Frame();
        rig.input.canControl = true;
        Input.Acceleration = new Vector3(ax, 0.5f, -0.8f);
        Frame();
        Assert.Equal(steer, rig.car.steerInput, 3);
    }

    [Fact]
    public void Paused_game_writes_zero_tilt_and_steer_buttons_stand_still()
    {
        Prefs.SetInt("ControlType", 2);
        Prefs.SetFloat("accelSensibility", 100f);
        var rig = Build(InputType.Mobile);
        Frame();
        rig.input.canControl = true;
        Input.Acceleration = new Vector3(0.6f, 0, 0);
        Frame();
        Assert.Equal(1f, rig.car.steerInput, 3);
        Clock.TimeScale = 0;
        Frame();
        Assert.Equal(0f, rig.car.steerInput);
    }

    [Fact]
    public void Missing_or_zero_tilt_gain_is_stored_as_ten()
    {
        var rig = Build(InputType.Mobile);
        Frame();
        Assert.Equal(10f, Prefs.GetFloat("accelSensibility"));
        Assert.Equal(10f, rig.input.accelSensibility);
    }

    [Fact]
    public void Mobile_buttons_follow_the_handler_table()
    {
        var rig = Build(InputType.Mobile);
        Frame();
        rig.input.canControl = true;

        rig.input.Steer(true);
        Frame();
        Assert.Equal(25f / 60f, rig.car.steerInput, 4);  // each call covers 0.417 of the way to full lock
        rig.input.Steer(true);
        Frame();
        Assert.Equal(0.65972f, rig.car.steerInput, 4);  // 0.41667 + 0.58333 * 0.41667
        rig.input.SteerRelease();
        rig.input.Steer(false);
        Frame();
        Assert.Equal(-25f / 60f, rig.car.steerInput, 4);

        rig.input.Throttle();
        rig.input.Brake(true);
        Frame();
        Assert.Equal(-1f, rig.car.throttleInput);
        rig.input.Throttle();
        rig.input.Brake(false);  // lifting the brake clears a held throttle too
        Frame();
        Assert.Equal(0f, rig.car.throttleInput);
        rig.input.Throttle();
        rig.input.ThrottleRelease();
        Frame();
        Assert.Equal(0f, rig.car.throttleInput);
    }

    [Fact]
    public void Keyboard_type_ignores_the_mobile_buttons_but_not_the_hand_brake()
    {
        var rig = Build(InputType.Keyboard);
        Frame();
        rig.input.canControl = true;
        rig.input.Throttle();
        rig.input.Steer(true);
        rig.input.Brake(true);
        rig.input.Hand_Brake(true);
        Frame();
        Assert.Equal(0f, rig.car.throttleInput);
        Assert.Equal(0f, rig.car.steerInput);
        Assert.False(HandBrakeOf(rig.car));  // the keyboard overwrites it with the Space key every frame
    }

    [Fact]
    public void Camera_key_selects_the_next_camera_and_missing_parts_are_skipped_with_a_log_line()
    {
        var rig = Build(InputType.Keyboard, withJoystick: false);
        Prefs.SetInt("ControlType", 1);
        Frame();
        rig.input.canControl = true;
        Input.QueueKey(Key.C, true);
        Input.QueueKey(Key.Escape, true);
        Frame();  // no camera switch, no pause menu, no joystick: nothing thrown
        Assert.Equal(0, CountLogged("Exception"));
        Assert.Equal(1, CountLogged("no camera switch"));
        Assert.Equal(1, CountLogged("no pause menu"));

        Entity a = null!, b = null!;
        World.Build(() =>
        {
            a = new Entity("Main Camera");
            a.AddComponent<Camera>();
            b = new Entity("Track Camera");
            b.AddComponent<Camera>();
            new Entity("Switch").AddComponent<CameraSwitch>(s => s.cameras = new Entity?[] { null, b });
        });
        Input.QueueKey(Key.C, false);
        Frame();
        Input.QueueKey(Key.C, true);
        Frame();
        Assert.False(a.IsActive);
        Assert.True(b.IsActive);
        rig.input.Switch_Camera();
        Assert.True(a.IsActive);
        Assert.False(b.IsActive);
    }

    [Fact]
    public void Without_a_player_car_the_input_stays_off()
    {
        InputSystem input = null!;
        World.Build(() => input = new Entity("Race Manager").AddComponent<InputSystem>(i => i.autoSwitchPlatform = false));
        input.canControl = true;
        Frames(3);
        Assert.Equal(1, CountLogged("no car tagged 'Player'"));
        Assert.Equal(0, CountLogged("Exception"));
    }
}
