using System;
using System.Numerics;

namespace Engine;

/// <summary>
/// Distance fog over the camera's image: what lies past <see cref="StartDistance"/> fades towards <see cref="Color"/>,
/// fully at <see cref="EndDistance"/>. Drawn as a full-screen pass after the opaque objects and the sky, before
/// transparent ones; the sky itself is left clear. Switched on and off with the component's enabled flag.
/// </summary>
[Needs(typeof(Camera))]
public sealed class CameraFog : Script, ICameraPass
{
    const string ShaderName = "Hidden/CameraFog";
    Camera? _camera;
    ShaderProgram? _program;
    int _locClipToWorld, _locEye, _locColor, _locRange;

    /// <summary>The fog's colour (authored, sRGB); alpha scales how thick full fog is.</summary>
    public Color Color { get; set; } = new(0.62f, 0.68f, 0.75f, 1f);

    /// <summary>Metres from the camera where the fog begins.</summary>
    public float StartDistance { get; set; } = 20f;

    /// <summary>Metres from the camera where the fog hides everything (at full alpha).</summary>
    public float EndDistance { get; set; } = 400f;

    protected override void WhenEnabled()
    {
        _camera = GetComponent<Camera>();
        _camera?.AddPass(CameraStage.BeforeTransparent, this);
    }

    protected override void WhenDisabled()
    {
        _camera?.RemovePass(CameraStage.BeforeTransparent, this);
        _camera = null;
    }

    void ICameraPass.Render(CameraFrame frame)
    {
        var prog = Program();
        if (prog == null || !frame.Depth.Valid) return;
        var dev = frame.Device;
        if (!Matrix4x4.Invert(frame.ViewProjection, out var clipToWorld)) return;
        float start = float.IsFinite(StartDistance) ? Math.Max(0f, StartDistance) : 0f;
        float end = float.IsFinite(EndDistance) ? Math.Max(start, EndDistance) : float.MaxValue;
        var c = Color.Linear;
        dev.BindTarget(frame.ColorTarget, 0, 0, frame.Width, frame.Height);
        var state = RenderState.FullScreen;
        state.Blend = BlendMode.Alpha;
        dev.SetState(state);
        dev.UseProgram(prog.Program);
        dev.BindTexture(0, frame.Depth);
        dev.SetUniform(_locClipToWorld, clipToWorld);
        dev.SetUniform(_locEye, new Vector4(frame.Camera.Transform.Position, 1f));
        dev.SetUniform(_locColor, new Vector4(c.R, c.G, c.B, Math.Clamp(c.A, 0f, 1f)));
        dev.SetUniform(_locRange, new Vector4(start, end, 1f / frame.Width, 1f / frame.Height));
        dev.DrawProcedural(Topology.Triangles, 3, 1);
    }

    /// <summary>The fog's program for the current device (a shader that fails to compile is logged once and the fog
    /// draws nothing).</summary>
    ShaderProgram? Program()
    {
        var prog = Shader.Find(ShaderName)?.GetProgram(0);
        if (prog != null && !ReferenceEquals(prog, _program))
        {
            _program = prog;
            _locClipToWorld = prog.Location("u_clipToWorld");
            _locEye = prog.Location("u_eye");
            _locColor = prog.Location("u_fogColor");
            _locRange = prog.Location("u_range");
        }
        return prog;
    }
}
