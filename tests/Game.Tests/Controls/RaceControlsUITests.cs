using System.Numerics;
using Content;
using Engine;
using Ostrova;
using Xunit;

namespace Game.Tests.Controls;

/// <summary>The race screen's controls driven through the mouse, as a player's finger would.</summary>
public class RaceControlsUITests : ControlsTest
{
    RaceControlsUI.Parts _ui = null!;
    LumoCarController _car = null!;

    void Build(int scheme, InputType type = InputType.Mobile, System.Action<Entity>? car = null)
    {
        Display.Width = 1280;
        Display.Height = 720;
        Prefs.SetInt("ControlType", scheme);
        World.Build(() =>
        {
            _ui = RaceControlsUI.Build(new Entity("Race Manager"));
            _ui.input.controlType = type;
            _car = MakePlayerCar();
            car?.Invoke(_car.Entity);
        });
        Frame();
        _ui.input.canControl = true;
    }

    static Vector2 CentreOf(string name)
    {
        var rt = Scene.FindNamed(name)!.GetComponent<UiRect>()!;
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        return (UiSpace.WorldToScreen(corners[0]) + UiSpace.WorldToScreen(corners[2])) / 2;
    }

    static void Press(Vector2 at) { Input.QueueMouse(at, 0, true); Frame(); }
    static void Move(Vector2 to) { Input.QueueMouse(to); Frame(); }
    static void Release(Vector2 at) { Input.QueueMouse(at, 0, false); Frame(); }

    [Fact]
    public void The_input_component_sits_on_the_director_with_the_keyboard_scheme()
    {
        Build(0, InputType.Keyboard);
        Assert.False(_ui.input.autoSwitchPlatform);
        Assert.Same(_ui.input, Scene.FindNamed("Race Manager")!.GetComponent<InputSystem>());
        Assert.True(_ui.arrowKeys.IsActive);
        Assert.False(_ui.joystick.IsActive);
        Assert.NotNull(_ui.gaugePanel.GetComponent<RPM>());
    }

    [Fact]
    public void Pedal_and_hand_brake_buttons_write_the_car_while_held()
    {
        Build(0);
        var go = CentreOf("Throttle");
        Press(go);
        Assert.Equal(1f, _car.throttleInput);
        Release(go);
        Assert.Equal(0f, _car.throttleInput);

        var brake = CentreOf("Brake");
        Press(brake);
        Assert.Equal(-1f, _car.throttleInput);
        Release(brake);
        Assert.Equal(0f, _car.throttleInput);

        var hand = CentreOf("Hand Brake");
        Press(hand);
        Assert.True(HandBrakeOf(_car));
        Release(hand);
        Assert.False(HandBrakeOf(_car));
    }

    [Fact]
    public void Holding_an_arrow_steers_towards_full_lock_and_letting_go_centres()
    {
        Build(0);
        var right = CentreOf("Steer Right");
        Press(right);
        for (int i = 0; i < 10; i++) Frame();
        Assert.True(_car.steerInput > 0.95f, $"steer {_car.steerInput}");
        Release(right);
        Assert.Equal(0f, _car.steerInput);

        var left = CentreOf("Steer Left");
        Press(left);
        Frame();
        Assert.True(_car.steerInput < -0.4f, $"steer {_car.steerInput}");
        Release(left);
    }

    [Fact]
    public void Dragging_the_joystick_steers_and_lifting_the_finger_recentres_it()
    {
        Build(1);
        Assert.True(_ui.joystick.IsActive);
        Assert.False(_ui.arrowKeys.IsActive);
        var centre = CentreOf("Joystick");
        Press(centre + new Vector2(55, 0));  // a quarter of the 220-unit base
        Assert.Equal(0.0958f, _car.steerInput, 3);  // 0.25 * 23 / 60
        Move(centre + new Vector2(-400, 30));
        // far outside the base the stick reads length 1 along (-400, 30): x = -400 / 401.12 = -0.9972, times 23 / 60
        Assert.Equal(-0.3823f, _car.steerInput, 3);
        Release(centre + new Vector2(-400, 30));
        Assert.Equal(0f, _car.steerInput);
        Assert.Equal(Vector2.Zero, Scene.FindNamed("Joystick Knob")!.GetComponent<UiRect>()!.AnchoredPosition);
    }

    [Fact]
    public void The_steering_wheel_turns_under_the_finger_and_springs_back()
    {
        Prefs.SetFloat("SteeringWheelSens", 250f);
        Build(0);
        var centre = CentreOf("Steering Wheel");
        Press(centre + new Vector2(0, 70));
        Move(centre + new Vector2(70, 0));
        Assert.Equal(90f, _ui.steeringWheel.GetAngle(), 1);
        Release(centre + new Vector2(70, 0));
        Frames(60);
        Assert.Equal(0f, _ui.steeringWheel.GetAngle());
        Assert.Equal(0f, _car.steerInput);  // the wheel steers nothing
    }

    [Fact]
    public void The_nitro_key_burns_the_tank_and_the_bar_shows_it()
    {
        Nitro_Feature tank = null!;
        Build(0, InputType.Keyboard, car =>
        {
            tank = car.AddComponent<Nitro_Feature>(n => n.raceIsStarted = true);
            car.AddComponent<RigidBody>(r => { r.UseGravity = false; r.Mass = 1200; });
        });
        Frames(3);  // the nitro control finds the car after two end-of-frame waits
        Assert.NotNull(Scene.FindNamed("Nitro Bar"));
        Assert.Null(Scene.FindNamed("Nitro Button"));  // the touch button is for the mobile schemes
        Input.QueueKey(Key.LeftShift, true);
        Frames(30);
        Assert.True(_car.nitro_Mode);
        Assert.True(tank.Amount < 80f, $"tank {tank.Amount}");
        var fill = Scene.FindNamed("Nitro Bar Fill")!.GetComponent<Image>()!;
        Assert.Equal(tank.Amount / 100f, fill.FillAmount, 3);
        Input.QueueKey(Key.LeftShift, false);
        Frame();
        Assert.False(_car.nitro_Mode);
    }

    [Fact]
    public void The_camera_button_switches_cameras()
    {
        Build(0);
        CameraRig.Parts rig = null!;
        World.Build(() => rig = CameraRig.Build(Vector3.Zero, 100f));
        Frame();
        var button = CentreOf("Camera Button");
        Press(button);
        Release(button);
        Assert.True(rig.closeCamera.IsActive);
        Assert.False(rig.mainCamera.IsActive);
    }
}
