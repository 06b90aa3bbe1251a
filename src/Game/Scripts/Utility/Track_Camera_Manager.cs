using System;
using Engine;

namespace Ostrova;

/// <summary>A list of track-side camera points; it holds them for the scene and does nothing at run time.</summary>
public class Track_Camera_Manager : Script
{
    public Transform[] cameraList = Array.Empty<Transform>();
}
