/*
 * Sets up the static runtime for one presentation test and tears it down again. The constructor
 * clears old state, registers the module, scenes and popup templates, and starts the host last, so
 * that the first scene already finds them all. A dialog then travels from the dialog module to
 * Project.ShowDialog, which queues the creation of the matching view from its template on the main
 * thread. Callers therefore run frames after showing something, and dispose the fixture so that
 * the next test starts fresh.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tarnel.Tests.Presentation;

/// <summary>
/// A started headless host with scenes "A" and "B" (each a canvas), a module whose project descriptor shows
/// dialogs in small popup templates, and helpers to click elements.
/// </summary>
public sealed class PresentationFixture : IDisposable
{
    public const string Module = "Tests.Presentation";

    public HeadlessHost Host { get; } = new();

    public PresentationFixture(bool withHook = false, string start = "A")
    {
        // Reset must stay ahead of the registrations below, because the registries are static and
        // it would undo them.
        TarnelRuntime.Reset();
        Debug.WriteToConsole = false;
        // The log is static and would otherwise still hold the lines of an earlier test.
        Hook.Log.Clear();
        var classes = new List<Type> { typeof(Project) };
        // The hook is optional because it adds 0.1 s of waiting to each side of a scene transfer.
        if (withHook) classes.Add(typeof(Hook));
        ModuleRegistry.Register(Module, classes.ToArray());
        ModuleRegistry.GameModule = Module;
        SceneManager.Register("A", _ => UiFactory.Canvas());
        SceneManager.Register("B", _ => UiFactory.Canvas());
        // A scene without a canvas, for cases where a view finds no canvas in the scene.
        SceneManager.Register("Bare", _ => new SceneObject("nothing"));
        // The template is a function, so each request builds a fresh popup with its own labels and
        // buttons.
        Resources.RegisterTemplate("PopupMessage", () => Popup<PopupMessageView>("PopupMessage", (v, b) => { v.lblTitle = b.Title; v.lblContent = b.Content; v.btnClose = b.Button("Close"); }));
        Resources.RegisterTemplate("PopupConfirm", () => Popup<PopupConfirmView>("PopupConfirm", (v, b) =>
        {
            // The order of the Button calls sets the layout from left to right: Yes, No, X.
            v.lblTitle = b.Title; v.lblContent = b.Content; v.btnYes = b.Button("Yes"); v.btnNo = b.Button("No"); v.btnClose = b.Button("X");
        }));
        Resources.RegisterTemplate("PopupInput", () => Popup<PopupInputView>("PopupInput", (v, b) =>
        {
            v.lblTitle = b.Title; v.lblLabel = b.Content; v.btnClose = b.Button("X"); v.btnConfim = b.Button("Done");
            v.lblInput = UiFactory.InputField("Field", b.Root.Transform, new Vector2(400, 80), "");
        }));
        Resources.RegisterTemplate("Loading", () =>
        {
            var o = new SceneObject("Loading");
            LayoutRect.Of(o).SetStretch();
            var v = o.AddComponent<LoadingView>();
            v.lblText = UiFactory.Label("Caption", o.Transform, "", 40, Color.White, new Vector2(400, 80));
            return o;
        });
        // Start comes last because it loads the start scene, which must be registered by then.
        Host.Start(start);
    }

    /// <summary>
    /// Creating an instance already builds the title and content labels under the root; buttons are
    /// added on request.
    /// </summary>
    public sealed class Parts(SceneObject root)
    {
        public SceneObject Root { get; } = root;
        /// <summary>
        /// The visible default lets a test tell an untouched title from one set by the dialog.
        /// </summary>
        public Label Title { get; } = UiFactory.Label("Title", root.Transform, "Template title", 40, Color.Black, new Vector2(400, 60));
        public Label Content { get; } = UiFactory.Label("Content", root.Transform, "", 30, Color.Black, new Vector2(400, 60));
        private int _buttons;

        public GUIButton Button(string caption)
        {
            var b = UiFactory.Button(caption, Root.Transform, caption, new Vector2(150, 80), Color.Blue);
            // The counter rises with each call, giving x positions of -400, -230 and -60. The 170
            // step is wider than the 150 button, so a tap on one centre cannot hit its neighbour.
            b.LayoutRect.AnchoredPosition = new Vector2(-400 + 170 * _buttons++, 300);
            var g = b.SceneObject.AddComponent<GUIButton>();
            g.lblCaption = b.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
            return g;
        }
    }

    private static SceneObject Popup<V>(string name, Action<V, Parts> fill) where V : Component, new()
    {
        var root = new SceneObject(name);
        LayoutRect.Of(root).SetStretch();
        root.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);
        var v = root.AddComponent<V>();
        // The view is already attached when its fields are filled, so code that runs while it is
        // being added still sees them as null.
        fill(v, new Parts(root));
        return root;
    }

    /// <summary>The game module's descriptor in these tests: the popup of each kind, on the main-thread queue.</summary>
    public sealed class Project : ITarnelProject
    {
        /// <summary>
        /// The popup is not created inside this call but when the main-thread queue runs. A dialog
        /// of another kind shows nothing, and so does a view that cannot be obtained.
        /// </summary>
        public void ShowDialog(IDialogData dialog) => ModuleHandler.Thread.QueueOnMainThread(() =>
        {
            switch (dialog)
            {
                case DialogConfirm c: TnSceneManager.GetOrCreateView<PopupConfirmView>()?.Show(c); break;
                case DialogInput i: TnSceneManager.GetOrCreateView<PopupInputView>()?.Show(i); break;
                case DialogMessage m: TnSceneManager.GetOrCreateView<PopupMessageView>()?.Show(m); break;
            }
        });

        public Type? AttachUIButton() => typeof(GUIButton);
    }

    /// <summary>A transfer hook that logs its calls and takes 0.1 s each way.</summary>
    public sealed class Hook : ITarnelSceneTransfer
    {
        /// <summary>
        /// Static because the hook is registered by type, which leaves the test no instance to ask.
        /// </summary>
        public static readonly List<string> Log = new();

        /// <summary>
        /// As an iterator it logs when the routine is first advanced, not when the method is
        /// called.
        /// </summary>
        public System.Collections.IEnumerator OnLoadSceneStart(string fromScene, string toScene, LoadSceneMode mode)
        {
            Log.Add($"start {fromScene}>{toScene}");
            yield return new WaitForSeconds(0.1f);
        }

        public System.Collections.IEnumerator OnLoadSceneFinish(string fromScene, string toScene, LoadSceneMode mode)
        {
            Log.Add($"finish {fromScene}>{toScene}");
            yield return new WaitForSeconds(0.1f);
        }
    }

    public void Run(int frames) => Host.RunFrames(frames);

    /// <summary>Taps the centre of <paramref name="c"/>'s element in the next frame and runs a few frames.</summary>
    public void Tap(Component c, int frames = 4)
    {
        // The position is read now but used in the next frame, so the element must not move in
        // between. It needs a LayoutRect, or this line throws.
        var at = c.SceneObject.GetComponent<LayoutRect>()!.ScreenRect.Center;
        Host.Script.Tap(Time.FrameCount + 1, at);
        Run(frames);
    }

    public void Escape(int frames = 4)
    {
        Host.Script.KeyPress(Time.FrameCount + 1, KeyCode.Escape);
        Run(frames);
    }

    public static T? Find<T>() where T : class => EngineObject.FindObjectOfType<T>();

    public void Dispose()
    {
        // The host stops before the static state it runs on is reset.
        Host.Shutdown();
        TarnelRuntime.Reset();
    }
}
