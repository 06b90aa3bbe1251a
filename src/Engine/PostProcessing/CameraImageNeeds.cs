using System;

namespace Engine;

/// <summary>Extra camera images an effect's renderer asks for.</summary>
[Flags]
public enum CameraImageNeeds
{
    None = 0,
    Depth = 1,
    MotionVectors = 2,
}
