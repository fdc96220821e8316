namespace Engine.Animation;

/// <summary>One curve of a clip: the object it drives (a slash-separated path below the animated object, "" for the object itself) and what it drives.</summary>
public sealed class ClipCurve
{
    internal ClipCurve(string path, AnimatedProperty property, Type? componentType, string? memberName, AnimationCurve curve)
    {
        Path = path;
        Property = property;
        ComponentType = componentType;
        MemberName = memberName;
        Curve = curve;
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    public Type? ComponentType { get; }
    public string? MemberName { get; }
    public AnimationCurve Curve { get; }
}
