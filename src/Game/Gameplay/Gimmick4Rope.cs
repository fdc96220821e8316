using System.Globalization;
using System.Numerics;
using Engine;
using Tarnel;

namespace Game.Gameplay;

/// <summary>Nets hanging on a rope: a single net chosen by the location, or a multi-net layout named by the detail.</summary>
public sealed class Gimmick4Rope : GimmickBase
{
    /// <summary>How far the rope hangs behind its grid location.</summary>
    public const float DepthOffset = 0.2f;

    public override void LoadInfo(GimmickInfo gimmickInfo)
    {
        base.LoadInfo(gimmickInfo);
        var map = MapManager.Instance;
        SceneObject template;
        if (string.IsNullOrEmpty(gimmickInfo.detailConfig)) template = map.GetRopeTemplateByLocation(gimmickInfo.location);
        else if (int.TryParse(gimmickInfo.detailConfig, NumberStyles.Integer, CultureInfo.InvariantCulture, out var layout))
            template = map.GetRopeManyGoalTemplateByIndex(layout);
        else
        {
            Log.Warning($"Rope detail '{gimmickInfo.detailConfig}' is not a layout number; the rope has no nets.");
            return;
        }
        var rope = Instantiate(template, Transform);
        rope.Transform.LocalPosition = Vector3.Zero;
        var item = rope.GetComponent<RopeItem>();
        listClothObjs = item != null ? item.listClothObjs : new List<ClothNet>();
        Transform.Position += new Vector3(0, 0, DepthOffset);
    }
}
