/*
 * Checks the level pieces of the gameplay scene: the moving gimmick, rope templates, the slide-out
 * on hiding, the marker grid and the grey camera mode. Tests start the scene headless, which fills
 * MapManager and GameplayManager, then act on those singletons or on templates instantiated from
 * them. The mover test goes through GameplayDriver because it needs a level in play. Movement and
 * tweens are checked by running simulated time and comparing positions or values.
 */
using System.Numerics;
using Engine;
using Game.Builders;
using Game.Gameplay;

namespace Game.Tests.Gameplay;

/// <summary>Movers, ropes, slide-out and the grid the gimmicks stand on.</summary>
[Collection("Engine")]
public sealed class GimmickTests : GameplayTestBase
{
    [Fact]
    public void A_mover_travels_to_its_first_target_pauses_then_shuttles_and_stands_still_unless_playing()
    {
        var d = new GameplayDriver(4);
        var mover = Assert.IsType<Gimmick3MoveVer>(Block.Instance!.listGimmick[0]);
        var home = GameplayLayout.Grid(LOCATION_TYPE.LCT_22);
        var first = GameplayLayout.Grid(LOCATION_TYPE.LCT_21);
        var second = GameplayLayout.Grid(LOCATION_TYPE.LCT_23);
        Assert.Equal([first, second], mover.listTarget);
        // Play has not been started yet, so a whole second must leave the mover at home.
        d.Host.RunFor(1f);
        Assert.Equal(home, mover.Transform.Position);

        // Taken before StartPlay because that call itself runs two frames in which the mover may
        // already travel. At 0.75 units per second the half second alone gives 0.375 units, and
        // those frames add a little more.
        float t0 = Time.Elapsed;
        d.StartPlay();
        d.Host.RunFor(0.5f);
        float moved = (Time.Elapsed - t0) * 0.75f;
        Assert.Equal(home + Vector3.Normalize(first - home) * moved, mover.Transform.Position, new Near(0.02f));

        d.Manager.gameState = GAME_STATE.PAUSING;
        var held = mover.Transform.Position;
        d.Host.RunFor(1f);
        Assert.Equal(held, mover.Transform.Position);
        // A second state other than PLAYING, to show that the mover needs PLAYING and is not
        // merely stopped by PAUSING.
        d.Manager.gameState = GAME_STATE.DUNKING;
        d.Host.RunFor(0.5f);
        Assert.Equal(held, mover.Transform.Position);
        d.Manager.gameState = GAME_STATE.PLAYING;

        Assert.True(d.Host.RunUntil(() => mover.state == GimmickMover.STATE.WAIT, 200));
        Assert.Equal(first, mover.Transform.Position, new Near(0.011f));
        // The predicate counts its own calls, including the one that sees MOVE again, so this
        // measures the pause in frames and the range leaves room for one either way.
        var waitFrames = 0;
        d.Host.RunUntil(() => { waitFrames++; return mover.state == GimmickMover.STATE.MOVE; }, 30);
        Assert.InRange(waitFrames, 6, 8);
        Assert.Equal(1, mover.indexTarget);
        // The way from the first target to the second leads back past home, so it gets a longer
        // limit than the first leg.
        Assert.True(d.Host.RunUntil(() => mover.state == GimmickMover.STATE.WAIT, 400));
        Assert.Equal(second, mover.Transform.Position, new Near(0.011f));
    }

    /// <summary>
    /// Compares positions by distance, since a mover stops near its target and not exactly on it.
    /// </summary>
    private sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Closeness within a tolerance cannot be hashed consistently, so a constant is the value
        /// that keeps equal items on equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    /// <summary>
    /// The first digit of a location is its column, the second its row. Both side columns share
    /// templates 0 to 2 by row and the middle column uses 3 to 5: LCT_33 gives 3 - 1 = 2, LCT_22
    /// gives 2 - 1 + 3 = 4.
    /// </summary>
    [Theory]
    [InlineData(LOCATION_TYPE.LCT_22, 4)]
    [InlineData(LOCATION_TYPE.LCT_21, 3)]
    [InlineData(LOCATION_TYPE.LCT_23, 5)]
    [InlineData(LOCATION_TYPE.LCT_11, 0)]
    [InlineData(LOCATION_TYPE.LCT_31, 0)]
    [InlineData(LOCATION_TYPE.LCT_12, 1)]
    [InlineData(LOCATION_TYPE.LCT_33, 2)]
    public void Single_rope_templates_are_chosen_by_row_and_column(LOCATION_TYPE location, int index)
    {
        new HeadlessHost().Start(GameplayScene.Name);
        Assert.Equal(index, MapManager.RopeTemplateIndex(location));
        Assert.Same(MapManager.Instance.listRopeTemplates[index], MapManager.Instance.GetRopeTemplateByLocation(location));
    }

    /// <summary>
    /// An empty detail falls back to the single rope for the location; a number picks a template
    /// with two nets.
    /// </summary>
    [Theory]
    [InlineData(LOCATION_TYPE.LCT_33, "", "RopeSingle2", 1)]
    [InlineData(LOCATION_TYPE.LCT_22, "4", "RopeManyROPE2_13", 2)]
    [InlineData(LOCATION_TYPE.LCT_22, "0", "RopeManyROPE1_12", 2)]
    public void A_rope_hangs_the_template_its_detail_names_behind_its_location(LOCATION_TYPE location, string detail, string template, int nets)
    {
        var host = new HeadlessHost().Start(GameplayScene.Name);
        var map = MapManager.Instance;
        var obj = EngineObject.Instantiate(map.GetGimmickTemplateByType(GIMMICK_TYPE.GM_4_ROPE));
        obj.Transform.Position = map.GetGimmickPointByLocation(location);
        var rope = obj.GetComponent<Gimmick4Rope>()!;
        rope.LoadInfo(new GimmickInfo(3, 0, GIMMICK_TYPE.GM_4_ROPE, location, detail));
        host.RunFrames(1);
        var item = obj.GetComponentInChildren<RopeItem>()!;
        // Only the start of the name is compared, which leaves room for a suffix on the
        // instantiated copy.
        Assert.StartsWith(template, item.SceneObject.Name);
        Assert.Equal(nets, rope.listClothObjs.Count);
        Assert.Equal(item.listClothObjs, rope.listClothObjs);
        Assert.Equal(GameplayLayout.Grid(location) + new Vector3(0, 0, 0.2f), obj.Transform.Position);
    }

    [Fact]
    public void Hidden_gimmicks_slide_three_units_to_their_side_and_from_the_middle_to_a_random_side()
    {
        var host = new HeadlessHost().Start(GameplayScene.Name);
        var template = MapManager.Instance.GetGimmickTemplateByType(GIMMICK_TYPE.GM_1_NORMAL);
        var sides = new HashSet<float>();
        foreach (var (x, seed) in new[] { (-1f, 0), (1f, 0), (0f, 1), (0f, 2), (0f, 3), (0f, 4), (0f, 5), (0f, 6) })
        {
            // Seeds, peeks at the draw that will decide the side, then seeds again so OnHide meets
            // the same number. This holds only while nothing else draws from EngineRandom between
            // the second seeding and that draw.
            EngineRandom.InitState(seed);
            bool right = EngineRandom.Range(0, 2) == 0;
            EngineRandom.InitState(seed);
            var g = EngineObject.Instantiate(template).GetComponent<GimmickBase>()!;
            g.Transform.Position = new Vector3(x, 2f, 0);
            g.OnHide();
            // The slide has not begun after 0.99 s and is over by 1.54 s, so both the delay and
            // the end are pinned.
            host.RunFor(0.99f);
            Assert.Equal(x, g.Transform.Position.X, 4);
            host.RunFor(0.55f);
            // From -1 the goal is -4, from 1 it is 4, and from the middle 3 or -3 by the draw.
            float expected = x < 0 ? x - 3 : x > 0 ? x + 3 : right ? 3 : -3;
            Assert.Equal(expected, g.Transform.Position.X, 4);
            if (x == 0) sides.Add(expected);
            EngineObject.Destroy(g.SceneObject);
        }
        // The six middle seeds must between them have produced both sides, or the random choice
        // would be only half tested.
        Assert.Equal(2, sides.Count);
    }

    [Fact]
    public void The_grid_markers_lay_out_three_columns_and_three_rows_filling_the_upper_view()
    {
        new HeadlessHost().Start(GameplayScene.Name);
        var map = MapManager.Instance;
        var cam = GameplayManager.Instance.mainCamera!;
        Assert.Equal(9, map.listGimmickPointObj.Count);
        // Valid locations are 0 to 8; 9 lies just past the end and yields zero instead of
        // throwing.
        Assert.Equal(Vector3.Zero, map.GetGimmickPointByLocation((LOCATION_TYPE)9));
        for (int l = 0; l < 9; l++)
        {
            var p = cam.WorldToScreenPoint(map.GetGimmickPointByLocation((LOCATION_TYPE)l));
            Assert.InRange(p.X, 100, 980);
            Assert.InRange(p.Y, 250, 1300);
        }
        // the middle column is the middle of the view, row 1 on top
        Assert.Equal(540, cam.WorldToScreenPoint(map.GetGimmickPointByLocation(LOCATION_TYPE.LCT_22)).X, 1);
        // Screen Y grows downwards, so the upper row has the smaller value.
        Assert.True(cam.WorldToScreenPoint(map.GetGimmickPointByLocation(LOCATION_TYPE.LCT_21)).Y
            < cam.WorldToScreenPoint(map.GetGimmickPointByLocation(LOCATION_TYPE.LCT_23)).Y);
    }

    [Fact]
    public void Grey_mode_tweens_the_saturation_down_and_off_only_disables_the_grading()
    {
        var host = new HeadlessHost().Start(GameplayScene.Name);
        var gm = GameplayManager.Instance;
        var volume = gm.postProcessVolume!;
        gm.SetGrayModeForCamera(true);
        Assert.True(gm.mainCamera!.PostProcessing);
        Assert.True(volume.Enabled);
        host.RunFor(0.75f);
        // Halfway through the tween the saturation should be near -50; by 1.55 s in total it has
        // to sit exactly at -100.
        Assert.InRange(volume.ColorGrading.Saturation, -60f, -40f);
        host.RunFor(0.8f);
        Assert.Equal(-100f, volume.ColorGrading.Saturation);
        Assert.Equal(0.5f, volume.ColorGrading.ToeStrength, 4);

        gm.SetGrayModeForCamera(false);
        Assert.False(gm.mainCamera.PostProcessing);
        Assert.False(volume.Enabled);
        // Switching off leaves the graded values as they were; only the camera flag and the volume
        // change.
        Assert.Equal(-100f, volume.ColorGrading.Saturation);
    }
}
