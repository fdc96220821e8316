using Engine.Objects;

namespace Engine.Assets;

/// <summary>An asset that <see cref="EngineObject.Instantiate{T}(T, Transform?)"/> can copy (materials, meshes).</summary>
public interface ICloneableAsset
{
    EngineObject CloneAsset();
}
