using Tarnel;

namespace Game.Services;

/// <summary>The per-group gameplay tuning record; its JSON form is an object keyed by the property names.</summary>
[Serializable]
public sealed class GamePlayConfigInfo : AbstractData
{
    public float speed_player { get; set; }
    public float speed_swipe { get; set; }
    public float enemy_forward { get; set; }
    public float enemy_sideway { get; set; }
    public float enemy_catch { get; set; }
    public float bar_move { get; set; }
    public float time_ads { get; set; }
}
