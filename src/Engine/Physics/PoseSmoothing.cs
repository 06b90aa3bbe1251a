namespace Engine;

/// <summary>Whether a body's drawn pose is blended between the last two physics steps.</summary>
public enum PoseSmoothing
{
    None = 0,
    Interpolate = 1,
}
