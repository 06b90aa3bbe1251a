using System.Numerics;

namespace Engine;

/// <summary>
/// What every full-screen pass and every dispatch of a command list run for a camera can read without binding it:
/// the camera's images and its depth range, under these names. A list's own textures and values of the same name
/// (bound to the sheet or kernel, or set as globals) come first. An image the camera does not draw this frame reads as
/// the pass's default texture; a kernel that reads one fails with the name of the missing image.
/// </summary>
public static class CommandListGlobals
{
    /// <summary>The HDR colour drawn so far (a pass drawing into the camera's colour cannot read it).</summary>
    public const string CameraColor = "_CameraColor";
    /// <summary>The sampleable depth, 0 at the near plane and 1 at the far plane.</summary>
    public const string CameraDepth = "_CameraDepth";
    public const string GBufferAlbedo = "_GBufferAlbedo";
    /// <summary>Specular colour and smoothness in alpha.</summary>
    public const string GBufferSpecular = "_GBufferSpecular";
    /// <summary>World normal as n * 0.5 + 0.5.</summary>
    public const string GBufferNormal = "_GBufferNormal";
    public const string GBufferEmission = "_GBufferEmission";
    /// <summary>Screen-space motion, current minus previous position in 0..1 of the image.</summary>
    public const string CameraMotion = "_CameraMotion";
    /// <summary>The environment's specular light alone.</summary>
    public const string EnvironmentSpecular = "_EnvironmentSpecular";
    /// <summary>A vec4: (near, far, 1 / near, 1 / far) of the camera's clip distances.</summary>
    public const string CameraDepthRange = "_CameraDepthRange";

    static readonly int[] ImageIds =
    [
        Shader.PropertyId(CameraColor), Shader.PropertyId(CameraDepth), Shader.PropertyId(GBufferAlbedo),
        Shader.PropertyId(GBufferSpecular), Shader.PropertyId(GBufferNormal), Shader.PropertyId(GBufferEmission),
        Shader.PropertyId(CameraMotion), Shader.PropertyId(EnvironmentSpecular),
    ];

    // in the order of ImageIds
    static readonly CameraImage[] Images =
    [
        CameraImage.Color, CameraImage.Depth, CameraImage.GBufferAlbedo, CameraImage.GBufferSpecular,
        CameraImage.GBufferNormal, CameraImage.GBufferEmission, CameraImage.MotionVectors, CameraImage.EnvironmentSpecular,
    ];

    static readonly int DepthRangeId = Shader.PropertyId(CameraDepthRange);

    /// <summary>The camera image a property names, if it is one of the names above.</summary>
    public static bool TryGetImage(int propertyId, out CameraImage image)
    {
        for (int i = 0; i < ImageIds.Length; i++)
            if (ImageIds[i] == propertyId) { image = Images[i]; return true; }
        image = default;
        return false;
    }

    /// <summary>The value of a vector name above for a camera.</summary>
    public static bool TryGetVector(int propertyId, Camera camera, out Vector4 value)
    {
        if (propertyId == DepthRangeId && camera != null)
        {
            float near = camera.Near, far = camera.Far;
            value = new Vector4(near, far, 1f / near, 1f / far);
            return true;
        }
        value = default;
        return false;
    }
}
