/*
 * Runs one block from placement to removal. StartBlock stores the data and the callback, then
 * LoadGimmick creates the gimmicks and counts their cloths into totalNet. OnClearNet counts up to
 * that total, and the last net leads to OnBlockComplete, which invokes the callback, hides the
 * gimmicks and schedules the destruction.
 */
using Engine;
using Game.Services;
using Tarnel;

namespace Game.Gameplay;

/// <summary>One block on screen: places its gimmicks, counts the nets cleared and reports itself complete once.</summary>
public sealed class Block : TarnelComponent
{
    /// <summary>Seconds from completion until the block's object is destroyed.</summary>
    public const float DestroyDelay = 1.5f;

    public BlockInfo? blockInfo;
    [NonSerialized] public Action? blockComplete;
    public int countClearNet;
    public static Block? Instance;
    public bool isClearBlock;
    public int totalNet;
    public List<GimmickBase> listGimmick = new();

    static Block() => EngineRuntime.RegisterReset(static () => Instance = null);

    protected override void Awake() => Instance = this;

    public void StartBlock(BlockInfo blockInfo, Action? blockComplete)
    {
        this.blockInfo = blockInfo;
        this.blockComplete = blockComplete;
        LoadGimmick();
        AnalyticController.Instance.TrackingBlockStart(blockInfo.blockID);
    }

    /// <summary>
    /// Adds to totalNet and the lists without resetting them, so a second call on the same block
    /// would double the nets needed.
    /// </summary>
    public void LoadGimmick()
    {
        if (blockInfo == null) return;
        var map = MapManager.Instance;
        foreach (var info in blockInfo.listGimmick)
        {
            var obj = Instantiate(map.GetGimmickTemplateByType(info.gimmick), Transform);
            obj.Transform.Position = map.GetGimmickPointByLocation(info.location);
            var gimmick = obj.GetComponent<GimmickBase>()!;
            gimmick.LoadInfo(info);
            foreach (var cloth in gimmick.listClothObjs)
            {
                totalNet++;
                map.listClothes.Add(cloth);
            }
            listGimmick.Add(gimmick);
        }
    }

    /// <summary>A net of this block was cleared; the last one completes the block.</summary>
    public void OnClearNet()
    {
        countClearNet++;
        // With totalNet 3, calls one and two return and the third completes; a fourth is stopped
        // by isClearBlock.
        if (countClearNet < totalNet || isClearBlock) return;
        var score = ScoreController.Instance?.score;
        if (score != null) score.Value += 1;
        // Set before the callback runs, so a net reported from inside it cannot complete the block
        // twice.
        isClearBlock = true;
        OnBlockComplete();
    }

    public void OnBlockComplete()
    {
        // While the level is finishing, the callback, hiding and destruction are all skipped.
        if (GameplayManager.Instance.gameState == GAME_STATE.FINISHING) return;
        if (blockInfo != null) AnalyticController.Instance.TrackingBlockCompleted(blockInfo.blockID);
        blockComplete?.Invoke();
        foreach (var g in listGimmick)
            if (g != null) g.OnHide();
        this.ActionWaitTime(DestroyDelay, AfterBlockComplete);
    }

    public void AfterBlockComplete() => Destroy(SceneObject);
}
