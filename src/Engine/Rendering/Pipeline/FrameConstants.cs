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

    public Matrix4x4 view, proj, viewProj, invViewProj, shadowMatrix;
    public Vector4 cameraPos, sunDir, sunColor, ambient, shadowParams, screen;
    public Vector4 skyTop, skyHorizon, skyGround;
    public int pointCount, softShadows, hasSun, hasShadows;
    /// <summary>The sky's light on surfaces facing +x, -x, +y, -y, +z, -z.</summary>
    public Vector4Array6 ambientCube;
    public int tilesX, tileSize, pad3, pad4;
    public Vector4Array64 pointPos;
    public Vector4Array64 pointColor;
}

/// <summary>One drawn object (std430, binding 1); matches "Instance" in include/Common.glsl.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    public Matrix4x4 model;
    /// <summary>Rows of the normal matrix; n0.w is 1 when the object receives shadows.</summary>
    public Vector4 n0, n1, n2;
}

/// <summary>One particle (std430, binding 2); matches "Particle" in include/Particle.glsl.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct ParticleData
{
    public Vector4 posSize;
    public Vector4 color;
}
