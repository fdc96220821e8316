using Engine.Rendering;

namespace Engine.Animation;

/// <summary>What a curve of an <see cref="AnimationClip"/> drives on its object.</summary>
public enum AnimatedProperty
{
    LocalPositionX, LocalPositionY, LocalPositionZ,
    /// <summary>Local rotation as Euler angles in degrees.</summary>
    LocalRotationX, LocalRotationY, LocalRotationZ,
    LocalScaleX, LocalScaleY, LocalScaleZ,
    /// <summary>The object's active flag: on while the curve is 0.5 or more.</summary>
    Active,
    /// <summary><see cref="IAlphaTarget.Alpha"/> of a component of the object.</summary>
    Alpha,
    /// <summary>Channels of <see cref="IColorTarget.Color"/> of a component of the object.</summary>
    ColorR, ColorG, ColorB, ColorA,
    /// <summary>A float, int or bool field or property of a component, named by <see cref="ClipCurve.MemberName"/>.</summary>
    Member,
}
