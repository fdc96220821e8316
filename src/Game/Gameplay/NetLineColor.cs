using Engine;

namespace Game.Gameplay;

/// <summary>Draws the cloth's lines in the net colour of the renderer's third material.</summary>
public sealed class NetLineColor : Component
{
    public ClothNet? Cloth;
    public MeshRenderer? Renderer;

    protected override void LateUpdate()
    {
        if (Cloth == null || Renderer == null) return;
        var m = Renderer.MaterialFor(2);
        if (m != null) Cloth.LineColor = m.Color;
    }
}
