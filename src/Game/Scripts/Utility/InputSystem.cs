using System.Collections;
using Engine;

namespace Ostrova;

/// <summary>
/// The player's driving input: keyboard axes and keys, on-screen arrow buttons, the virtual joystick or device tilt,
/// written into the player's car every frame while <see cref="canControl"/> is on.
/// </summary>
public class InputSystem : Script
{
    /// <summary>Gate written by the race director: nothing reaches the car while false.</summary>
    public bool canControl;
    /// <summary>Switches to the on-screen scheme at start-up, on every platform.</summary>
    public bool autoSwitchPlatform = true;
    public InputType controlType = InputType.Keyboard;

    LumoCarController? controller;
    float motorInput;
    float steerInput;
    bool handBrake;
    Joystick? vJoystick;
    bool sWheelControl;
    bool accelInput;

    public Entity? joystick;
    public Entity? arrowKeys;
    /// <summary>Tilt steering gain; replaced at start-up by the stored value.</summary>
    public float accelSensibility = 10f;
    public float accelSmooth = 0.5f;

    public Key CameraSwitch = Key.C;
    public Key HandBrake = Key.Space;
    /// <summary>Read by the nitro display.</summary>
    public Key Nitro = Key.LeftShift;
    public Key Pause = Key.Escape;

    protected override void StartUp() => RunSequence(StartUpSequence());

    IEnumerator StartUpSequence()
    {
        if (Prefs.GetFloat("accelSensibility") == 0) Prefs.SetFloat("accelSensibility", 10f);

        vJoystick = joystick != null ? joystick.GetComponent<Joystick>() : null;

        if (autoSwitchPlatform) controlType = InputType.Mobile;

        // three separate tests: any other stored value leaves the scene's objects as authored
        int scheme = Prefs.GetInt("ControlType");
        if (scheme == 0)
        {
            joystick?.SetActive(false);
            arrowKeys?.SetActive(true);
        }
        if (scheme == 1)
        {
            joystick?.SetActive(true);
            arrowKeys?.SetActive(false);
            sWheelControl = true;
        }
        if (scheme == 2)
        {
            joystick?.SetActive(false);
            arrowKeys?.SetActive(false);
            accelInput = true;
        }

        accelSensibility = Prefs.GetFloat("accelSensibility");

        // the race director creates the player's car during its own start-up
        yield return Wait.FrameEnd;

        var player = Scene.FindTagged("Player");
        if (player == null)
        {
            Log.Warning("InputSystem: no car tagged 'Player' in the scene; input stays off");
            yield break;
        }
        controller = player.GetComponent<LumoCarController>();
        var ai = player.GetComponent<Car_AI>();
        if (ai != null) ai.Enabled = false;
    }

    protected override void EveryFrame()
    {
        if (!IsAlive(controller) || !canControl) return;
        float dt = Clock.FrameTime;

        if (accelInput)
        {
            float ax = Input.Acceleration.X;
            steerInput = ax > 0.2f || ax < -0.2f ? ax * dt * accelSensibility : 0f;
        }

        if (sWheelControl && vJoystick != null)
            steerInput = dt * vJoystick.GetHorizontal(0f) * 23f;

        if (controlType == InputType.Keyboard)
        {
            motorInput = Input.Axis(InputAxis.Throttle);
            steerInput = Input.Axis(InputAxis.Steering);
            handBrake = Input.IsHeld(HandBrake);
            if (Input.WasPressed(CameraSwitch)) Switch_Camera();
            if (Input.WasPressed(Pause)) Pause_Game();
        }

        controller!.Move(motorInput, steerInput, handBrake);
    }

    // ---- on-screen buttons (bound in the scene data) ----

    public void Throttle()
    {
        if (controlType == InputType.Mobile) motorInput = 1f;
    }

    public void ThrottleRelease()
    {
        if (controlType == InputType.Mobile) motorInput = 0f;
    }

    /// <summary>One step towards full lock: right when <paramref name="state"/> is true, left otherwise.</summary>
    public void Steer(bool state)
    {
        if (controlType != InputType.Mobile) return;
        float target = state ? 1f : -1f;
        steerInput += (target - steerInput) * Maths.Clamp(Clock.FrameTime * 25f, 0f, 1f);
    }

    public void SteerRelease()
    {
        if (controlType == InputType.Mobile) steerInput = 0f;
    }

    public void Brake(bool state)
    {
        if (controlType == InputType.Mobile) motorInput = state ? -1f : 0f;
    }

    public void Hand_Brake(bool state) => handBrake = state;

    public void LoadLevel(string name) => Scene.Load(name);

    public void Pause_Game()
    {
        var menu = Scene.FindFirst<Pause_Menu>();
        if (menu != null) menu.Pause();
        else Log.Warning("InputSystem: pause requested but the scene has no pause menu");
    }

    public void Switch_Camera()
    {
        // the key field shares the class's name, hence the qualified look-up
        var switcher = Scene.FindFirst<global::Ostrova.CameraSwitch>();
        if (switcher != null) switcher.NextCamera();
        else Log.Warning("InputSystem: camera switch requested but the scene has no camera switch");
    }
}
