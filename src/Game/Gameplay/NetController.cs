using Engine;
using Tarnel;

namespace Game.Gameplay;

/// <summary>
/// One of a net's two trigger volumes. A ball that enters the upper volume and then the lower one has gone down
/// through the net: the net turns grey, celebrates, and the block hears of it once.
/// </summary>
public sealed class NetController : TarnelComponent
{
    public const string BallTag = "Ball";
    public const float BallRadiusInNet = 0.135f;
    public const float CelebrationSeconds = 2f;
    public static readonly Color ClearedColor = new(0.435f, 0.435f, 0.435f, 1f);

    public SceneObject? celebrityObject;
    public MeshRenderer? meshRenderer;
    public NetController? aboveNetController;
    public bool isInNet;
    public SceneObject? ballObj;
    public bool isSendClearNet;

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.SceneObject;
        if (!obj.CompareTag(BallTag) || ReferenceEquals(obj, ballObj)) return;
        ballObj = obj;
        var sphere = obj.GetComponent<SphereCollider>();
        if (sphere != null) sphere.Radius = BallRadiusInNet;
        if (aboveNetController == null || !ReferenceEquals(aboveNetController.ballObj, obj)) return;

        if (meshRenderer != null && meshRenderer.Materials.Count > 2)
            Tween.Color(meshRenderer.Materials[2], ClearedColor, 1f);
        if (!isSendClearNet)
        {
            celebrityObject?.SetActive(true);
            isSendClearNet = true;
            GameplaySound.Play(GameplaySound.Cue.Clear);
            Block.Instance?.OnClearNet();
        }
        this.ActionWaitTime(CelebrationSeconds, () => celebrityObject?.SetActive(false));
    }
}
