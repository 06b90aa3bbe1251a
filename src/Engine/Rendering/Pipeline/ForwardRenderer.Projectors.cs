using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

internal static partial class ForwardRenderer
{
    static readonly List<Projector> _projectors = new();

    /// <summary>Projectors read the scene's depth, so they draw after the opaque objects, from a copy of the depth.</summary>
    static void DrawProjectors(IGraphicsDevice dev, Camera cam, HdrTarget hdr, in Frustum frustum)
    {
        _projectors.Clear();
        int mask = cam.VisibleLayers;
        foreach (var p in Projector._all)
        {
            if (p._destroyed || !p.IsActiveAndEnabled || (mask & (1 << p.Entity.Layer)) == 0) continue;
            var m = p.drawnMaterial;
            if (m == null || m._destroyed || !m.Shader.source.IsProjector) continue;
            var box = new Bounds(Vector3.Zero, Vector3.One).Transformed(p.BoxToWorld());
            if (!frustum.Intersects(box)) continue;
            // by queue: darkening first, then decals, then glows
            int i = _projectors.Count;
            _projectors.Add(p);
            while (i > 0 && _projectors[i - 1].drawnMaterial!.DrawOrder > m.DrawOrder) { _projectors[i] = _projectors[i - 1]; i--; }
            _projectors[i] = p;
        }
        if (_projectors.Count == 0) return;

        var cube = MeshGpu.Sync(Primitives.Get(PrimitiveShape.Cube));
        if (cube == null) return;
        CopyDepth(dev, hdr);
        dev.BindTexture(12, hdr.DepthCopy);
        foreach (var p in _projectors)
        {
            var m = p.drawnMaterial!;
            var prog = m.GetProgram();
            if (prog == null) continue;
            var boxToWorld = p.BoxToWorld();
            if (!Matrix4x4.Invert(boxToWorld, out var worldToBox)) continue; // a flat box projects nothing
            dev.UseProgram(prog.Program);
            m.Bind(prog);
            dev.SetUniform(prog.Location("u_boxToWorld"), boxToWorld);
            dev.SetUniform(prog.Location("u_worldToBox"), worldToBox);
            var state = StateFor(m);
            if (state.DepthWrite) _depthCopyCurrent = false;
            dev.SetState(state);
            dev.DrawIndexed(cube.Vao, 0, cube.SubmeshCount[0], 1);
        }
        _projectors.Clear();
    }
}
