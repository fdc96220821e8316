/*
 * Runs a level from its first block to its last. Start loads the level record, hands its time and
 * block count to ScoreController and builds the first block; each block then reports back through
 * OnBlockComplete. That method either pauses in DUNKING and builds the next block or moves the
 * game to FINISHING and tells the UI. The template and marker lists are indexed by enum value, so
 * their order matters.
 */
using System.Numerics;
using Engine;
using Game.Shell;
using Tarnel;

namespace Game.Gameplay;

/// <summary>
/// Builds the level's blocks one after another from the templates and decides what follows a cleared block:
/// the next block after a short pause, or the end of the level.
/// </summary>
public sealed class MapManager : Singleton<MapManager>
{
    /// <summary>Seconds of <see cref="GAME_STATE.DUNKING"/> between two blocks.</summary>
    public const float NextBlockDelay = 1.65f;

    public SceneObject? blockTemplate;
    public List<SceneObject> listGimmickTemplate = new();
    /// <summary>
    /// Must follow the values of LOCATION_TYPE: entry 0 is column 1 of row 1, entry 3 is column 1
    /// of row 2.
    /// </summary>
    public List<SceneObject> listGimmickPointObj = new();
    public List<SceneObject> listRopeTemplates = new();
    public List<SceneObject> listRopeManyGoalTemplates = new();
    public List<ClothNet> listClothes = new();
    public LevelInfo? levelInfo;
    public BlockInfo? currentBlockInfo;
    /// <summary>
    /// Blocks cleared so far, and so also the index in listBlock of the block to build next.
    /// </summary>
    public int count;
    public int scoreNeedClear;

    public BlockInfo? CurrentBlockInfo => currentBlockInfo;

    protected override void Start()
    {
        listClothes.Clear();
        LoadMap();
    }

    public void LoadMap()
    {
        levelInfo = MapConfig.Instance.GetLevelInfo();
        foreach (var b in levelInfo.listBlock) levelInfo.score += b.score;
        ScoreController.Instance?.InitByLevelTime(levelInfo.time, levelInfo.listBlock.Count);
        if (blockTemplate != null && levelInfo.listBlock.Count > 0) NextBlock();
    }

    public void NextBlock()
    {
        if (levelInfo == null || blockTemplate == null) return;
        currentBlockInfo = levelInfo.listBlock[count];
        var obj = Instantiate(blockTemplate, Transform);
        var block = obj.GetComponent<Block>()!;
        block.StartBlock(currentBlockInfo, OnBlockComplete);
    }

    public void OnBlockComplete()
    {
        count++;
        var gm = GameplayManager.Instance;
        if (levelInfo != null && count < levelInfo.listBlock.Count)
        {
            gm.gameState = GAME_STATE.DUNKING;
            ShowEffectClearBlock();
            this.ActionWaitTime(NextBlockDelay, () =>
            {
                GameplayManager.Instance.gameState = GAME_STATE.PLAYING;
                NextBlock();
            });
            return;
        }
        // Keeps a level that is already finishing from scheduling its completion again.
        if (gm.gameState == GAME_STATE.FINISHING) return;
        gm.gameState = GAME_STATE.FINISHING;
        this.ActionWaitTime(0.1f, () => GamePlayUIController.Instance.OnLevelComplete());
    }

    public void ShowEffectClearBlock()
    {
        GamePlayUIController.Instance.Model.acShowBlockClearIcon?.Invoke();
        if (UICamera.Instance == null) return;
        UICamera.Instance.ShowBlockClearEffect(true);
        // These 3 s outlast the 1.65 s pause, so the effect ends after the next block has
        // appeared. The camera is looked up again because it may be gone by then.
        this.ActionWaitTime(3f, () => { if (UICamera.Instance != null) UICamera.Instance.ShowBlockClearEffect(false); });
    }

    public SceneObject GetGimmickTemplateByType(GIMMICK_TYPE type) => listGimmickTemplate[(int)type];

    /// <summary>The grid position of <paramref name="location"/>; zero when its marker is missing.</summary>
    public Vector3 GetGimmickPointByLocation(LOCATION_TYPE location)
    {
        int i = (int)location;
        if (i < 0 || i >= listGimmickPointObj.Count || listGimmickPointObj[i] == null) return Vector3.Zero;
        return listGimmickPointObj[i].Transform.Position;
    }

    /// <summary>Entries 0 to 2 serve rows 1 to 3 of the side columns, 3 to 5 rows 1 to 3 of the middle column.</summary>
    public static int RopeTemplateIndex(LOCATION_TYPE location)
    {
        int l = (int)location;
        // l / 3 is the row from 0, and l + l / 3 is odd just for the middle column, which adds 3.
        // LCT_33 (8) gives 2 + 3 * 0 = 2, and LCT_22 (4) gives 1 + 3 * 1 = 4.
        return l / 3 + 3 * ((l + l / 3) % 2);
    }

    public SceneObject GetRopeTemplateByLocation(LOCATION_TYPE location) => listRopeTemplates[RopeTemplateIndex(location)];

    public SceneObject GetRopeManyGoalTemplateByIndex(int index) => listRopeManyGoalTemplates[index];
}
