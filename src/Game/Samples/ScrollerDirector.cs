using Engine;
using Tarnel;

namespace Game.Samples;

/// <summary>
/// Feeds the sample list and plays its script: scroll, jump to item 5000, the badge's effect sequence, then the
/// blur and dimming of the scene behind while the list scrolls on and loops.
/// </summary>
public sealed class ScrollerDirector : Component, ILazyLoadImplement
{
    public const int ItemCount = 10_000;
    public const float ScrollSpeed = 900f;
    public const float JumpAt = 1.0f, JumpTime = 0.6f, ResumeAt = 2.1f, EffectsAt = 1.7f, BlurAt = 2.2f;

    public LazyLoadScroller? scroller;
    public ScrollerCell? template;
    public EffectBlur? blur;
    public EffectCrossFade? fade;
    public EffectSequence? sequence;

    [NonSerialized] private float _t;
    [NonSerialized] private bool _jumped, _effects, _blurred;
    [NonSerialized] private Func<int, float>? _sizeOf;

    /// <summary>Heights 96 to 216 in steps of 40, spread over the items.</summary>
    public static float ItemSize(int dataIndex) => 96 + (dataIndex * 7919 % 4) * 40;

    public int GetNumberItems(LazyLoadScroller s) => ItemCount;

    public float GetItemsViewSize(LazyLoadScroller s, int dataIndex) => ItemSize(dataIndex);

    public LazyLoadItem ItemFactory(LazyLoadScroller s, int dataIndex, int cellIndex)
    {
        var cell = (ScrollerCell)s.GetCellView(template!);
        if (!cell.SceneObject.ActiveSelf) cell.SceneObject.SetActive(true);
        cell.sizeOf = _sizeOf ??= ItemSize;
        return cell;
    }

    protected override void Start()
    {
        if (scroller != null) scroller.Delegate = this;
    }

    protected override void Update()
    {
        if (scroller == null) return;
        const float dt = 1f / 60f; // the script advances a fixed step a frame, so a given frame always shows the same moment
        _t += dt;
        bool scrolling = _t < JumpAt || _t >= ResumeAt;
        if (scrolling && !scroller.IsTweening && Time.FrameCount > 2) scroller.ScrollPosition += ScrollSpeed * dt;
        if (!_jumped && _t >= JumpAt)
        {
            _jumped = true;
            scroller.JumpToDataIndex(5000, tweenType: TweenType.easeInOutCubic, tweenTime: JumpTime,
                jumpComplete: () => Log.Info("[ScrollerScene] Jumped to item " + scroller.StartDataIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) + "."));
        }
        if (!_effects && _t >= EffectsAt)
        {
            _effects = true;
            sequence?.DoStepIndex(0);
        }
        if (!_blurred && _t >= BlurAt)
        {
            _blurred = true;
            blur?.Fade(0, 0.6f, 0.8f);
            fade?.Fade(0, 0.45f, 0.8f);
        }
    }
}
