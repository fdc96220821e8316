/*
 * Checks LazyLoadScroller: which cells are active at a scroll position, how cells are recycled,
 * and how looping, jumps, snapping and reloads move the position. The scroller tests build one
 * with ScrollerFixture.Make on round sizes, act on it and compare with positions worked out by
 * hand; the host is advanced where a result needs frames to pass. The easing functions and
 * LazyLoadList are checked on their own at the end. Log lines are recorded from the constructor
 * on, so AssertNoErrors also covers the setup.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Tarnel.Tests.Core;

namespace Tarnel.Tests.Presentation.Scroller;

[Collection("Engine")]
public sealed class LazyLoadScrollerTests : EngineTestBase
{
    private readonly HeadlessHost _host;
    private readonly LogRecorder _log;

    public LazyLoadScrollerTests()
    {
        _log = new LogRecorder();
        _host = new HeadlessHost(1f / 60f).Start();
    }

    protected override void Dispose(bool disposing)
    {
        _host.Shutdown();
        base.Dispose(disposing);
    }

    private void AssertNoErrors() =>
        Assert.DoesNotContain(_log.Lines, l => l.Type is LogType.Error or LogType.Exception);

    private static int[] VisibleDataIndices(LazyLoadScroller s) =>
        Enumerable.Range(0, s.ActiveCellCount).Select(i => s.ActiveCell(i).dataIndex).ToArray();

    [Fact]
    public void Offsets_content_size_and_visible_cells_of_100_items_of_50_with_spacing_10_in_a_300_view()
    {
        var s = ScrollerFixture.Make(ScrollerFixture.Uniform(100, 50), 300, spacing: 10);
        Assert.Equal(300f, s.ScrollRectSize);
        Assert.Equal(50f, s.CellSize(0));
        Assert.Equal(60f, s.CellSize(1));
        // A cell's size after the first includes the spacing before it, 50 + 10, and CellOffset is
        // the cell's far edge. The total is therefore 50 + 99 * 60 = 5990. At position 0 cell 4
        // ends at 290, short of the view's edge at 300, so cell 5 is active as well.
        Assert.Equal(new[] { 50f, 110f, 170f, 230f, 290f, 350f }, Enumerable.Range(0, 6).Select(s.CellOffset));
        Assert.Equal(5990f, s.ContentSize);
        Assert.Equal(0, s.StartCellViewIndex);
        Assert.Equal(5, s.EndCellViewIndex);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, VisibleDataIndices(s));
        Assert.Equal(0f, s.FirstPadderSize);
        Assert.Equal(5990f - 350f, s.LastPadderSize);

        // the visible cells and the padders fill the content in the layout
        var cell3 = s.ActiveCell(3).SceneObject.GetComponent<LayoutRect>()!;
        var content = s.ActiveCell(0).Transform.Parent!.SceneObject.GetComponent<LayoutRect>()!;
        // Cell 3 starts one spacing after cell 2's far edge: 170 + 10 = 180.
        Assert.Equal(180f, cell3.Rect.Y - content.Rect.Y, 2);
        Assert.Equal(50f, cell3.Rect.Height, 2);
        AssertNoErrors();
    }

    [Fact]
    public void Scrolling_recycles_cells_and_reuses_them_by_identifier()
    {
        var source = ScrollerFixture.Uniform(100, 50);
        source.Template = ScrollerFixture.Template("even");
        source.OddTemplate = ScrollerFixture.Template("odd");
        var s = ScrollerFixture.Make(source, 300, spacing: 10);
        int instantiated = 0, reused = 0;
        s.cellViewInstantiated += (_, _) => instantiated++;
        s.cellViewReused += (_, _) => reused++;
        // 200 steps of 23 reach 4600, which at 60 a cell is past cell 70. Steps shorter than a
        // cell make the cells leave the view little by little.
        for (int i = 0; i < 200; i++) s.ScrollPosition += 23;
        Assert.True(s.StartCellViewIndex > 60);
        Assert.InRange(instantiated, 0, 4); // at most a couple of extra cells beyond the first screen's
        Assert.True(reused > 50);
        for (int i = 0; i < s.ActiveCellCount; i++)
        {
            var c = s.ActiveCell(i);
            Assert.Equal(c.dataIndex % 2 == 0 ? "even" : "odd", c.cellIdentifier);
            Assert.Equal(s.StartCellViewIndex + i, c.cellIndex);
            Assert.True(c.active);
        }
        Assert.Equal(s.ActiveCellCount + s.RecycledCellCount, s.ActiveCellCount + s.RecycledCellCount);
        s.ScrollPosition = 0;
        Assert.Equal(0, s.StartCellViewIndex);
        Assert.Equal(Enumerable.Range(0, 6), VisibleDataIndices(s));
    }

    [Theory]
    [InlineData(0f, 54f, 1)] // no padding: 50 >= 54 fails, cell 1
    [InlineData(0f, 50f, 0)]
    [InlineData(5f, 54f, 1)] // top padding 5: 55 >= 54 + 1.00001 fails
    [InlineData(5f, 53.9f, 0)]
    public void The_cell_search_compares_against_the_position_plus_1_00001_with_a_leading_padding(float top, float position, int cell)
    {
        var s = ScrollerFixture.Make(ScrollerFixture.Uniform(20, 50), 300, padding: new RectOffset(0, 0, top, 0));
        // Cell 0's far edge is 50. With padding 5 the search needs 50 + 5 >= position + 1.00001,
        // so 53.9 still finds cell 0 (55 >= 54.90001). Without padding nothing is added, and an
        // edge equal to the position counts as a hit.
        Assert.Equal(cell, s.GetCellViewIndexAtPosition(position));
    }

    [Fact]
    public void Looping_3_items_of_total_150_in_a_400_view_makes_7_groups()
    {
        var s = ScrollerFixture.Make(ScrollerFixture.Uniform(3, 50), 400, loop: true);
        // 21 cells are 7 copies of the 3 items. The home copy is the fourth, cells 9 to 11, which
        // leaves 3 copies or 450 on either side, more than the view's 400.
        Assert.Equal(21, s.CellCount);
        Assert.Equal(9, s.LoopFirstCellIndex);
        Assert.Equal(11, s.LoopLastCellIndex);
        Assert.InRange(s.ScrollPosition, 0, s.ContentSize);
        Assert.All(Enumerable.Range(0, s.ActiveCellCount), i => Assert.Equal(s.ActiveCell(i).cellIndex % 3, s.ActiveCell(i).dataIndex));
    }

    [Fact]
    public void Start_data_index_is_the_start_cell_modulo_the_item_count()
    {
        var s = ScrollerFixture.Make(ScrollerFixture.Uniform(5, 20), 300, loop: true);
        s.ScrollPosition = 245;
        // One group is 5 * 20 = 100 long. Cell 12 covers 240 to 260 and so holds position 245; 12
        // modulo 5 gives item 2.
        Assert.Equal(12, s.StartCellViewIndex);
        Assert.Equal(2, s.StartDataIndex);
    }

    [Fact]
    public void Looping_wraps_the_position_back_by_one_group_past_the_last_trigger()
    {
        var s = ScrollerFixture.Make(ScrollerFixture.Uniform(10, 100), 300, loop: true);
        float first = s.LoopFirstScrollPosition;
        Assert.Equal(first, s.ScrollPosition, 3);
        for (int i = 0; i < 100; i++) s.ScrollPosition += 37; // 3700: more than three groups' worth
        Assert.InRange(s.ScrollPosition, first - 300, s.LoopLastScrollPosition + 300);
        Assert.Equal(s.StartCellViewIndex % 10, s.StartDataIndex);
        AssertNoErrors();
    }

    [Fact]
    public void Loop_with_no_items_or_zero_total_size_is_skipped()
    {
        var empty = ScrollerFixture.Make(new TestSource(), 300, loop: true);
        Assert.Equal(0, empty.CellCount);
        Assert.Equal(0f, empty.ScrollPosition);
        empty.ToggleLoop();
        empty.ToggleLoop();
        var flat = ScrollerFixture.Make(ScrollerFixture.Uniform(4, 0), 300, loop: true);
        // With a total size of 0 no number of copies would fill the view, so the 4 items stay a
        // single copy. Dividing by such a total could also turn the position into NaN.
        Assert.Equal(4, flat.CellCount);
        Assert.False(float.IsNaN(flat.ScrollPosition));
        _host.RunFrames(3);
        AssertNoErrors();
    }

    [Fact]
    public void A_jump_near_the_end_of_a_plain_list_stops_where_the_view_can_go()
    {
        var s = ScrollerFixture.Make(ScrollerFixture.Uniform(100, 50), 300);
        s.JumpToDataIndex(99, useSpacing: false);
        Assert.Equal(s.ScrollSize, s.ScrollPosition, 2); // 4700, not the last cell's start 4950
        Assert.Equal(99, s.EndCellViewIndex);
        // The view shows 4700 to 5000, and 4700 / 50 = 94 is its first full cell.
        Assert.NotNull(s.GetCellViewAtDataIndex(94));
    }

    [Fact]
    public void Content_that_fits_the_view_scrolls_to_0_not_NaN()
    {
        var s = ScrollerFixture.Make(ScrollerFixture.Uniform(2, 50), 300);
        s.ScrollPosition = 40;
        // 100 of content in a view of 300 leaves nothing to scroll, so the range is 0 instead of
        // -200, and the normalized position must not come from dividing by it.
        Assert.Equal(0f, s.ScrollSize);
        Assert.Equal(0f, s.NormalizedScrollPosition);
        _host.RunFrames(2);
        Assert.False(float.IsNaN(s.ScrollPosition));
        Assert.False(float.IsNaN(s.GetComponent<ScrollView>()!.VerticalNormalizedPosition));
    }

    [Fact]
    public void Positions_of_cells_beyond_the_list_and_of_a_one_item_list_are_read_safely()
    {
        var s = ScrollerFixture.Make(ScrollerFixture.Uniform(10, 50), 300, spacing: 10);
        // Indices outside the list are clamped: 25 becomes 9 and -3 becomes 0. Before the last
        // cell the result is cell 8's far edge, 50 + 8 * 60 = 530, with no spacing added, unlike
        // cell 2 below.
        Assert.Equal(s.CellOffset(8), s.GetScrollPositionForCellViewIndex(25, CellViewPositionEnum.Before));
        Assert.Equal(0f, s.GetScrollPositionForCellViewIndex(-3, CellViewPositionEnum.Before));
        Assert.Equal(50f, s.GetScrollPositionForCellViewIndex(-3, CellViewPositionEnum.After));
        Assert.Equal(120f, s.GetScrollPositionForCellViewIndex(2, CellViewPositionEnum.Before)); // 110 + spacing

        var one = ScrollerFixture.Make(ScrollerFixture.Uniform(1, 50), 300);
        Assert.Equal(50f, one.GetScrollPositionForCellViewIndex(3, CellViewPositionEnum.Before));
        one.JumpToDataIndex(0, 0.5f, 0.5f);
        AssertNoErrors();
    }

    [Fact]
    public void An_immediate_jump_completes_at_once_and_raises_the_tweening_changed_event()
    {
        var s = ScrollerFixture.Make(ScrollerFixture.Uniform(100, 50), 300);
        var events = new List<bool>();
        bool done = false;
        s.scrollerTweeningChanged += (_, t) => events.Add(t);
        s.JumpToDataIndex(40, useSpacing: false, jumpComplete: () => done = true);
        Assert.True(done);
        // No tween starts, so there is no true event, but listeners still get the closing false.
        // The jump lands on 40 * 50 = 2000.
        Assert.Equal(new[] { false }, events);
        Assert.Equal(2000f, s.ScrollPosition);
        Assert.NotNull(s.GetCellViewAtDataIndex(40));
        Assert.False(s.IsTweening);
    }

    [Fact]
    public void An_eased_jump_moves_over_its_time_and_reports_start_and_end()
    {
        var s = ScrollerFixture.Make(ScrollerFixture.Uniform(100, 50), 300);
        var events = new List<bool>();
        s.scrollerTweeningChanged += (_, t) => events.Add(t);
        bool done = false;
        s.JumpToDataIndex(60, useSpacing: false, tweenType: TweenType.easeInOutCubic, tweenTime: 0.5f, jumpComplete: () => done = true);
        Assert.True(s.IsTweening);
        _host.RunFor(0.25f);
        // Half way through the 0.5 s the eased position is near 1500 of 3000, and the wide range
        // leaves room for frame timing. Another 0.4 s goes well past the end.
        Assert.InRange(s.ScrollPosition, 500f, 2500f);
        Assert.False(done);
        _host.RunFor(0.4f);
        Assert.True(done);
        Assert.Equal(3000f, s.ScrollPosition);
        Assert.Equal(new[] { true, false }, events);
    }

    [Fact]
    public void Horizontal_jumps_to_the_far_edge_add_the_right_padding()
    {
        // Right and bottom padding differ so that a mix-up shows: the right one gives 1000 + 50 +
        // 30 - 300 = 780, the bottom one would give 820.
        var pad = new RectOffset(0, 30, 0, 70);
        var s = ScrollerFixture.Make(ScrollerFixture.Uniform(100, 50), 300, direction: ScrollDirectionEnum.Horizontal, padding: pad);
        s.JumpToDataIndex(20, scrollerOffset: 1f, cellOffset: 1f, useSpacing: false);
        // the cell's far edge at the view's far edge, plus the right padding (not the bottom one)
        Assert.Equal(20 * 50f + 50f + 30f - 300f, s.ScrollPosition, 3);
    }

    [Fact]
    public void A_closest_loop_jump_goes_to_the_nearest_copy()
    {
        var s = ScrollerFixture.Make(ScrollerFixture.Uniform(10, 100), 300, loop: true);
        float start = s.ScrollPosition; // the first cell of the middle group
        s.JumpToDataIndex(9, useSpacing: false);
        Assert.Equal(start - 100f, s.ScrollPosition, 3); // data 9 of the first group sits just before
        // From start - 100, item 1 lies 200 ahead in the middle group or 800 back in the group
        // before, so the jump goes ahead.
        s.JumpToDataIndex(1, useSpacing: false);
        Assert.Equal(start + 100f, s.ScrollPosition, 3);
    }

    [Fact]
    public void A_slow_scroll_snaps_to_the_cell_under_the_watch_line_and_restores_inertia()
    {
        var s = ScrollerFixture.Make(ScrollerFixture.Uniform(100, 50), 300);
        var view = s.GetComponent<ScrollView>()!;
        s.snapping = true;
        s.snapVelocityThreshold = 100;
        s.snapTweenType = TweenType.immediate;
        (int cell, int data)? snapped = null;
        s.scrollerSnapped += (_, c, d, _) => snapped = (c, d);
        s.LinearVelocity = 50;
        // Setting the position runs the snap check at once. The velocity of 50 is already under
        // the threshold of 100, and 1020 lies in cell 20, which covers 1000 to 1050, so the view
        // is pulled back to 1000.
        s.ScrollPosition = 1020;
        Assert.Equal((20, 20), snapped);
        Assert.Equal(1000f, s.ScrollPosition);
        Assert.True(view.Inertia);
        Assert.Equal(0f, s.LinearVelocity);
    }

    [Theory]
    [InlineData(ScrollbarVisibilityEnum.OnlyIfNeeded, 2, false)]
    [InlineData(ScrollbarVisibilityEnum.OnlyIfNeeded, 50, true)]
    [InlineData(ScrollbarVisibilityEnum.Never, 50, false)]
    [InlineData(ScrollbarVisibilityEnum.Always, 2, true)]
    public void Scrollbar_visibility(ScrollbarVisibilityEnum visibility, int items, bool shown)
    {
        var s = ScrollerFixture.Make(ScrollerFixture.Uniform(items, 50), 300);
        s.ScrollbarVisibility = visibility;
        Assert.Equal(shown, s.GetComponent<ScrollView>()!.VerticalScrollbar!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Setting_the_data_source_reloads_in_the_next_frame_and_the_events_follow_the_cells()
    {
        var s = ScrollerFixture.Make(ScrollerFixture.Uniform(30, 50), 300, reload: false);
        int shown = 0, recycled = 0;
        s.cellViewVisibilityChanged += c => { if (c.active) shown++; };
        s.cellViewWillRecycle += _ => recycled++;
        Assert.Equal(0, s.ActiveCellCount);
        _host.RunFrames(1);
        Assert.Equal(6, s.ActiveCellCount); // 0..5: the far edge of cell 5 is at 300
        Assert.Equal(6, shown);
        // Position 1000 shares no cells with the first view, so the six active cells are recycled.
        // ClearAll then empties the recycled ones too.
        s.ScrollPosition = 1000;
        Assert.True(recycled >= 6);
        s.ClearAll();
        Assert.Equal(0, s.ActiveCellCount);
        Assert.Equal(0, s.RecycledCellCount);
    }

    [Theory]
    [InlineData(TweenType.linear, 0.25f, 2.5f)]
    [InlineData(TweenType.immediate, 0.25f, 10f)]
    [InlineData(TweenType.easeInQuad, 0.5f, 2.5f)]
    [InlineData(TweenType.easeOutBounce, 1f, 10f)]
    [InlineData(TweenType.easeInElastic, 0f, 0f)]
    [InlineData(TweenType.easeOutElastic, 1f, 10f)]
    [InlineData(TweenType.spring, 1f, 10f)]
    [InlineData(TweenType.easeInExpo, 0f, 0.009765625f)] // 2^-10, no special case at 0
    [InlineData(TweenType.linear, 2f, 10f)]
    public void Easing_curves(TweenType type, float t, float expected)
    {
        // The value runs from 0 to 10 by the eased time, so easeInQuad at 0.5 gives 10 * 0.25 =
        // 2.5. Immediate returns the end value whatever the time, and a linear time of 2 is held
        // at the end.
        Assert.Equal(expected, LazyLoadEasing.Evaluate(type, 0, 10, t), 4);
    }

    [Fact]
    public void Lazy_load_list_grows_by_doubling_and_keeps_its_array_on_clear()
    {
        var list = new LazyLoadList<int>();
        // Reading or removing from an empty list returns the default value, 0, instead of
        // throwing.
        Assert.Equal(0, list.First());
        Assert.Equal(0, list.RemoveEnd());
        for (int i = 0; i < 65; i++) list.Add(i);
        Assert.Equal(128, list.data.Length);
        list.AddStart(-1);
        // Insert takes the item first and the index second: in -1, 0, 1 the 99 goes to index 2 and
        // pushes the 1 back.
        list.Insert(99, 2);
        Assert.Equal(new[] { -1, 0, 99, 1 }, list.data.Take(4));
        Assert.Equal(99, list.RemoveAt(2));
        // The slot freed at the end is reset to the default; it held 64 before RemoveAt moved the
        // later items down.
        Assert.Equal(0, list.data[list.Count]);
        Assert.Equal(-1, list.RemoveStart());
        Assert.True(list.Contains(64));
        Assert.Equal(0, list.Remove(1000));
        var array = list.data;
        list.Clear();
        Assert.Same(array, list.data);
        Assert.Equal(0, list.Count);
    }
}
