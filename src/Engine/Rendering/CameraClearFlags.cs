namespace Engine.Rendering;

/// <summary>What a camera paints before drawing its view.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky gradient and its decoration (the scene's <see cref="Sky"/>, or the default sky).</summary>
    Skybox,
    SolidColor,
    /// <summary>Keeps the picture of the cameras drawn before (an overlay), clears depth only.</summary>
    DepthOnly,
    Nothing,
}
