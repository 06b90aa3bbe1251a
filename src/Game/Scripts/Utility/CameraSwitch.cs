using Engine;

namespace Ostrova;

/// <summary>The race cameras; only the selection call so far (the camera rig comes with the driving controls).</summary>
public class CameraSwitch : Behaviour
{
    public void SelectCamera(int id) { }
}
