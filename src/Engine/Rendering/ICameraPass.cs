namespace Engine;

/// <summary>
/// Extra drawing a camera runs at a <see cref="CameraStage"/>: image effects, the post-processing stack. It reads
/// what the camera has drawn so far from the <see cref="CameraFrame"/> and writes the result back into its colour.
/// </summary>
public interface ICameraPass
{
    void Render(CameraFrame frame);
}
