/*
 * Turns the reflection settings and the camera's matrices into shader inputs, then records one
 * full-screen draw from the source copy into the destination. Nothing is drawn here: the stack
 * executes the command list after Render returns. The sheet comes from the context and is reused
 * across frames, so each call sets all its inputs again.
 */
using System;
using System.Numerics;

namespace Engine;

/// <summary>Draws <see cref="SimpleReflections"/> as one full-screen pass over the camera's image.</summary>
public sealed class SimpleReflectionsRenderer : EffectRenderer<SimpleReflections>
{
    public const string ShaderName = "Hidden/PostProcessing/SimpleReflections";
    const string SampleName = "Screen-space Reflections";

    static readonly int WorldToViewId = Shader.PropertyId("_WorldToView");
    static readonly int ViewToClipId = Shader.PropertyId("_ViewToClip");
    static readonly int ClipToViewId = Shader.PropertyId("_ClipToView");
    static readonly int ParamsId = Shader.PropertyId("_Params");
    static readonly int FadeId = Shader.PropertyId("_Fade");
    static readonly int ClipId = Shader.PropertyId("_Clip");

    /// <summary>
    /// Negative until the first Render looks the pass up by name; later frames reuse the index.
    /// </summary>
    int _pass = -1;

    public override void Render(EffectContext context)
    {
        var sheet = context.Sheets.Get(ShaderName);
        if (_pass < 0) _pass = sheet.FindPass("REFLECT");
        var s = Settings;
        var camera = context.Camera;
        // the camera's depth and G-buffer images are the command list's own globals
        var projection = context.Frame?.Projection ?? camera.Projection;
        Matrix4x4.Invert(projection, out var inverse);
        // The frame's own matrices win; the camera's serve only a context made without a frame.
        sheet.SetMatrix(WorldToViewId, context.Frame?.View ?? camera.View);
        sheet.SetMatrix(ViewToClipId, projection);
        sheet.SetMatrix(ClipToViewId, inverse);
        sheet.SetVector(ParamsId, new Vector4(s.Intensity.Value, s.MaxDistance.Value, s.Steps.Value, s.Thickness.Value));
        sheet.SetVector(FadeId, new Vector4(s.EdgeFade.Value, s.MinSmoothness.Value, 0, 0));
        // Keeps near positive and far beyond it: 0 and 0 become 0.0001 and 0.0011.
        float near = MathF.Max(1e-4f, camera.Near);
        sheet.SetVector(ClipId, new Vector4(near, MathF.Max(near + 1e-3f, camera.Far), 0, 0));

        var commands = context.Commands;
        commands.BeginSample(SampleName);
        commands.DrawFullScreen(context.Source, context.Destination, sheet, _pass);
        commands.EndSample(SampleName);
    }
}
