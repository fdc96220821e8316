using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Fades an element and its children together (<see cref="Alpha"/>), and can make them ignore clicks
/// (<see cref="Interactable"/>) or let the pointer pass through them (<see cref="BlocksRaycasts"/>).
/// </summary>
public sealed class CanvasGroup : UiBehaviour, IAlphaTarget
{
    private float _alpha = 1;
    private bool _interactable = true, _blocksRaycasts = true, _ignoreParentGroups;

    public float Alpha { get => _alpha; set { float v = Math.Clamp(value, 0, 1); if (_alpha != v) { _alpha = v; Canvas.MarkChanged(); } } }

    /// <summary>Buttons and fields below this group react to the pointer only while it is true.</summary>
    public bool Interactable { get => _interactable; set { if (_interactable != value) { _interactable = value; Canvas.MarkChanged(); } } }

    /// <summary>Graphics below this group are hit by the pointer only while it is true.</summary>
    public bool BlocksRaycasts { get => _blocksRaycasts; set { if (_blocksRaycasts != value) { _blocksRaycasts = value; Canvas.MarkChanged(); } } }

    /// <summary>Groups above this one no longer change it.</summary>
    public bool IgnoreParentGroups { get => _ignoreParentGroups; set { if (_ignoreParentGroups != value) { _ignoreParentGroups = value; Canvas.MarkChanged(); } } }

    private protected override void Attach(LayoutRect rect) => rect._group = this;

    private protected override void Detach(LayoutRect rect)
    {
        if (rect._group == this) rect._group = null;
    }
}
