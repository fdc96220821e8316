using Engine;
using Tarnel;

namespace Game.Gameplay;

/// <summary>One placement of a block: a net or nets of one <see cref="GIMMICK_TYPE"/>, with the cloths of its nets.</summary>
public abstract class GimmickBase : TarnelComponent
{
    /// <summary>Seconds after creation when the nets' cloth simulation starts.</summary>
    public const float ClothStartDelay = 0.5f;

    /// <summary>How far a gimmick slides to the side when its block is complete.</summary>
    public const float HideOffset = 3f;

    public GIMMICK_TYPE gimmickType;
    public GimmickInfo? gimmickInfo;
    public List<ClothNet> listClothObjs = new();

    public virtual void LoadInfo(GimmickInfo gimmickInfo)
    {
        this.gimmickInfo = gimmickInfo;
        gimmickType = gimmickInfo.gimmick;
    }

    protected override void Start()
    {
        // the block placed the gimmick after its nets were made: they start at rest where it stands
        foreach (var cloth in listClothObjs)
            if (cloth != null) cloth.ResetPose();
        this.ActionWaitTime(ClothStartDelay, EnableCloths);
    }

    private void EnableCloths()
    {
        foreach (var cloth in listClothObjs)
            if (cloth != null) cloth.Enabled = true;
    }

    public virtual void OnShow() { }

    /// <summary>Slides the gimmick 3 units off to its side (a random side from the middle) after 1 s.</summary>
    public virtual void OnHide()
    {
        float x = Transform.Position.X;
        float offset = x < 0 ? -HideOffset : x > 0 ? HideOffset : MapConfig.Instance.IsRandomTrue() ? HideOffset : -HideOffset;
        var t = Transform;
        Tween.Value(this, x, x + offset, 0.5f, v =>
        {
            var p = t.Position;
            t.Position = new System.Numerics.Vector3(v, p.Y, p.Z);
        }).SetEase(Ease.InCubic).SetDelay(1f);
    }
}
