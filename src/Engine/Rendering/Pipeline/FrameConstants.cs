using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine;

[InlineArray(FrameConstants.MaxPointLights)]
internal struct Vector4Array64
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
    public int pointCount, pad0, pad1, pad2;
    public Vector4Array64 pointPos;
    public Vector4Array64 pointColor;
}

/// <summary>One drawn object (std430, binding 1); matches "Instance" in include/Common.glsl.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    public Matrix4x4 model;
    public Vector4 n0, n1, n2;
    public int light0, light1, light2, light3;
}

/// <summary>One particle (std430, binding 2); matches "Particle" in include/Particle.glsl.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct ParticleData
{
    public Vector4 posSize;
    public Vector4 color;
}
