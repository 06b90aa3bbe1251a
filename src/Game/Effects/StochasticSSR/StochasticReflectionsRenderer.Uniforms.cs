/*
 * Turns the strings that the reflection programs use for their inputs and outputs into integer
 * ids, so the uploads made for each frame pass numbers instead of text. The ids sit in two tables
 * because the compute programs and the full-screen shader spell their names differently:
 * ScreenSize is "ScreenSize" in the first table and "_ScreenSize" in the second. UpdateParameters
 * and UpdateMatrices pair the first with the command list's SetCompute calls and the second with
 * the PassSheet. The quoted string is what binds a value, so a field can be renamed freely, while
 * a changed string must change in the program too.
 */
using Engine;

namespace Vennel.Rendering;

// Property ids of the names the effect's programs read, looked up once, when a table is first used.
public sealed partial class StochasticReflectionsRenderer
{
    /// <summary>Names of the compute programs' values, images and of the temporaries named after them.</summary>
    static class ComputeUniforms
    {
        /// <summary>
        /// UpdateParameters binds this to the raycast and the resolve kernel separately, because a
        /// texture binding belongs to one kernel, while plain values are set once for the whole
        /// program.
        /// </summary>
        public static readonly int Noise = Shader.PropertyId("Noise");
        /// <summary>
        /// Receives width, height, 1/width and 1/height of the noise image; at 1024 by 1024 the
        /// last two are about 0.000977.
        /// </summary>
        public static readonly int NoiseSize = Shader.PropertyId("NoiseSize");
        /// <summary>
        /// The field's letters are swapped but the looked-up string is "BRDFBias", which is the
        /// spelling that counts.
        /// </summary>
        public static readonly int BDRFBias = Shader.PropertyId("BRDFBias");
        /// <summary>
        /// Filled from the rayDistance setting, so that setting acts as a number of steps and not
        /// as a length.
        /// </summary>
        public static readonly int NumSteps = Shader.PropertyId("NumSteps");
        public static readonly int Thickness = Shader.PropertyId("Thickness");
        public static readonly int JitterSizeAndOffset = Shader.PropertyId("JitterSizeAndOffset");
        public static readonly int RayCastSize = Shader.PropertyId("RayCastSize");
        public static readonly int SmoothnessRange = Shader.PropertyId("SmoothnessRange");
        public static readonly int WorldToCameraMatrix = Shader.PropertyId("WorldToCameraMatrix");
        public static readonly int InverseProjectionMatrix = Shader.PropertyId("InverseProjectionMatrix");
        public static readonly int ProjectionMatrix = Shader.PropertyId("ProjectionMatrix");
        public static readonly int ScreenSize = Shader.PropertyId("ScreenSize");
        public static readonly int ResolveSize = Shader.PropertyId("ResolveSize");
        public static readonly int MinDepth = Shader.PropertyId("MinDepth");
        public static readonly int CameraGBufferTexture2 = Shader.PropertyId("CameraGBufferTexture2");
        public static readonly int CameraGBufferTexture1 = Shader.PropertyId("CameraGBufferTexture1");
        public static readonly int RaycastResult = Shader.PropertyId("RaycastResult");
        public static readonly int MaskResult = Shader.PropertyId("MaskResult");
        /// <summary>
        /// The camera position goes in x, y and z; w is sent as 0.
        /// </summary>
        public static readonly int WorldSpaceCameraPos = Shader.PropertyId("WorldSpaceCameraPos");
        public static readonly int CameraMotionVectorsTexture = Shader.PropertyId("CameraMotionVectorsTexture");
        public static readonly int ResolveResult = Shader.PropertyId("ResolveResult");
        public static readonly int MaxMipMap = Shader.PropertyId("MaxMipMap");
        /// <summary>
        /// Filled from the screenFadeSize setting.
        /// </summary>
        public static readonly int EdgeFactor = Shader.PropertyId("EdgeFactor");
        public static readonly int ScreenInput = Shader.PropertyId("ScreenInput");
        public static readonly int RaycastInput = Shader.PropertyId("RaycastInput");
        public static readonly int MaskInput = Shader.PropertyId("MaskInput");
        /// <summary>
        /// Filled from the renderer's stored matrix, not from the current camera, which supplies
        /// ViewProjectionMatrix.
        /// </summary>
        public static readonly int PrevViewProjectionMatrix = Shader.PropertyId("PrevViewProjectionMatrix");
        public static readonly int TResponseMin = Shader.PropertyId("TResponseMin");
        public static readonly int TResponseMax = Shader.PropertyId("TResponseMax");
        /// <summary>
        /// Gets the inverse view matrix after FlipForward, so its third row has the opposite sign
        /// to a plain inverse of WorldToCameraMatrix.
        /// </summary>
        public static readonly int CameraToWorldMatrix = Shader.PropertyId("CameraToWorldMatrix");
        public static readonly int ViewProjectionMatrix = Shader.PropertyId("ViewProjectionMatrix");
        public static readonly int ProjectionParams = Shader.PropertyId("ProjectionParams");
        public static readonly int ZBufferParams = Shader.PropertyId("ZBufferParams");
        public static readonly int PreviousTemporalInput = Shader.PropertyId("PreviousTemporalInput");
        public static readonly int TemporalResult = Shader.PropertyId("TemporalResult");
        public static readonly int CameraDepthTexture = Shader.PropertyId("CameraDepthTexture");
        public static readonly int InverseViewProjectionMatrix = Shader.PropertyId("InverseViewProjectionMatrix");
        /// <summary>
        /// This name and the next two carry a leading underscore, unlike the others in this table.
        /// </summary>
        public static readonly int Source = Shader.PropertyId("_Source");
        public static readonly int Result = Shader.PropertyId("_Result");
        public static readonly int Size = Shader.PropertyId("_Size");
        /// <summary>
        /// The string begins with a lower-case letter and ends in "Buffer0", unlike the field; copy
        /// the string, not the field name, when matching it to a program.
        /// </summary>
        public static readonly int TemporalBuffet0 = Shader.PropertyId("temporalBuffer0");
        /// <summary>
        /// Looks up "Result" without an underscore, a different name from "_Result" held by the
        /// Result field above; swapping the two would bind the image to the wrong name.
        /// </summary>
        public static readonly int BlurResult = Shader.PropertyId("Result");
        public static readonly int CostMap = Shader.PropertyId("CostMap");
        /// <summary>
        /// A switch sent as an integer, 1 for on and 0 for off.
        /// </summary>
        public static readonly int Normalization = Shader.PropertyId("Normalization");
    }

    /// <summary>Names of the full-screen shader's values and of the global images it reads.</summary>
    public static class Uniforms
    {
        /// <summary>
        /// Same field name as in the compute table but another string, so the two ids must not be
        /// exchanged.
        /// </summary>
        public static readonly int JitterSizeAndOffset = Shader.PropertyId("_JitterSizeAndOffset");
        public static readonly int PreviousBuffer = Shader.PropertyId("_PreviousBuffer");
        public static readonly int MinZStride = Shader.PropertyId("_MinZStride");
        public static readonly int MainTex = Shader.PropertyId("_MainTex");
        public static readonly int MipMapInput = Shader.PropertyId("_MipMapInput");
        public static readonly int BlitInput = Shader.PropertyId("_BlitInput");
        public static readonly int DepthPyramidInput = Shader.PropertyId("_DepthPyramidInput");
        public static readonly int MipLevel = Shader.PropertyId("_MipLevel");
        public static readonly int MipMapCount = Shader.PropertyId("_MipMapCount");
        public static readonly int GaussianDir = Shader.PropertyId("_GaussianDir");
        public static readonly int UseFresnel = Shader.PropertyId("_UseFresnel");
        /// <summary>
        /// Receives the debug setting's enum value cast to int, so renumbering that enum changes
        /// what the shader is told to show.
        /// </summary>
        public static readonly int DebugPass = Shader.PropertyId("_DebugPass");
        /// <summary>
        /// Inverse of view times projection, the same matrix that the compute table's field of this
        /// name receives.
        /// </summary>
        public static readonly int InverseViewProjectionMatrix = Shader.PropertyId("_InverseViewProjectionMatrix");
        public static readonly int WorldToCameraMatrix = Shader.PropertyId("_WorldToCameraMatrix");
        /// <summary>
        /// Receives the frame's width and height, then their reciprocals.
        /// </summary>
        public static readonly int ScreenSize = Shader.PropertyId("_ScreenSize");
        /// <summary>
        /// The string has a capital C, "_RayCast", as has the mask's below, whereas the compute
        /// names write "Raycast".
        /// </summary>
        public static readonly int Raycast = Shader.PropertyId("_RayCast");
        public static readonly int RaycastMask = Shader.PropertyId("_RayCastMask");
        public static readonly int ReflectionBuffer = Shader.PropertyId("_ReflectionBuffer");
        /// <summary>
        /// Filled from the blurring setting as 1 or 0.
        /// </summary>
        public static readonly int MaskBlur = Shader.PropertyId("_MaskBlur");
        public static readonly int Intensity = Shader.PropertyId("_Intensity");
        public static readonly int CostMap = Shader.PropertyId("_CostMap");
        public static readonly int MinDepth = Shader.PropertyId("_MinDepth");
        public static readonly int CameraGBufferTexture2 = Shader.PropertyId("_CameraGBufferTexture2");
        public static readonly int CameraGBufferTexture1 = Shader.PropertyId("_CameraGBufferTexture1");
        public static readonly int CameraMotionVectorsTexture = Shader.PropertyId("_CameraMotionVectorsTexture");
        public static readonly int CameraDepthTexture = Shader.PropertyId("_CameraDepthTexture");
        /// <summary>The engine's camera-to-world matrix of shaders.</summary>
        public static readonly int CameraToWorld = Shader.PropertyId("_CameraToWorld");
        public static readonly int ZBufferParams = Shader.PropertyId("_ZBufferParams");
        public static readonly int ProjectionParams = Shader.PropertyId("_ProjectionParams");
    }

    // Not in the tables above: the copy the median blur reads.
    static readonly int BlurInputId = Shader.PropertyId("BlurInput");
}
