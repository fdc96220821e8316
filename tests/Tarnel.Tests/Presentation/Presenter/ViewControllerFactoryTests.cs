/*
 * Checks how controllers are built, supplied with constructor arguments and released. Two tests go
 * through a presenter with a fake view factory, so the choice of constructor is seen as a caller
 * sees it; the third calls ViewControllerFactory directly for release, null arguments and scopes.
 * Services come from a small provider that the test fills itself, and a failed construction is
 * read from the presentation's task.
 */
using Engine;
using Mvc;
using static Tarnel.Tests.Presentation.Presenter.Controllers;

namespace Tarnel.Tests.Presentation.Presenter;

[Collection("Engine")]
public sealed class ViewControllerFactoryTests : EngineTestBase
{
    private readonly HeadlessHost _host;

    public ViewControllerFactoryTests()
    {
        _host = StartHost();
    }

    private static IPresentService Presenter(IServiceProvider services) =>
        new PresenterBuilder(services, new SceneObject("P")).UseViewFactory(new FakeViewFactory()).Build();

    [Fact]
    public void The_first_constructor_in_declaration_order_that_fits_is_used_with_the_present_arguments()
    {
        var args = PresentArgs.FromDeeplink("?q=1");
        var p = Presenter(new Services()).Present<TwoCtors>(args);
        Assert.Equal("context+args", p.Controller!.Used);
        Assert.Same(args, p.Controller.Args);
        // The presentation handed to the caller is also the controller's context, so both sides
        // share one object.
        Assert.Same(p, p.Controller.Context);
    }

    [Fact]
    public void A_constructor_needing_a_service_nobody_gives_fails_with_the_constructor_message()
    {
        var p = Presenter(new Services()).Present<NeedsService>();
        // Present returns normally and keeps the failure in its task. Task.Exception is an
        // AggregateException, hence the step to InnerException.
        var e = Assert.IsType<InvalidOperationException>(p.Task.Exception!.InnerException);
        Assert.Equal("A suitable constructor for type 'NeedsService' could not be located. Ensure the type is concrete and services are "
            + "registered for all parameters of a public constructor.", e.Message);

        // The same type is built once IMissingService is registered, which shows that the missing
        // service caused the failure.
        var served = Presenter(new Services().Add<IMissingService>(new Missing())).Present<NeedsService>();
        Assert.NotNull(served.Controller);
    }

    [Fact]
    public void Release_disposes_a_disposable_controller_and_a_missing_type_is_an_argument_error()
    {
        var factory = new ViewControllerFactory(new Services());
        var controller = new Disposable();
        factory.ReleaseViewController(controller);
        Assert.True(controller.Disposed);
        Assert.Equal("controllerType", Assert.Throws<ArgumentNullException>(() => factory.CreateViewController(null!, [])).ParamName);
        Assert.Equal("serviceProvider", Assert.Throws<ArgumentNullException>(() => new ViewControllerFactory(null!)).ParamName);
        // CreateScope takes the provider by ref, so a variable of exactly the interface type is
        // needed.
        IServiceProvider provider = new Services();
        Assert.Null(factory.CreateScope(ref provider));
    }

    private sealed class Missing : IMissingService { }

    private sealed class Disposable : IViewController, IDisposable
    {
        public IView? View => null;
        public bool Disposed { get; private set; }
        public void Dispose() => Disposed = true;
    }
}
