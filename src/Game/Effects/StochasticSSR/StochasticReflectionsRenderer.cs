/*
 * Prepares what the reflection passes need: programs, pass and kernel numbers, lasting images,
 * settings and matrices. Init has to run first, because the upload methods use the noise image and
 * compute program it loads without checking for null. During a frame, CreateTextures fits the
 * lasting images to the frame size, while UpdateParameters and UpdateMatrices send values to the
 * compute program through the command list and to the full-screen shader through the pass sheet.
 * The previous view-projection matrix is the state that links one frame's camera to the next.
 * Release frees the lasting images and leaves their fields null, so CreateTextures can build them
 * again.
 */
using System;
using System.Numerics;
using Engine;

namespace Vennel.Rendering;

/// <summary>
/// Draws the stochastic screen-space reflections of a <see cref="StochasticReflections"/> record: loads its programs,
/// keeps the three images that outlive a frame, and every frame uploads the settings and camera matrices before the
/// frame's pipeline (in the Pipeline part of this class).
/// </summary>
public sealed partial class StochasticReflectionsRenderer : EffectRenderer<StochasticReflections>
{
    public const string ShaderName = "Hidden/Stochastic SSR";
    public const string NoiseName = "tex_BlueNoise_1024x1024_UNI";

    /// <summary>
    /// These three are null until CreateTextures first runs and again after Release. The first two
    /// have the frame's size; the temporal one may be half of it.
    /// </summary>
    RenderTarget? recursiveTex;
    RenderTarget? mainBuffer;
    RenderTarget? temporalBuffer;
    /// <summary>
    /// Starts as the struct's default, which is all zeros and not the identity, until a frame's
    /// matrix is stored here.
    /// </summary>
    Matrix4x4 prevViewProjectionMatrix;
    /// <summary>
    /// Declared non-null for the compiler only; Init fills the three programs or throws.
    /// </summary>
    ComputeProgram computeShader = null!;
    ComputeProgram blurShader = null!;
    ComputeProgram depthPyramidShader = null!;
    Texture? noise;
    /// <summary>
    /// Pass numbers are looked up by name in FindPasses, so reordering the shader's passes does no
    /// harm but renaming one does.
    /// </summary>
    int combinePass;
    int blitPass;
    int recusrsivePass;
    int copyDepthPass;
    int removeCubemapPass;
    int costMapPass;
    /// <summary>
    /// All three kernel numbers belong to computeShader and mean nothing for the blur or depth
    /// pyramid programs.
    /// </summary>
    int raycastKernel;
    int resolveKernel;
    int temporalKernel;
    /// <summary>
    /// One property id for each mip level, the index being the level; built by Ids.
    /// </summary>
    int[]? mipIDs;
    int[]? depthIds;

    /// <summary>
    /// Hands out the live image, which CreateTextures may release and replace after a size change,
    /// so callers should not keep it across frames.
    /// </summary>
    internal RenderTarget? RecursiveTexture => recursiveTex;
    internal RenderTarget? MainBuffer => mainBuffer;
    internal RenderTarget? TemporalBuffer => temporalBuffer;
    internal Matrix4x4 PreviousViewProjection => prevViewProjectionMatrix;

    public override void Init()
    {
        // random numbers, not colours: read as stored, texel by texel, repeating over the screen
        noise = TextureAssets.Load(NoiseName, linear: true, mipChain: false);
        noise.Filter = FilterMode.Point;
        noise.Wrap = TextureWrap.Repeat;
        computeShader = Program("Shaders/RayTraceCompute");
        blurShader = Program("Shaders/MedianBlur");
        depthPyramidShader = Program("Shaders/DepthPyramid");
        // Kernels can only be looked up once computeShader is loaded, so these lines must stay
        // after it.
        raycastKernel = computeShader.FindKernel("CSRaycast");
        resolveKernel = computeShader.FindKernel("CSResolve");
        temporalKernel = computeShader.FindKernel("CSTemporal");
        FindPasses();
        // The ids depend only on the names, so a repeated Init keeps the arrays while it reloads
        // the programs.
        if (mipIDs == null || mipIDs.Length == 0) mipIDs = Ids("_SSSRGaussianMip");
        if (depthIds == null || depthIds.Length == 0) depthIds = Ids("_SSSRDepthMip");
    }

    /// <summary>
    /// Stops at load time with the program's name in the message, rather than letting a null
    /// surface later in the middle of a frame.
    /// </summary>
    static ComputeProgram Program(string name) =>
        ComputeProgram.Find(name) ?? throw new InvalidOperationException($"the reflections need the compute program '{name}'");

    static int[] Ids(string prefix)
    {
        // Both arrays get MaxColorLevels entries, the depth one included. The suffix counts from
        // 0, giving "_SSSRDepthMip0", "_SSSRDepthMip1" and so on.
        var ids = new int[MaxColorLevels];
        for (int i = 0; i < ids.Length; i++) ids[i] = Shader.PropertyId(prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return ids;
    }

    void FindPasses()
    {
        var shader = Shader.Find(ShaderName) ?? throw new InvalidOperationException($"the reflections need the shader '{ShaderName}'");
        combinePass = shader.FindPass("COMBINE");
        blitPass = shader.FindPass("BLIT");
        recusrsivePass = shader.FindPass("RECURSIVE");
        copyDepthPass = shader.FindPass("COPY_DEPTH");
        removeCubemapPass = shader.FindPass("REMOVE_CUBEMAP");
        costMapPass = shader.FindPass("COST_MAP");
    }

    /// <summary>The camera draws motion vectors and a depth image for this effect.</summary>
    public override CameraImageNeeds NeededImages() => CameraImageNeeds.MotionVectors | CameraImageNeeds.Depth;

    public override void Release()
    {
        CleanTextures();
        base.Release();
    }

    void UpdateParameters(EffectContext context, PassSheet sheet)
    {
        var s = Settings;
        var cmd = context.Commands;
        var n = noise!;
        // The noise is bound once for each kernel that is to read it; a further kernel needing it
        // would want its own call.
        cmd.SetComputeTexture(computeShader, raycastKernel, ComputeUniforms.Noise, n);
        cmd.SetComputeTexture(computeShader, resolveKernel, ComputeUniforms.Noise, n);
        // The 1f keeps the division in floating point; dividing whole numbers would give 0 for any
        // image wider than one texel.
        cmd.SetComputeVector(computeShader, ComputeUniforms.NoiseSize, new Vector4(n.Width, n.Height, 1f / n.Width, 1f / n.Height));
        cmd.SetComputeFloat(computeShader, ComputeUniforms.SmoothnessRange, s.smoothnessRange.Value);
        cmd.SetComputeInt(computeShader, ComputeUniforms.NumSteps, s.rayDistance.Value);
        cmd.SetComputeFloat(computeShader, ComputeUniforms.Thickness, s.thickness.Value);
        cmd.SetComputeFloat(computeShader, ComputeUniforms.BDRFBias, s.BRDFBias.Value);
        cmd.SetComputeFloat(computeShader, ComputeUniforms.EdgeFactor, s.screenFadeSize.Value);
        cmd.SetComputeFloat(computeShader, ComputeUniforms.TResponseMin, s.temporalResponseMin.Value);
        cmd.SetComputeFloat(computeShader, ComputeUniforms.TResponseMax, s.temporalResponseMax.Value);
        cmd.SetComputeInt(computeShader, ComputeUniforms.Normalization, s.normalization.Value ? 1 : 0);

        // The sheet gets switches as 1 or 0 and the debug choice as its enum number.
        sheet.SetInt(Uniforms.UseFresnel, s.useFresnel.Value ? 1 : 0);
        sheet.SetInt(Uniforms.MaskBlur, s.blurring.Value ? 1 : 0);
        sheet.SetInt(Uniforms.DebugPass, (int)s.debugPass.Value);
        sheet.SetFloat(Uniforms.Intensity, s.intensity.Value);
    }

    /// <summary>Uploads the camera's matrices and returns this frame's view-projection.</summary>
    Matrix4x4 UpdateMatrices(EffectContext context, PassSheet sheet)
    {
        var camera = context.Camera;
        var cmd = context.Commands;
        // Row vectors throughout: a point goes through the view first, then the projection.
        Matrix4x4 view = camera.View;
        // The inverse view matrix is only an input to FlipForward below; the unflipped form is not
        // uploaded.
        Matrix4x4.Invert(view, out var cameraToWorld);
        Matrix4x4 projection = camera.Projection;
        // The order matters with row vectors: projection * view would apply the projection first
        // and spoil this matrix and its inverse.
        Matrix4x4 viewProjection = view * projection;
        Matrix4x4.Invert(viewProjection, out var inverseViewProjection);
        Matrix4x4.Invert(projection, out var inverseProjection);

        sheet.SetMatrix(Uniforms.WorldToCameraMatrix, view);
        sheet.SetMatrix(Uniforms.InverseViewProjectionMatrix, inverseViewProjection);
        // Converted to float here so the reciprocals are fractions: 1920 by 1080 gives (1920,
        // 1080, 0.00052, 0.00093).
        float w = context.Width, h = context.Height;
        sheet.SetVector(Uniforms.ScreenSize, new Vector4(w, h, 1f / w, 1f / h));

        cmd.SetComputeMatrix(computeShader, ComputeUniforms.WorldToCameraMatrix, view);
        cmd.SetComputeMatrix(computeShader, ComputeUniforms.ProjectionMatrix, projection);
        cmd.SetComputeMatrix(computeShader, ComputeUniforms.InverseProjectionMatrix, inverseProjection);
        cmd.SetComputeMatrix(computeShader, ComputeUniforms.InverseViewProjectionMatrix, inverseViewProjection);
        var position = camera.Transform.Position;
        cmd.SetComputeVector(computeShader, ComputeUniforms.WorldSpaceCameraPos, new Vector4(position, 0f));
        cmd.SetComputeMatrix(computeShader, ComputeUniforms.CameraToWorldMatrix, FlipForward(cameraToWorld));
        cmd.SetComputeMatrix(computeShader, ComputeUniforms.ViewProjectionMatrix, viewProjection);
        // Must still hold the earlier frame's matrix at this point. That is why this method
        // returns the new one and leaves the field alone; storing it before this call would make
        // both uploads equal and hide the camera's movement.
        cmd.SetComputeMatrix(computeShader, ComputeUniforms.PrevViewProjectionMatrix, prevViewProjectionMatrix);
        return viewProjection;
    }

    /// <summary>The camera-to-world matrix with the camera's forward axis turned round (its row 2 here, row vectors).</summary>
    internal static Matrix4x4 FlipForward(Matrix4x4 cameraToWorld)
    {
        // Negates only the third row, so the camera position in the fourth row is kept. A point
        // (0, 0, -5) through the result lands where (0, 0, 5) lands through the input. The matrix
        // is a struct passed by value, so the caller's copy does not change.
        cameraToWorld.M31 = -cameraToWorld.M31;
        cameraToWorld.M32 = -cameraToWorld.M32;
        cameraToWorld.M33 = -cameraToWorld.M33;
        return cameraToWorld;
    }

    /// <summary>
    /// Makes sure the three images that outlive a frame exist at this frame's sizes. A new image is cleared, so it
    /// never shows what the memory held before; true when any was made.
    /// </summary>
    bool CreateTextures(EffectContext context)
    {
        int w = context.Width, h = context.Height;
        var cmd = context.Commands;
        var hdr = RenderTarget.DefaultHdrFormat;
        bool made = false;

        // Each image is checked on its own, so switching resolveDownsample remakes only the
        // temporal one and the others keep their content.
        if (recursiveTex == null || recursiveTex.Width != w || recursiveTex.Height != h)
        {
            Destroy(ref recursiveTex);
            recursiveTex = new RenderTarget(w, h, 0, hdr) { Name = "Stochastic SSR recursive" };
            made |= Allocate(recursiveTex, cmd);
        }
        if (mainBuffer == null || mainBuffer.Width != w || mainBuffer.Height != h)
        {
            Destroy(ref mainBuffer);
            // With AutoMips off, the smaller levels are not generated by themselves and have to be
            // written explicitly; trilinear filtering then blends between neighbouring levels.
            mainBuffer = new RenderTarget(w, h, 0, hdr) { Name = "Stochastic SSR main", UseMips = true, AutoMips = false };
            mainBuffer.Filter = FilterMode.Trilinear;
            made |= Allocate(mainBuffer, cmd);
        }
        // Whole-number halving rounds down, so a width of 1921 gives 960. The size check below
        // uses the halved figures, so a change of the setting is noticed like a change of
        // resolution.
        int tw = Settings.resolveDownsample.Value ? w / 2 : w;
        int th = Settings.resolveDownsample.Value ? h / 2 : h;
        if (temporalBuffer == null || temporalBuffer.Width != tw || temporalBuffer.Height != th)
        {
            Destroy(ref temporalBuffer);
            // Writable by compute programs, unlike the other two, and set before Allocate creates
            // the image.
            temporalBuffer = new RenderTarget(tw, th, 0, hdr) { Name = "Stochastic SSR temporal", ComputeWritable = true };
            made |= Allocate(temporalBuffer, cmd);
        }
        return made;
    }

    static bool Allocate(RenderTarget texture, CommandList cmd)
    {
        // The image is created before the command list refers to it. The clear is recorded in that
        // list, so it comes ahead of commands added later, and the new image stays bound as the
        // render target: later drawing must set its own. The result is true so that callers can
        // fold it into their flag.
        texture.Create();
        cmd.SetRenderTarget(texture);
        cmd.ClearRenderTarget(true, new Color(0f, 0f, 0f, 0f));
        return true;
    }

    /// <summary>
    /// Takes the field by reference so it ends up null, which makes CreateTextures build a new
    /// image and a second call do nothing.
    /// </summary>
    static void Destroy(ref RenderTarget? texture)
    {
        if (texture == null) return;
        texture.Release();
        EngineObject.Destroy(texture); // an image, not a scene object: gone at once
        texture = null;
    }

    void CleanTextures()
    {
        Destroy(ref recursiveTex);
        Destroy(ref mainBuffer);
        Destroy(ref temporalBuffer);
    }
}
