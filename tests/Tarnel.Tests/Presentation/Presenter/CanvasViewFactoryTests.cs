/*
 * Creates views through CanvasViewFactory and checks the proxy objects that carry them under the
 * canvas: naming, order, backdrop, lifetime and clean-up after failures. The factory gets its
 * templates from Load, which completes at once unless the test has put a held task for that path
 * into _pending. Create relies on the immediate case and returns the finished view, while the
 * tests for shared and interrupted loads call CreateViewAsync themselves and complete the held
 * task later. Destruction and resumed loads are checked after a host frame.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Mvc;

namespace Tarnel.Tests.Presentation.Presenter;

[Collection("Engine")]
public sealed class CanvasViewFactoryTests : EngineTestBase
{
    private readonly HeadlessHost _host;
    private readonly Canvas _canvas;
    private readonly CanvasViewFactory _factory;
    /// <summary>
    /// A path listed here stays loading until the test completes its source, which lets a test act
    /// in the middle of a load.
    /// </summary>
    private readonly Dictionary<string, TaskCompletionSource<SceneObject?>> _pending = new();
    private readonly List<string> _loads = new();

    public CanvasViewFactoryTests()
    {
        _host = StartHost();
        // No view roots are set at first, so this canvas is the root that layer 0 resolves to.
        _canvas = UiFactory.Canvas();
        _factory = new SceneObject("Views").AddComponent<CanvasViewFactory>();
        _factory.SetLoadTemplateDelegate(Load);
    }

    private Task<SceneObject?> Load(string path)
    {
        // Recorded before the held task is looked up, so a repeated request for a path that is
        // still loading would be counted too.
        _loads.Add(path);
        if (_pending.TryGetValue(path, out var held)) return held.Task;
        return Task.FromResult<SceneObject?>(Template(path));
    }

    private static SceneObject Template(string path)
    {
        var obj = new SceneObject("Template " + path);
        LayoutRect.Of(obj).SetStretch();
        obj.AddComponent<View>();
        return obj;
    }

    /// <summary>
    /// Takes order before zIndex, while the factory expects zIndex first; keep that in mind when
    /// passing values by position.
    /// </summary>
    private IView Create(string path, int order = 0, PresentOptions options = PresentOptions.None, int zIndex = 0)
    {
        return Done(_factory.CreateViewAsync(path, 0, zIndex, order, options, null));
    }

    private static T Done<T>(Task<T> task)
    {
        // The task must already be finished here. Waiting instead could hang, since a held load is
        // completed by the test itself; on failure the message carries the task's exception.
        Assert.True(task.IsCompletedSuccessfully, task.Exception?.ToString());
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Reads the render orders in sibling order, for example "0,5,10". A child without a
    /// ViewCarrying would show up as an empty entry.
    /// </summary>
    private string Children() => string.Join(",", Enumerable.Range(0, _canvas.Transform.ChildCount)
        .Select(i => _canvas.Transform.GetChild(i).SceneObject.GetComponent<ViewCarrying>()?.Order.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    [Fact]
    public void Proxies_are_named_after_the_path_and_sit_under_the_layer_root()
    {
        var view = Create("Popups/Shop");
        var proxy = view.Transform.Parent!;
        Assert.Equal("Proxy:Popups/Shop", proxy.SceneObject.Name);
        Assert.Same(_canvas.Transform, proxy.Parent);
        Assert.Same(view, proxy.SceneObject.GetComponent<ViewCarrying>()!.View);
        Assert.Equal([view], _factory.Views.ToArray());
        // Templates lists the cached paths, so the path stays there for later creates.
        Assert.Equal(["Popups/Shop"], _factory.Templates);
    }

    /// <summary>
    /// Each new proxy is inserted by its order: 5, 5, 0, 10, 5 grows from "5" to "5,5", "0,5,5",
    /// "0,5,5,10" and finally "0,5,5,5,10".
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 10, 5 }, "0,5,10")]
    [InlineData(new[] { 0, -1 }, "-1,0")]
    [InlineData(new[] { 5, 5, 0, 10, 5 }, "0,5,5,5,10")]
    public void Proxies_are_ordered_by_render_order(int[] orders, string expected)
    {
        // The z index rises with each view, yet in the case 0, -1 the later view still comes
        // first, so render order outweighs it.
        for (int i = 0; i < orders.Length; i++) Create("V" + i, orders[i], zIndex: i);
        Assert.Equal(expected, Children());
    }

    [Fact]
    public void A_modal_proxy_gets_a_half_black_backdrop_and_others_none()
    {
        // The template's view sits below its proxy, so the carrying component is found on the
        // parent.
        var modal = Create("M", options: PresentOptions.Modal).Transform.Parent!.SceneObject.GetComponent<ViewCarrying>()!;
        var plain = Create("P").Transform.Parent!.SceneObject.GetComponent<ViewCarrying>()!;
        Assert.Equal(new Color(0, 0, 0, 0.5f), modal.Image!.Color);
        Assert.True(modal.Modal);
        Assert.Null(plain.Image);
        Assert.Null(plain.SceneObject.GetComponent<Image>());

        // The backdrop gets its size from layout, so a frame must pass before it can be compared
        // with the screen.
        _host.Frame();
        var rect = modal.SceneObject.GetComponent<LayoutRect>()!.Rect;
        Assert.Equal(new Vector2(Screen.Width, Screen.Height), new Vector2(rect.Width, rect.Height));
    }

    [Fact]
    public void Two_creates_of_one_uncached_path_share_one_load()
    {
        // Holding the load ensures that the second create arrives while the first is still
        // waiting.
        var held = new TaskCompletionSource<SceneObject?>();
        _pending["Shop"] = held;
        var first = _factory.CreateViewAsync("Shop", 0, 0, 0, PresentOptions.None, null);
        var second = _factory.CreateViewAsync("Shop", 0, 0, 0, PresentOptions.None, null);
        Assert.Equal(["Shop"], _loads);
        held.SetResult(Template("Shop"));
        // The frame lets both waiting creates resume after the result is set.
        _host.Frame();
        Assert.True(first.IsCompletedSuccessfully && second.IsCompletedSuccessfully);
        // The load is shared but the views are not: each create gets its own instance.
        Assert.NotSame(Done(first), Done(second));
        // A third create is served from the cached template and must not call the loader again.
        Create("Shop");
        Assert.Equal(["Shop"], _loads);
    }

    [Fact]
    public void A_path_without_template_makes_an_empty_view()
    {
        _factory.SetLoadTemplateDelegate(_ => Task.FromResult<SceneObject?>(null));
        var view = Create("Nothing");
        Assert.IsType<View>(view);
        // Without a template the View is put on the proxy itself, so its object bears the proxy's
        // name and there is no child in between.
        Assert.Equal("Proxy:Nothing", ((View)view).SceneObject.Name);
    }

    [Fact]
    public void Bad_paths_a_missing_loader_and_disposal_during_a_load_fail_and_leave_no_proxy()
    {
        // Argument errors arrive in the returned task and are not thrown by the call, so they are
        // read from inside the task's AggregateException.
        var none = _factory.CreateViewAsync(null!, 0, 0, 0, 0, null).Exception!.InnerException!;
        Assert.Equal("templatePath", Assert.IsType<ArgumentNullException>(none).ParamName);
        var blank = _factory.CreateViewAsync("  ", 0, 0, 0, 0, null).Exception!.InnerException!;
        Assert.Equal("templatePath", Assert.IsType<ArgumentException>(blank).ParamName);

        _factory.SetLoadTemplateDelegate(null);
        Assert.IsType<KeyNotFoundException>(_factory.CreateViewAsync("X", 0, 0, 0, 0, null).Exception!.InnerException);

        _factory.SetLoadTemplateDelegate(Load);
        var held = new TaskCompletionSource<SceneObject?>();
        _pending["Y"] = held;
        var late = _factory.CreateViewAsync("Y", 0, 0, 0, 0, null);
        // Disposal comes between the request and its result, so the template arrives too late and
        // the task must end as cancelled.
        _factory.Dispose();
        held.SetResult(Template("Y"));
        _host.Frame();
        Assert.True(late.IsCanceled);
        // Covers the whole test: neither the rejected calls nor the cancelled one may leave a live
        // proxy under the canvas.
        Assert.Equal(0, _canvas.Transform.Children.Count(c => c.SceneObject.IsAlive));
    }

    [Fact]
    public void A_layer_beyond_the_roots_fails_and_a_destroyed_root_is_replaced_by_a_canvas()
    {
        var other = new SceneObject("Other").Transform;
        _factory.SetViewRoots([other]);
        Assert.Same(other, _factory.GetViewRootLayer(0));
        // One root was set, so 0 is the only valid layer.
        Assert.Throws<ArgumentOutOfRangeException>(() => _factory.GetViewRootLayer(1));
        EngineObject.Destroy(other.SceneObject);
        // A destroyed root is not handed out again; the lookup falls back to the canvas without
        // waiting for a frame.
        Assert.Same(_canvas.Transform, _factory.GetViewRootLayer(0));
    }

    [Fact]
    public void A_singleton_dont_destroy_proxy_is_a_root_object_that_survives_scene_loads()
    {
        SceneManager.Register("next", _ => { });
        var view = Create("Keep", options: PresentOptions.Singleton | PresentOptions.DontDestroy);
        var proxy = view.Transform.Parent!;
        // The proxy must have no parent: under the canvas it would go down with the scene.
        Assert.Null(proxy.Parent);
        SceneManager.LoadScene("next");
        _host.Frame();
        Assert.True(proxy.SceneObject.IsAlive);
        Assert.True(((View)view).IsAlive);
    }

    [Fact]
    public void Disposing_the_view_removes_its_proxy_and_destroying_the_proxy_disposes_the_view()
    {
        var view = (View)Create("A");
        var proxy = view.Transform.Parent!.SceneObject;
        int disposed = 0;
        view.Disposed += (_, _) => disposed++;
        view.Dispose();
        // Disposal reaches the proxy with a delay, so a frame runs before checking that it is
        // gone.
        _host.Frame();
        Assert.False(proxy.IsAlive);
        Assert.Equal(1, disposed);

        var second = (View)Create("B");
        int secondDisposed = 0;
        second.Disposed += (_, _) => secondDisposed++;
        EngineObject.Destroy(second.Transform.Parent!.SceneObject);
        _host.Frame();
        // The opposite direction: destroying the proxy disposes the view, and Disposed is raised
        // exactly once here as well.
        Assert.Equal(1, secondDisposed);
        // A disposed view must refuse further changes with an exception instead of ignoring them.
        Assert.Throws<ObjectDisposedException>(() => ((IView)second).Enabled = true);
    }
}
