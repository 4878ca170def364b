namespace Quorvel.Engine;

/// <summary>
/// A camera's settings: an orthographic size or a field of view, for the pinch zoom to change. Nothing draws
/// through it: the canvas is shown as it is, letterboxed into the window.
/// </summary>
public sealed class Camera : Component
{
    public bool orthographic = true;
    public float orthographicSize = 5;
    public float fieldOfView = 60;
}
