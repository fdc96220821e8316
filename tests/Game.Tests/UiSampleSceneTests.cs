/*
 * Drives the UI sample scene with scripted taps and key presses, and checks the popup queue, the
 * quit question and the loading view. Each test starts its own host and runs three frames before
 * it looks for anything on screen. Input is scheduled for a coming frame, and enough frames are
 * then run for it to take effect. Views are looked up again after each step, and a null result
 * means that the view is gone.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Builders;
using Tarnel;

namespace Game.Tests;

[Collection("Engine")]
public sealed class UiSampleSceneTests : EngineTestBase
{
    public UiSampleSceneTests()
    {
        // The test framework builds a new instance for each test, so this runs before every host
        // is started.
        Program.Configure(new ProgramOptions());
    }

    private static Vector2 Centre(string name) => SceneObject.Find(name)!.GetComponent<LayoutRect>()!.ScreenRect.Center;

    [Fact]
    public void The_queue_button_shows_three_popups_one_after_another()
    {
        var host = new HeadlessHost().Start(UiSampleScene.Name);
        host.RunFrames(3);
        // Script frames are absolute numbers: three frames have run, so frame 5 still lies ahead.
        // Later input is counted from Time.FrameCount.
        host.Script.Tap(5, Centre("Queue 3"));
        host.RunFrames(6);
        var message = EngineObject.FindObjectOfType<PopupMessageView>();
        Assert.NotNull(message);
        Assert.Equal("First", message!.lblTitle!.Text);
        // The second popup must not exist until the first is closed.
        Assert.Null(EngineObject.FindObjectOfType<PopupConfirmView>());

        host.Script.Tap(Time.FrameCount + 1, message.btnClose!.GetComponent<LayoutRect>()!.ScreenRect.Center);
        host.RunFrames(6);
        var confirm = EngineObject.FindObjectOfType<PopupConfirmView>();
        Assert.NotNull(confirm);
        Assert.Equal("Second", confirm!.lblTitle!.Text);

        host.Script.Tap(Time.FrameCount + 1, confirm.btnYes!.GetComponent<LayoutRect>()!.ScreenRect.Center);
        host.RunFrames(6);
        // The answer Yes reaches the label as True, and closing this popup lets the third one
        // open.
        Assert.Equal("Second: True", SceneObject.Find("Status")!.GetComponent<Label>()!.Text);
        var input = EngineObject.FindObjectOfType<PopupInputView>();
        Assert.NotNull(input);
        Assert.Equal("hoops", input!.lblInput!.Text);
    }

    [Fact]
    public void Escape_asks_to_quit_and_quits_on_yes()
    {
        var host = new HeadlessHost().Start(UiSampleScene.Name);
        host.RunFrames(3);
        host.Script.KeyPress(5, KeyCode.Escape);
        host.RunFrames(6);
        var confirm = EngineObject.FindObjectOfType<PopupConfirmView>();
        Assert.NotNull(confirm);
        Assert.Equal("Confirm", confirm!.lblTitle!.Text);
        Assert.Equal("Are you sure you want to exit the application?", confirm.lblContent!.Text);
        Assert.False(Application.QuitRequested);

        // a second Escape closes the popup (the top view) and does not quit
        host.Script.KeyPress(Time.FrameCount + 1, KeyCode.Escape);
        host.RunFrames(4);
        Assert.Null(EngineObject.FindObjectOfType<PopupConfirmView>());
        Assert.False(Application.QuitRequested);

        // Asking again after a dismissal must open a new popup, so it is looked up afresh below.
        host.Script.KeyPress(Time.FrameCount + 1, KeyCode.Escape);
        host.RunFrames(6);
        confirm = EngineObject.FindObjectOfType<PopupConfirmView>();
        host.Script.Tap(Time.FrameCount + 1, confirm!.btnYes!.GetComponent<LayoutRect>()!.ScreenRect.Center);
        host.RunFrames(4);
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void A_scene_change_shows_the_loading_view_with_its_caption_and_removes_it_after()
    {
        var host = new HeadlessHost().Start(UiSampleScene.Name);
        host.RunFrames(3);
        // The target is the scene already open, so the change leads back to the same content.
        TnSceneManager.LoadScene(UiSampleScene.Name);
        host.RunFrames(3);
        var loading = EngineObject.FindObjectOfType<LoadingView>();
        Assert.NotNull(loading);
        Assert.True(loading!.IsLoading);
        Assert.StartsWith("Changing Screen.", loading.lblText!.Text);
        Assert.True(loading.blockInput!.ActiveSelf);
        // RunUntil gives false if the transfer is still going when its limit of 300 is reached,
        // which fails the test instead of hanging it. The two frames after it let the loading view
        // be removed.
        Assert.True(host.RunUntil(() => !TnSceneManager.Transfer.IsTransferring, 300));
        host.RunFrames(2);
        Assert.Null(EngineObject.FindObjectOfType<LoadingView>());
        Assert.NotNull(SceneObject.Find("Queue 3"));
    }
}
