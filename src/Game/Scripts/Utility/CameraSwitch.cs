using System;
using Engine;

namespace Ostrova;

/// <summary>The race cameras: exactly one entry of <see cref="cameras"/> is the active camera.</summary>
public class CameraSwitch : Script
{
    /// <summary>Slot 0 is filled with the "Main Camera" object at start-up.</summary>
    public Entity?[] cameras = Array.Empty<Entity?>();

    Entity? mainCamera;
    int currentCamera;

    protected override void StartUp()
    {
        mainCamera = Scene.FindNamed("Main Camera");
        if (cameras.Length == 0)
        {
            Log.Warning("CameraSwitch: the camera list is empty");
            return;
        }
        if (mainCamera == null) Log.Warning("CameraSwitch: no object named 'Main Camera'");
        cameras[0] = mainCamera;
    }

    public void NextCamera()
    {
        currentCamera = currentCamera >= cameras.Length - 1 ? 0 : currentCamera + 1;
        SelectCamera(currentCamera);
    }

    /// <summary>Makes entry <paramref name="id"/> the one active camera; its rendering path follows "Reflection".</summary>
    public void SelectCamera(int id)
    {
        if (id < 0 || id >= cameras.Length || !IsAlive(cameras[id]))
        {
            Log.Warning($"CameraSwitch: there is no camera {id} in the list of {cameras.Length}");
            return;
        }
        foreach (var entry in cameras)
        {
            if (!IsAlive(entry)) continue;
            entry!.SetActive(false);
            SetOn(entry, false);
        }
        var chosen = cameras[id]!;
        chosen.SetActive(true);
        var cam = SetOn(chosen, true);

        int reflection = Prefs.GetInt("Reflection");
        if (cam != null)
        {
            if (reflection == 0) cam.RenderingPath = RenderingPath.Forward;
            else if (reflection == 1 || reflection == 2) cam.RenderingPath = RenderingPath.Deferred;
        }
    }

    static Camera? SetOn(Entity entry, bool on)
    {
        var listener = entry.GetComponentInDescendants<AudioListener>(true);
        if (listener != null) listener.Enabled = on;
        var cam = entry.GetComponentInDescendants<Camera>(true);
        if (cam != null) cam.Enabled = on;
        return cam;
    }
}
