namespace Engine.Rendering;

/// <summary>
/// An image pass the desktop host applies to a camera's picture after the camera has drawn, in the order of
/// <see cref="Camera.PostPasses"/>. Plain data: headless nothing reads it.
/// </summary>
public abstract class CameraPostPass
{
    /// <summary>A disabled pass is skipped.</summary>
    public bool Enabled { get; set; } = true;
}
