using Engine;
using Tarnel;

namespace Game.Gameplay;

/// <summary>A rope template's list of its net cloths.</summary>
public sealed class RopeItem : TarnelComponent
{
    public List<ClothNet> listClothObjs = new();
}
