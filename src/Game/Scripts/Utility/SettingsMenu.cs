using System.Collections;
using System.Globalization;
using Engine;

namespace Ostrova;

/// <summary>
/// The settings screen: shows the stored settings in its widgets and writes every change back. Filling the
/// widgets when the screen opens is silent: it changes no key and applies nothing.
/// </summary>
public class SettingsMenu : Script
{
    public Slider? AccelSensibility;
    public Label? AccelSensibilityInfo;
    public Slider? SteerWheelSensibility;
    public Label? SteerWheelInfo;
    public Slider? musicVolume;
    public Label? musicVolumeInfo;
    public Dropdown? resolution;
    public Dropdown? reflection;
    public Dropdown? controlType;
    public Toggle? positionUI;
    public Toggle? localPosition;
    public Toggle? dynamicCamera;
    public Toggle? fpsCounter;

    protected override void StartUp()
    {
        if (AccelSensibility != null)
        {
            AccelSensibility.SetValueWithoutNotify(Prefs.GetFloat("accelSensibility"));
            Show(AccelSensibilityInfo, AccelSensibility.Value);
        }
        if (SteerWheelSensibility != null)
        {
            SteerWheelSensibility.SetValueWithoutNotify(Prefs.GetFloat("SteeringWheelSens"));
            Show(SteerWheelInfo, SteerWheelSensibility.Value);
        }
        controlType?.SetValueWithoutNotify(Prefs.GetInt("ControlType"));
        reflection?.SetValueWithoutNotify(Prefs.GetInt("Reflection"));
        resolution?.SetValueWithoutNotify(Prefs.GetInt("ResQuality"));
        musicVolume?.SetValueWithoutNotify(Prefs.GetFloat("Music"));
        localPosition?.SetIsOnWithoutNotify(Prefs.GetInt("ShowLocalPosition") == 3);
        dynamicCamera?.SetIsOnWithoutNotify(Prefs.GetInt("Dynamic Camera") == 3);
        positionUI?.SetIsOnWithoutNotify(Prefs.GetInt("ShowPositionUI") == 3);
        fpsCounter?.SetIsOnWithoutNotify(Prefs.GetInt("Show FPS") == 3);
    }

    /// <summary>A slider value as the screen shows it: 250 as "250", 0.7 as "0.7".</summary>
    public static string ValueText(float value) => value.ToString(CultureInfo.InvariantCulture);

    static void Show(Label? label, float value)
    {
        if (label != null) label.Text = ValueText(value);
    }

    public void Accelometer_Sensibility()
    {
        if (AccelSensibility == null) return;
        Prefs.SetFloat("accelSensibility", AccelSensibility.Value);
        Show(AccelSensibilityInfo, AccelSensibility.Value);
    }

    public void SteerWheel_Sensibility()
    {
        if (SteerWheelSensibility == null) return;
        Prefs.SetFloat("SteeringWheelSens", SteerWheelSensibility.Value);
        Show(SteerWheelInfo, SteerWheelSensibility.Value);
    }

    public void Music_Volume()
    {
        if (musicVolume == null) return;
        float v = musicVolume.Value;
        Prefs.SetFloat("Music", v);
        Show(musicVolumeInfo, v);
        var loader = Scene.FindFirst<Load_Settings>();
        if (loader != null) loader.Update_MusicVolume(v);
        else Log.Warning("Settings: the scene has no Load_Settings; the new music volume takes effect with the next scene");
    }

    public void Set_ControlType()
    {
        if (controlType == null) return;
        int v = controlType.Value;
        if (v >= 0 && v <= 2) Prefs.SetInt("ControlType", v);
    }

    public void Set_Resolution()
    {
        if (resolution == null) return;
        Prefs.SetInt("ResQuality", resolution.Value);
        ResolutionStep.Apply(Prefs.GetInt("ResQuality"));
    }

    public void Set_Reflection()
    {
        if (reflection != null) ReflectionMode.Apply(reflection.Value);
    }

    public void Close_Save()
    {
        if (reflection != null) Prefs.SetInt("Reflection", reflection.Value);
    }

    public void Toggle_LocalPosition() => RunSequence(Toggle_LocalPosition_Save());
    public void Toggle_DaynamicCamera() => RunSequence(Toggle_DaynamicCamera_Save());
    public void Toggle_PositionUI() => RunSequence(Toggle_PositionUI_Save());
    public void Toggle_FPSCounter() => RunSequence(Toggle_FPSCounter_Save());

    IEnumerator Toggle_LocalPosition_Save() => SaveAtFrameEnd(localPosition, "ShowLocalPosition");
    IEnumerator Toggle_DaynamicCamera_Save() => SaveAtFrameEnd(dynamicCamera, "Dynamic Camera");
    IEnumerator Toggle_PositionUI_Save() => SaveAtFrameEnd(positionUI, "ShowPositionUI");
    IEnumerator Toggle_FPSCounter_Save() => SaveAtFrameEnd(fpsCounter, "Show FPS");

    static IEnumerator SaveAtFrameEnd(Toggle? toggle, string key)
    {
        yield return Wait.FrameEnd;
        if (toggle != null) Prefs.SetInt(key, toggle.IsOn ? 3 : 0);
    }
}
