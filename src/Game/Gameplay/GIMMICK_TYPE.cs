namespace Game.Gameplay;

/// <summary>The kinds of net placement in a block.</summary>
public enum GIMMICK_TYPE
{
    GM_1_NORMAL = 0,
    GM_2_MOVE_HOR = 1,
    GM_3_MOVE_VER = 2,
    GM_4_ROPE = 3,
    GM_5_OBSTACLE = 4,
}
