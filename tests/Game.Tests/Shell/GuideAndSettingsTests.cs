/*
 * Checks the tutorial hand guide, the settings column and the panels reached from it. The guide
 * tests mostly call the controller directly with screen points and read back the hand's position
 * on the canvas, whose origin is the screen centre. The settings tests press the real buttons and
 * then run the host long enough for the column to move. Guide exists only once a gameplay scene is
 * open, so those tests call Open first; the address and licence tests need no scene.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Builders;
using Game.Shell;

namespace Game.Tests.Shell;

/// <summary>The tutorial guide, the settings column and the information and licence panels.</summary>
[Collection("Engine")]
public sealed class GuideAndSettingsTests : ShellFixture
{
    private static GuideController Guide => GuideController.Instance!;

    [Fact]
    public void The_screen_centre_is_the_canvas_origin_and_the_swipe_speed_has_a_lower_bound()
    {
        Open(2);
        // (540, 960) is the middle of a 1080 by 1920 screen, so it maps to zero.
        Assert.Equal(Vector3.Zero, Guide.ConvertPoint(new Vector3(540, 960, 0)));
        Guide.RunGuideSwipeByTwoPoint(new Vector3(540, 960, 0), new Vector3(540, 1160, 0));
        Assert.Equal(200f, Guide.distancePoint, 3);
        Assert.Equal(0.5f, Guide.SwipeSeconds, 3);
        // The running guide must be hidden first, because a swipe requested while one shows is
        // ignored.
        Guide.HideGuide();
        // The earlier swipe covers 200 units in 0.5 s, or 400 a second. This one is ten times as
        // long but takes only twice the time, 2000 a second.
        Guide.RunGuideSwipeByTwoPoint(new Vector3(0, 0, 0), new Vector3(0, 2000, 0));
        Assert.Equal(1f, Guide.SwipeSeconds, 3);
    }

    [Fact]
    public void A_second_swipe_guide_while_one_shows_changes_nothing_and_after_hiding_another_kind_shows()
    {
        Open(2);
        Guide.RunGuideSwipeByTwoPoint(new Vector3(540, 1500, 0), new Vector3(540, 1300, 0));
        Host.RunFrames(5);
        // The start point is kept so that the ignored second request can be shown to have left it
        // alone.
        var start = Guide.pointStart;
        Guide.RunGuideSwipeByTwoPoint(new Vector3(100, 100, 0), new Vector3(200, 200, 0));
        Assert.Equal(start, Guide.pointStart);

        Guide.HideGuide();
        Assert.False(Guide.IsShowing);
        Assert.False(Shown(Guide.textGuide));
        // A guide of another kind being accepted shows that hiding has cleared the state that
        // blocked the second swipe.
        Guide.RunTapOnScreen(false);
        Assert.True(Guide.IsShowing);
        Assert.Equal(GuideController.GUIDE_POINT, LayoutRect.Of(Guide.handObj!).AnchoredPosition);
        Guide.HideGuide();
        Guide.HideGuide(); // nothing shows: only the hand's tweens are cancelled
        Assert.False(Guide.IsShowing);
    }

    [Fact]
    public void The_swipe_guide_moves_the_hand_from_the_first_point_to_the_second()
    {
        Open(2);
        Guide.RunGuideSwipeByTwoPoint(new Vector3(540, 1500, 0), new Vector3(540, 1300, 0));
        var root = LayoutRect.Of(Guide.handObj!);
        // Subtracting the centre (540, 960) turns (540, 1500) into (0, 540) and (540, 1300) into
        // (0, 340).
        Assert.Equal(new Vector2(0, 540), root.AnchoredPosition);
        // The 0.5 s term is the time of a 200-unit swipe; the wait must outlast it and the steps
        // before it for the hand to reach the end point.
        Host.RunFor(0.15f + 0.125f + 0.125f + 0.5f + 0.05f);
        Assert.Equal(new Vector2(0, 340), root.AnchoredPosition);
        Assert.True(Shown(Guide.hand!.GetComponent<Image>()));
    }

    [Fact]
    public void Shooting_hides_the_guide()
    {
        var ui = Open(1);
        Click(ui.btnStart!);
        Assert.True(Guide.IsShowing);
        // The call is made directly, in place of a real shot.
        Manager.HideGuide();
        Assert.False(Guide.IsShowing);
    }

    private SettingController Settings(GamePlayUI ui) => ui._settingLayout!.GetComponent<SettingController>()!;

    [Fact]
    public void A_second_settings_press_within_0_35_s_is_ignored_and_a_later_one_closes_them()
    {
        var ui = Open(2);
        var s = Settings(ui);
        // The resting height is measured, so the checks depend only on the distance moved.
        float y0 = Pos(s._infoBtn!).Y;
        Click(s._btnSettingMenu!);
        // This press comes only a few frames after the first. If it were accepted it would close
        // the column again and _isShow would be false.
        Click(s._btnSettingMenu!);
        Assert.True(s._isShow);
        Host.RunFor(0.2f);
        Assert.Equal(y0 + SettingController.FIXED_HEIGHT_Y, Pos(s._infoBtn!).Y, 1);
        // The two waits add up to 0.4 s, past the 0.35 s in which presses are ignored, so the next
        // press counts.
        Host.RunFor(0.2f);
        Click(s._btnSettingMenu!);
        Assert.False(s._isShow);
        Host.RunFor(0.2f);
        Assert.Equal(y0, Pos(s._infoBtn!).Y, 1);
    }

    [Fact]
    public void The_sound_and_vibration_toggles_write_the_store_and_switch_their_look()
    {
        var ui = Open(2);
        var s = Settings(ui);
        Click(s._btnSettingMenu!);
        // The column has to finish opening, or the tap could miss a button that is still moving.
        Host.RunFor(0.4f);
        var icon = s._soundState!.SceneObject.GetComponent<Image>()!;
        // Index 0 is the look with sound on, index 1 the muted one.
        Assert.Same(s._soundState.listTextures[0], icon.Sprite);
        Click(s._soundBtn!);
        Assert.True(Store.IsMute.Value);
        Assert.Same(s._soundState.listTextures[1], icon.Sprite);
        // The starting value is read and not assumed, so the check holds for either default.
        bool vibrate = Store.Vibrate.Value;
        Click(s._vibrateBtn!);
        Assert.Equal(!vibrate, Store.Vibrate.Value);
    }

    [Fact]
    public void The_information_panel_shows_the_version_opens_the_pages_and_is_the_same_object_when_opened_again()
    {
        var ui = Open(2);
        var opened = new List<string>();
        // Must be replaced before the first press, so that addresses are collected in the list and
        // no real browser opens.
        SystemBrowser.Launcher = opened.Add;
        var s = Settings(ui);
        Click(s._btnSettingMenu!);
        Host.RunFor(0.4f);
        Click(s._infoBtn!);
        var panel = EngineObject.FindObjectOfType<PrivacyPanel>()!;
        Assert.True(Shown(panel));
        Assert.Equal(PrivacyPanel.VersionText(Tarnel.AppSetting.Version, Tarnel.AppSetting.BuildNumber), panel.lblVersion!.Text);
        Assert.Equal("v.1.2 (7)", PrivacyPanel.VersionText("1.2", 7));
        Assert.Equal(Application.IsDebugBuild, Shown(panel.btnDebugger));
        Click(panel.btnPrivacy!);
        Click(panel.btnOtherGame!);
        Assert.Equal(2, opened.Count);
        Assert.All(opened, u => Assert.StartsWith("https://", u));

        Click(panel.btnLicense!);
        var licence = EngineObject.FindObjectOfType<LicensePanel>()!;
        Assert.True(Shown(licence));
        Assert.Equal(1f, licence._scrollRect!.VerticalNormalizedPosition, 3);
        Click(licence.btnClose!);
        Assert.False(licence.SceneObject.ActiveSelf);

        Click(panel.btnClose!);
        Assert.False(panel.SceneObject.ActiveSelf);
        Click(s._infoBtn!);
        // Closing only deactivates the panel, so the second press must bring back the same
        // instance and not build another.
        Assert.Same(panel, EngineObject.FindObjectOfType<PrivacyPanel>());
        Assert.True(Shown(panel));
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a url")]
    [InlineData(null)]
    public void Only_web_addresses_are_handed_to_the_browser(string? url)
    {
        // With the launcher replaced, an empty list proves that nothing was launched. Bad input,
        // null included, must give false and not an exception.
        var opened = new List<string>();
        SystemBrowser.Launcher = opened.Add;
        Assert.False(SystemBrowser.Open(url));
        Assert.Empty(opened);
    }

    [Fact]
    public void The_licence_texts_name_every_shipped_library_and_asset()
    {
        var text = ShellTemplates.ReadLicenses();
        // The names are kept by hand: a newly shipped library is checked only once it is added to
        // this list.
        foreach (var name in new[] { "Jitter2", "Newtonsoft.Json", "R3", "Raylib-cs", "raylib", "SharpCompress", "System.Formats.Nrbf", "Comfortaa", "Sounds" })
            Assert.Contains(name, text);
        Assert.Contains(ShellTemplates.Paragraphs(text), p => p.heading && p.text.StartsWith("Jitter2", StringComparison.Ordinal));
    }
}
