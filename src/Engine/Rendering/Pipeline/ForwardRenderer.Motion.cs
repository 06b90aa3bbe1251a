using System;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Motion vectors: how far each pixel moved on screen since the last frame. A full-screen pass reprojects the depth
/// with the camera's previous view-projection (right for everything that stood still); the objects that moved then
/// draw their own motion from their previous model matrices. A new object, one that teleported and a camera's first
/// frame show no motion.
/// </summary>
internal static partial class ForwardRenderer
{
    const string MotionShader = "Hidden/MotionVectors";
    static int _renderFrame;
    static Matrix4x4[] _previousUpload = new Matrix4x4[256];
    static GpuBuffer _previousSsbo;
    static int _previousCapacity;
    /// <summary>Whether the camera being drawn tracks previous model matrices.</summary>
    static bool _tracksMotion;

    /// <summary>A drawer's model matrix of the frame before this one (this frame's when it was not drawn then).</summary>
    static Matrix4x4 PreviousModel(Drawer r, in Matrix4x4 model)
    {
        int teleports = r.Transform.teleports;
        if (r._motionFrame == _renderFrame) return r._motionPreviousModel; // another camera of this frame
        bool continues = r._motionFrame == _renderFrame - 1 && r._motionTeleports == teleports;
        r._motionPreviousModel = continues ? r._motionModel : model;
        r._motionModel = model;
        r._motionFrame = _renderFrame;
        r._motionTeleports = teleports;
        return r._motionPreviousModel;
    }

    /// <summary>The camera's view-projection of its last frame (this one's on its first frame or after a jump).</summary>
    static Matrix4x4 PreviousViewProjection(Camera cam, in Matrix4x4 viewProj)
    {
        int teleports = cam.Transform.teleports;
        if (cam._motionFrame == _renderFrame) return cam._motionPreviousViewProj;
        bool continues = cam._motionFrame == _renderFrame - 1 && cam._motionTeleports == teleports;
        cam._motionPreviousViewProj = continues ? cam._motionViewProj : viewProj;
        cam._motionViewProj = viewProj;
        cam._motionFrame = _renderFrame;
        cam._motionTeleports = teleports;
        return cam._motionPreviousViewProj;
    }

    static void EnsureMotion(IGraphicsDevice dev, HdrTarget t)
    {
        if (t.Motion.Valid) return;
        t.Motion = dev.CreateTexture(new TextureDesc { Width = t.Width, Height = t.Height, MipLevels = 1, Format = GpuFormat.RG16F, DebugName = "motion vectors" });
        dev.SetSampler(t.Motion, new SamplerDesc { Filter = FilterMode.Point, Wrap = TextureWrap.Clamp });
        Span<GpuTexture> c = stackalloc GpuTexture[1] { t.Motion };
        t.MotionTarget = dev.CreateTarget(c, t.Depth);
    }

    static void DestroyMotion(IGraphicsDevice dev, HdrTarget t)
    {
        if (!t.Motion.Valid) return;
        dev.DestroyTarget(t.MotionTarget);
        dev.DestroyTexture(t.Motion);
        t.Motion = default;
        t.MotionTarget = default;
    }

    /// <summary>Uploads the previous model matrices of this camera's instances, in the instance buffer's order.</summary>
    static void UploadPreviousModels(IGraphicsDevice dev)
    {
        EnsureBuffer(dev, ref _previousSsbo, ref _previousCapacity, _uploadCount, Marshal.SizeOf<Matrix4x4>());
        dev.UpdateBuffer<Matrix4x4>(_previousSsbo, 0, _previousUpload.AsSpan(0, _uploadCount));
        dev.BindStorageBuffer(4, _previousSsbo, 0, _previousCapacity * Marshal.SizeOf<Matrix4x4>());
    }

    /// <summary>Draws the camera's motion-vector image from the opaque objects' depth; false when it cannot.</summary>
    static bool DrawMotionVectors(IGraphicsDevice dev, HdrTarget hdr, in Matrix4x4 previousViewProj)
    {
        var shader = Shader.Find(MotionShader);
        if (shader == null) return false;
        var cameraPass = shader.GetProgram(shader.FindPass("Camera"));
        var objectPass = shader.GetProgram(shader.FindPass("Object"));
        if (cameraPass == null || objectPass == null) return false;
        EnsureMotion(dev, hdr);
        UploadPreviousModels(dev);
        CopyDepth(dev, hdr);
        dev.BindTarget(hdr.MotionTarget, 0, 0, hdr.Width, hdr.Height);

        dev.SetState(RenderState.FullScreen);
        dev.UseProgram(cameraPass.Program);
        dev.SetUniform(cameraPass.Location("u_previousViewProj"), previousViewProj);
        dev.BindTexture(4, hdr.DepthCopy);
        dev.DrawProcedural(Topology.Triangles, 3, 1);

        dev.UseProgram(objectPass.Program);
        dev.SetUniform(objectPass.Location("u_previousViewProj"), previousViewProj);
        int i = 0;
        while (i < _opaqueCount)
        {
            ref var it = ref _opaque[i];
            if (!Moved(it.Instance)) { i++; continue; }
            int run = 1;
            while (i + run < _opaqueCount)
            {
                ref var nx = ref _opaque[i + run];
                if (!ReferenceEquals(nx.Mesh, it.Mesh) || nx.Submesh != it.Submesh || nx.Instance != it.Instance + run ||
                    nx.State.Cull != it.State.Cull || !Moved(nx.Instance)) break;
                run++;
            }
            var state = RenderState.Opaque;
            state.DepthWrite = false;
            state.Cull = it.State.Cull;
            dev.SetState(state);
            dev.SetUniform(objectPass.LocBase, it.Instance);
            dev.DrawIndexed(it.Mesh!.Vao, it.Mesh.SubmeshStart[it.Submesh], it.Mesh.SubmeshCount[it.Submesh], run);
            i += run;
        }
        dev.BindTarget(hdr.Target, 0, 0, hdr.Width, hdr.Height);
        return true;
    }

    static bool Moved(int instance) => _previousUpload[instance] != _upload[instance].Model;
}
