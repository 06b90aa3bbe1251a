using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine;

[InlineArray(FrameConstants.MaxPointLights)]
internal struct Vector4Array64
{
    Vector4 _e;
}

[InlineArray(6)]
internal struct Vector4Array6
{
    Vector4 _e;
}

/// <summary>The per-camera uniform block (std140, binding 0); matches "Frame" in include/Common.glsl.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct FrameConstants
{
    public const int MaxPointLights = 64;

    public Matrix4x4 View, Proj, ViewProj, InvViewProj, ShadowMatrix;
    public Vector4 CameraPos, SunDir, SunColor, Ambient, ShadowParams, Screen;
    public Vector4 SkyTop, SkyHorizon, SkyGround;
    public int PointCount, SoftShadows, HasSun, HasShadows;
    /// <summary>The sky's light on surfaces facing +x, -x, +y, -y, +z, -z.</summary>
    public Vector4Array6 AmbientCube;
    public int TilesX, TileSize, TileShift, Pad4;
    public Vector4Array64 PointPos;
    public Vector4Array64 PointColor;
}

/// <summary>One drawn object (std430, binding 1); matches "Instance" in include/Common.glsl.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    public Matrix4x4 Model;
    /// <summary>Rows of the normal matrix; n0.w is 1 when the object receives shadows.</summary>
    public Vector4 N0, N1, N2;
}

/// <summary>One particle (std430, binding 2); matches "Particle" in include/Particle.glsl.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct ParticleData
{
    public Vector4 PosSize;
    public Vector4 Color;
}
