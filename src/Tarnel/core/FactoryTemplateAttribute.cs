/*
 * Carries the spawn settings that FactoryTemplate.GetInstance reads by reflection; an empty Name
 * makes the object take its class name.
 */
using System.Numerics;

namespace Tarnel;

/// <summary>The stored template a <see cref="FactoryTemplate{T}"/> is spawned from, with its name and placement.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class FactoryTemplateAttribute : Attribute
{
    public string Name = "";
    public string ResourcePath;
    /// <summary>
    /// While false, Position and Scale are ignored and the spawned object's own placement stays;
    /// true with both untouched applies zero position and unit scale.
    /// </summary>
    public bool IsNeedUpdate;
    public Vector3 Position = Vector3.Zero;
    public Vector3 Scale = Vector3.One;

    public FactoryTemplateAttribute(string resourcePath) { ResourcePath = resourcePath; }

    public FactoryTemplateAttribute(string resourcePath, string name) : this(resourcePath) { Name = name; }

    public FactoryTemplateAttribute(string resourcePath, Vector3 position, Vector3 scale) : this(resourcePath)
    {
        Position = position;
        Scale = scale;
        IsNeedUpdate = true;
    }
}
