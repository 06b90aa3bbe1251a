using System;
using System.Numerics;
using Engine;

namespace Vennel.Rendering;

// The frame step: cost map, depth pyramid, the colour the rays see, ray cast, colour pyramid, resolve, temporal
// accumulation, blur and combine, recorded into the context's command list.
public sealed partial class StochasticReflectionsRenderer
{
    /// <summary>Under this width or height the pyramids would run out of pixels: the image passes through unchanged.</summary>
    internal const int MinFrameSize = 128;

    /// <summary>The game is always playing while it draws (there are no editing tools showing a stopped scene).</summary>
    const bool IsPlaying = true;

    int _lastFrame = -1;
    Camera? _lastCamera;
    bool _skippedSinceLastFrame;

    /// <summary>The history was dropped at the start of the last frame step (first frame, a gap, a new camera, new images).</summary>
    internal bool HistoryWasReset { get; private set; }

    public override void Render(EffectContext context)
    {
        var cmd = context.Commands;
        int w = context.Width, h = context.Height;
        if (w < MinFrameSize || h < MinFrameSize)
        {
            cmd.Copy(context.Source, context.Destination);
            _skippedSinceLastFrame = true;
            return;
        }

        var s = Settings;
        var camera = context.Camera;

        // 0. Uploads and the images that outlive the frame.
        cmd.BeginSample("Stochastic Reflection");
        var sheet = context.Sheets.Get(ShaderName);
        UpdateParameters(context, sheet);
        bool historyLost = StartFrame(camera);
        if (historyLost) prevViewProjectionMatrix = default; // the temporal kernel reads an all-zero matrix as no history
        Matrix4x4 viewProjection = UpdateMatrices(context, sheet);
        bool remade = CreateTextures(context);
        if (remade && !historyLost)
        {
            // A remade temporal buffer holds no history either.
            prevViewProjectionMatrix = default;
            cmd.SetComputeMatrix(computeShader, ComputeUniforms.PrevViewProjectionMatrix, prevViewProjectionMatrix);
        }
        bool fresh = remade || historyLost;
        HistoryWasReset = fresh;

        int rw = s.raycastDownsample.Value ? w / 2 : w, rh = s.raycastDownsample.Value ? h / 2 : h;
        int sw = s.resolveDownsample.Value ? w / 2 : w, sh = s.resolveDownsample.Value ? h / 2 : h;
        int gx = Groups(sw, KERNEL_SIZE), gy = Groups(sh, KERNEL_SIZE);
        var debugPass = s.debugPass.Value;
        bool debugView = debugPass >= SSRDebugPass.Reflection && debugPass <= SSRDebugPass.Resolve;
        bool bounces = !debugView && IsPlaying && s.multipleBounces.Value && !context.IsSceneView;

        // 1. Frame values.
        cmd.SetComputeVector(computeShader, ComputeUniforms.ProjectionParams, CalculateProjectionParams(camera));
        cmd.SetComputeVector(computeShader, ComputeUniforms.ZBufferParams, CalculateZBufferParams(camera));
        cmd.SetComputeVector(computeShader, ComputeUniforms.ScreenSize, SizeVector(w, h));
        cmd.SetComputeVector(computeShader, ComputeUniforms.RayCastSize, SizeVector(rw, rh));
        cmd.SetComputeVector(computeShader, ComputeUniforms.ResolveSize, SizeVector(sw, sh));
        Vector2 jitter = GenerateRandomOffset();
        cmd.SetComputeVector(computeShader, ComputeUniforms.JitterSizeAndOffset,
            new Vector4((float)w / noise!.Width, (float)h / noise.Height, jitter.X, jitter.Y));

        // 2. Cost map: where rays are worth casting.
        cmd.BeginSample("Stochastic Reflection Cost Map");
        cmd.GetTemporary(ComputeUniforms.CostMap, w, h, TargetFormat.RG8);
        cmd.DrawFullScreen(context.Source, ComputeUniforms.CostMap, sheet, costMapPass);
        cmd.SetGlobalTexture(Uniforms.CostMap, ComputeUniforms.CostMap);
        cmd.EndSample("Stochastic Reflection Cost Map");

        // 3. Min-depth pyramid: linear depth in level 0, each level below the nearest of the four above it.
        int depth = Shader.PropertyId("DepthPyramid1");
        cmd.BeginSample("Stochastic Reflection Depth Pyramid");
        cmd.GetTemporary(depth, new TemporaryDesc(w, h, TargetFormat.RHalf, FilterMode.Point, useMips: true, autoMips: false));
        cmd.DrawFullScreen(TextureRef.None, depth, sheet, copyDepthPass);
        int previous = depth, pw = w, ph = h;
        for (int i = 0; i < MAX_MIN_Z_LEVELS; i++)
        {
            int nw = pw / 2, nh = ph / 2;
            int level = depthIds![i];
            cmd.GetTemporary(level, new TemporaryDesc(nw, nh, TargetFormat.RHalf, FilterMode.Point, randomWrite: true));
            cmd.SetComputeTexture(depthPyramidShader, 0, ComputeUniforms.Source, previous);
            cmd.SetComputeTexture(depthPyramidShader, 0, ComputeUniforms.Result, level);
            cmd.SetComputeVector(depthPyramidShader, ComputeUniforms.Size, new Vector4(1f / nw, 1f / nh, 1f / pw, 1f / ph));
            cmd.Dispatch(depthPyramidShader, 0, Groups(nw, PyramidGroupSize), Groups(nh, PyramidGroupSize), 1);
            cmd.CopyLevel(level, depth, i + 1);
            previous = level;
            pw = nw;
            ph = nh;
        }
        for (int i = 0; i < MAX_MIN_Z_LEVELS; i++) cmd.ReleaseTemporary(depthIds![i]);
        cmd.SetGlobalTexture(Uniforms.MinDepth, depth);
        cmd.EndSample("Stochastic Reflection Depth Pyramid");

        // 4. The colour the rays see. Last frame's final image only when there is one: new or stale images start
        // from this frame's source instead.
        if (bounces && !fresh)
        {
            cmd.DrawFullScreen(mainBuffer!, recursiveTex!, sheet, recusrsivePass);
            cmd.Copy(recursiveTex!, mainBuffer!);
        }
        else if (!debugView)
            cmd.Copy(context.Source, mainBuffer!);
        else
            cmd.DrawFullScreen(context.Source, mainBuffer!, sheet, removeCubemapPass);

        // 5. Ray cast.
        cmd.BeginSample("Stochastic Reflection Raycasting");
        cmd.GetTemporary(Uniforms.Raycast, new TemporaryDesc(rw, rh, TargetFormat.ARGBHalf, FilterMode.Point, randomWrite: true));
        cmd.GetTemporary(Uniforms.RaycastMask, new TemporaryDesc(rw, rh, TargetFormat.RHalf, FilterMode.Point, randomWrite: true));
        cmd.SetGlobalTexture(Uniforms.Raycast, Uniforms.Raycast);
        cmd.SetGlobalTexture(Uniforms.RaycastMask, Uniforms.RaycastMask);
        cmd.SetComputeTexture(computeShader, raycastKernel, ComputeUniforms.MinDepth, depth);
        cmd.SetComputeTexture(computeShader, raycastKernel, ComputeUniforms.CostMap, ComputeUniforms.CostMap);
        cmd.SetComputeTexture(computeShader, raycastKernel, ComputeUniforms.CameraGBufferTexture1, CameraImage.GBufferSpecular);
        cmd.SetComputeTexture(computeShader, raycastKernel, ComputeUniforms.CameraGBufferTexture2, CameraImage.GBufferNormal);
        cmd.SetComputeTexture(computeShader, raycastKernel, ComputeUniforms.MaskResult, Uniforms.RaycastMask);
        cmd.SetComputeTexture(computeShader, raycastKernel, ComputeUniforms.RaycastResult, Uniforms.Raycast);
        cmd.Dispatch(computeShader, raycastKernel, Groups(rw, KERNEL_SIZE), Groups(rh, KERNEL_SIZE), 1);
        cmd.EndSample("Stochastic Reflection Raycasting");

        // 6. Colour pyramid in the mip levels of the main buffer.
        int levels = ColorPyramidLevels(mainBuffer!.Width);
        int built = Math.Min(Math.Min(levels, MaxColorLevels), LevelsAbove1Pixel(mainBuffer.Height));
        if (s.useMipMap.Value)
        {
            cmd.BeginSample("Stochastic Reflection Color Pyramid");
            var gaussian = context.Resources.GaussianDownsample;
            int kernel = gaussian.FindKernel("KMain");
            TextureRef last = mainBuffer;
            int cw = mainBuffer.Width, ch = mainBuffer.Height;
            if (levels >= 1)
            {
                for (int j = 0; j < built; j++)
                {
                    cw /= 2;
                    ch /= 2;
                    int mip = mipIDs![j];
                    // The main buffer's own format, so each level copy is between matching formats.
                    cmd.GetTemporary(mip, new TemporaryDesc(cw, ch, mainBuffer.Format, FilterMode.Bilinear, randomWrite: true));
                    cmd.SetComputeTexture(gaussian, kernel, ComputeUniforms.Source, last);
                    cmd.SetComputeTexture(gaussian, kernel, ComputeUniforms.Result, mip);
                    cmd.SetComputeVector(gaussian, ComputeUniforms.Size, SizeVector(cw, ch));
                    cmd.Dispatch(gaussian, kernel, Groups(cw, PyramidGroupSize), Groups(ch, PyramidGroupSize), 1);
                    cmd.CopyLevel(mip, mainBuffer, j + 1);
                    last = mip;
                }
                for (int j = 0; j < built; j++) cmd.ReleaseTemporary(mipIDs![j]);
            }
            cmd.EndSample("Stochastic Reflection Color Pyramid");
        }

        // 7. Resolve.
        cmd.BeginSample("Stochastic Reflection Resolve");
        var hdr = RenderTarget.DefaultHdrFormat;
        cmd.GetTemporary(ComputeUniforms.ResolveResult, new TemporaryDesc(sw, sh, hdr, randomWrite: true));
        cmd.SetGlobalTexture(Uniforms.ReflectionBuffer, ComputeUniforms.ResolveResult);
        cmd.SetComputeInt(computeShader, ComputeUniforms.MaxMipMap, s.useMipMap.Value ? built : 1);
        cmd.SetComputeTexture(computeShader, resolveKernel, ComputeUniforms.CameraGBufferTexture1, CameraImage.GBufferSpecular);
        cmd.SetComputeTexture(computeShader, resolveKernel, ComputeUniforms.CameraGBufferTexture2, CameraImage.GBufferNormal);
        cmd.SetComputeTexture(computeShader, resolveKernel, ComputeUniforms.CameraMotionVectorsTexture, CameraImage.MotionVectors);
        cmd.SetComputeTexture(computeShader, resolveKernel, ComputeUniforms.MinDepth, depth);
        cmd.SetComputeTexture(computeShader, resolveKernel, ComputeUniforms.ResolveResult, ComputeUniforms.ResolveResult);
        cmd.SetComputeTexture(computeShader, resolveKernel, ComputeUniforms.ScreenInput, mainBuffer);
        cmd.SetComputeTexture(computeShader, resolveKernel, ComputeUniforms.RaycastInput, Uniforms.Raycast);
        cmd.SetComputeTexture(computeShader, resolveKernel, ComputeUniforms.MaskInput, Uniforms.RaycastMask);
        cmd.SetComputeTexture(computeShader, resolveKernel, ComputeUniforms.CostMap, ComputeUniforms.CostMap);
        cmd.Dispatch(computeShader, resolveKernel, gx, gy, 1);
        cmd.EndSample("Stochastic Reflection Resolve");
        TextureRef reflection = ComputeUniforms.ResolveResult;

        // 8. Temporal accumulation.
        if (s.useTemporal.Value && !context.IsSceneView)
        {
            cmd.BeginSample("Stochastic Reflection Temporal");
            cmd.GetTemporary(ComputeUniforms.TemporalBuffet0, new TemporaryDesc(sw, sh, hdr, randomWrite: true));
            cmd.SetComputeTexture(computeShader, temporalKernel, ComputeUniforms.MinDepth, depth);
            cmd.SetComputeTexture(computeShader, temporalKernel, ComputeUniforms.RaycastInput, Uniforms.Raycast);
            cmd.SetComputeTexture(computeShader, temporalKernel, ComputeUniforms.MaskInput, Uniforms.RaycastMask);
            cmd.SetComputeTexture(computeShader, temporalKernel, ComputeUniforms.PreviousTemporalInput, temporalBuffer!);
            cmd.SetComputeTexture(computeShader, temporalKernel, ComputeUniforms.ScreenInput, ComputeUniforms.ResolveResult);
            cmd.SetComputeTexture(computeShader, temporalKernel, ComputeUniforms.CameraMotionVectorsTexture, CameraImage.MotionVectors);
            cmd.SetComputeTexture(computeShader, temporalKernel, ComputeUniforms.CameraDepthTexture, CameraImage.Depth);
            cmd.SetComputeTexture(computeShader, temporalKernel, ComputeUniforms.TemporalResult, ComputeUniforms.TemporalBuffet0);
            cmd.Dispatch(computeShader, temporalKernel, gx, gy, 1);
            cmd.Copy(ComputeUniforms.TemporalBuffet0, temporalBuffer!);
            cmd.ReleaseTemporary(ComputeUniforms.TemporalBuffet0);
            cmd.SetGlobalTexture(Uniforms.ReflectionBuffer, temporalBuffer!);
            reflection = temporalBuffer!;
            cmd.EndSample("Stochastic Reflection Temporal");
        }

        // 9. Median blur, from a copy of the reflection buffer into the buffer itself.
        cmd.BeginSample("Stochastic Reflection Blur");
        if (s.blurring.Value)
        {
            int kernel = s.highQualityBlur.Value ? 1 : 0;
            cmd.GetTemporary(BlurInputId, new TemporaryDesc(sw, sh, hdr, FilterMode.Point));
            cmd.CopyLevel(reflection, BlurInputId, 0);
            cmd.SetComputeTexture(blurShader, kernel, BlurInputId, BlurInputId);
            cmd.SetComputeTexture(blurShader, kernel, ComputeUniforms.BlurResult, reflection);
            cmd.Dispatch(blurShader, kernel, gx, gy, 1);
            cmd.ReleaseTemporary(BlurInputId);
        }
        cmd.EndSample("Stochastic Reflection Blur");

        // 10. Combine; with bounces the final image is also kept for the next frame's rays.
        cmd.BeginSample("Stochastic Reflection Combine");
        if (bounces)
        {
            cmd.DrawFullScreen(context.Source, mainBuffer, sheet, combinePass);
            cmd.Copy(mainBuffer, context.Destination);
        }
        else
            cmd.DrawFullScreen(context.Source, context.Destination, sheet, combinePass);
        cmd.EndSample("Stochastic Reflection Combine");

        // 11.
        cmd.ReleaseTemporary(ComputeUniforms.ResolveResult);
        cmd.ReleaseTemporary(Uniforms.Raycast);
        cmd.ReleaseTemporary(Uniforms.RaycastMask);
        cmd.ReleaseTemporary(depth);
        cmd.ReleaseTemporary(ComputeUniforms.CostMap);
        prevViewProjectionMatrix = viewProjection;
        cmd.EndSample("Stochastic Reflection");
    }

    /// <summary>
    /// Notes this frame step and tells whether the history of earlier ones no longer fits: the first step, a step
    /// after frames without one (the effect was off or the frame too small), or a step for another camera.
    /// </summary>
    bool StartFrame(Camera camera)
    {
        int frame = Clock.FrameCount;
        bool lost = _lastFrame < 0 || _skippedSinceLastFrame || frame != _lastFrame + 1 || !ReferenceEquals(camera, _lastCamera);
        _lastFrame = frame;
        _lastCamera = camera;
        _skippedSinceLastFrame = false;
        return lost;
    }

    static Vector4 SizeVector(int w, int h) => new(w, h, 1f / w, 1f / h);

    /// <summary>How many times a length halves before it would drop under one pixel.</summary>
    static int LevelsAbove1Pixel(int size)
    {
        int n = 0;
        while ((size >>= 1) >= 1) n++;
        return n;
    }
}
