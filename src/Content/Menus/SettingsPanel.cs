using System.Numerics;
using Engine;
using Ostrova;

namespace Content.Menus;

/// <summary>The settings screen: three sliders, three dropdowns and four toggles over the stored settings.</summary>
public static class SettingsPanel
{
    public static readonly string[] ResolutionOptions = { "Half size", "Low (x0.7)", "Native", "High (x1.5)", "3840 x 2160" };
    public static readonly string[] ReflectionOptions = { "Off", "Screen space", "Stochastic" };
    public static readonly string[] ControlOptions = { "Buttons", "Joystick", "Tilt" };

    /// <summary>Builds the screen, closed, on <paramref name="canvas"/>; its object is opened by the menus' buttons.</summary>
    public static SettingsMenu Build(Transform canvas)
    {
        var modal = MenuKit.Modal("Settings", canvas);
        var panel = MenuKit.Panel("Settings Panel", modal.Transform, new Vector2(1020, 560), Vector2.Zero);
        var p = panel.Transform;
        MenuKit.Text("Title", p, new Vector2(600, 56), new Vector2(0, 235), "SETTINGS", 36, bold: true, colour: MenuKit.Accent);

        const float left = -245, right = 255;
        var accel = MenuKit.Slider("Tilt gain", p, new Vector2(left, 150), 10, 300, out var accelInfo, wholeNumbers: true);
        var wheel = MenuKit.Slider("Wheel angle", p, new Vector2(left, 90), 90, 720, out var wheelInfo, wholeNumbers: true);
        var music = MenuKit.Slider("Music", p, new Vector2(left, 30), 0, 1, out var musicInfo);

        var resolution = MenuKit.Dropdown("Resolution", p, new Vector2(right, 150), ResolutionOptions, 270, 170);
        var reflection = MenuKit.Dropdown("Reflections", p, new Vector2(right, 90), ReflectionOptions, 270, 170);
        var control = MenuKit.Dropdown("Touch controls", p, new Vector2(right, 30), ControlOptions, 270, 170);

        var positionUI = MenuKit.Toggle("Position panel", p, new Vector2(left - 60, -60));
        var localPosition = MenuKit.Toggle("Place markers, fog", p, new Vector2(left - 60, -120));
        var dynamicCamera = MenuKit.Toggle("Dynamic camera", p, new Vector2(right - 80, -60));
        var fps = MenuKit.Toggle("Show FPS", p, new Vector2(right - 80, -120));
        MenuKit.Text("Note", p, new Vector2(900, 30), new Vector2(0, -170),
            "Toggles and controls take effect with the next scene", 22, colour: MenuKit.Quiet);

        var menu = panel.AddComponent<SettingsMenu>(m =>
        {
            m.AccelSensibility = accel;
            m.AccelSensibilityInfo = accelInfo;
            m.SteerWheelSensibility = wheel;
            m.SteerWheelInfo = wheelInfo;
            m.musicVolume = music;
            m.musicVolumeInfo = musicInfo;
            m.resolution = resolution;
            m.reflection = reflection;
            m.controlType = control;
            m.positionUI = positionUI;
            m.localPosition = localPosition;
            m.dynamicCamera = dynamicCamera;
            m.fpsCounter = fps;
        });
        accel.ValueChanged.AddListener(_ => menu.Accelometer_Sensibility());
        wheel.ValueChanged.AddListener(_ => menu.SteerWheel_Sensibility());
        music.ValueChanged.AddListener(_ => menu.Music_Volume());
        resolution.ValueChanged.AddListener(_ => menu.Set_Resolution());
        reflection.ValueChanged.AddListener(_ => menu.Set_Reflection());
        control.ValueChanged.AddListener(_ => menu.Set_ControlType());
        positionUI.ValueChanged.AddListener(_ => menu.Toggle_PositionUI());
        localPosition.ValueChanged.AddListener(_ => menu.Toggle_LocalPosition());
        dynamicCamera.ValueChanged.AddListener(_ => menu.Toggle_DaynamicCamera());
        fps.ValueChanged.AddListener(_ => menu.Toggle_FPSCounter());

        MenuKit.Button("Close Button", p, new Vector2(240, 60), new Vector2(0, -235), "SAVE & CLOSE", () =>
        {
            menu.Close_Save();
            modal.SetActive(false);
        });
        modal.SetActive(false);
        return menu;
    }
}
