using System.Numerics;
using Engine;

namespace Ostrova;

/// <summary>Per-scene framing of the chase cameras, applied once at start-up.</summary>
public class CustomCameraView : Script
{
    public float distance;
    public float height;
    public float heightOffset;

    protected override void StartUp()
    {
        var follow = Scene.FindFirst<SmoothFollow>();
        if (follow != null)
        {
            follow.distance = distance;
            follow.height = height;
            follow.offset = new Vector3(0f, heightOffset, 0f);
        }
        var follow2 = Scene.FindFirst<SmoothFollow2>();
        if (follow2 != null)
        {
            follow2.distance = distance;
            follow2.height = height;
            follow2.Angle = heightOffset;
        }
    }
}
