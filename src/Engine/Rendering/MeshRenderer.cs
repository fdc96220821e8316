using Engine.Mathematics;
using Engine.Objects;

namespace Engine.Rendering;

/// <summary>
/// Draws a <see cref="Mesh"/> with one material per sub-mesh (the last material serves the remaining sub-meshes).
/// <see cref="SharedMaterials"/> may be shared between renderers; the first read of <see cref="Materials"/>
/// gives this renderer its own copies, so changing them touches this renderer alone.
/// </summary>
public sealed class MeshRenderer : Component, IColorTarget
{
    private List<Material> _materials = new();
    [NonSerialized] private bool _ownsMaterials;

    public Mesh? Mesh { get; set; }

    /// <summary>The materials as assigned (possibly shared with other renderers).</summary>
    public List<Material> SharedMaterials
    {
        get => _materials;
        set { _materials = value ?? new(); _ownsMaterials = false; }
    }

    /// <summary>This renderer's own materials (copied from the shared ones on first use).</summary>
    public IReadOnlyList<Material> Materials
    {
        get
        {
            if (!_ownsMaterials)
            {
                for (int i = 0; i < _materials.Count; i++)
                    if (_materials[i] is { } m) _materials[i] = m.Clone();
                _ownsMaterials = true;
            }
            return _materials;
        }
    }

    /// <summary>Replaces the materials with this renderer's own list.</summary>
    public void SetMaterials(IEnumerable<Material> materials)
    {
        _materials = materials.ToList();
        _ownsMaterials = true;
    }

    public Material? SharedMaterial
    {
        get => _materials.Count > 0 ? _materials[0] : null;
        set
        {
            if (value == null) { _materials.Clear(); return; }
            if (_materials.Count == 0) _materials.Add(value); else _materials[0] = value;
        }
    }

    /// <summary>This renderer's first material (its own copy); created white when there is none.</summary>
    public Material Material
    {
        get
        {
            if (_materials.Count == 0) { _materials.Add(new Material()); _ownsMaterials = true; }
            return Materials[0];
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (_materials.Count == 0) _materials.Add(value); else _materials[0] = value;
        }
    }

    /// <summary>The colour of material 0.</summary>
    public Color Color
    {
        get => _materials.Count > 0 ? _materials[0].Color : Color.White;
        set => Material.Color = value;
    }

    /// <summary>The material drawing <paramref name="subMesh"/> (the last one for sub-meshes beyond the list), or null.</summary>
    public Material? MaterialFor(int subMesh) =>
        _materials.Count == 0 ? null : _materials[Math.Min(subMesh, _materials.Count - 1)];

    public bool Visible { get; set; } = true;

    protected internal override void OnEnable() => RenderRegistry.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Remove(this);
    protected internal override void OnDestroy() => RenderRegistry.Remove(this);
}
