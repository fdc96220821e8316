using Engine.Objects;
using R3;

namespace Engine.Loop;

/// <summary>Per-frame streams on the engine loop, and lifetimes bound to scene objects.</summary>
public static class EngineObservable
{
    /// <summary>Emits once per frame after the components' Update.</summary>
    public static Observable<Unit> EveryUpdate() => Observable.EveryUpdate(FrameProviders.Update);

    /// <summary>Emits once per frame after the components' LateUpdate.</summary>
    public static Observable<Unit> EveryLateUpdate() => Observable.EveryUpdate(FrameProviders.LateUpdate);

    /// <summary>Ends the stream when <paramref name="component"/> is destroyed.</summary>
    public static Observable<T> TakeUntilDestroy<T>(this Observable<T> source, Component component) =>
        source.TakeUntil(component.DestroyCancellationToken);

    public static Observable<T> TakeUntilDestroy<T>(this Observable<T> source, SceneObject obj) =>
        source.TakeUntil(obj.Transform.DestroyCancellationToken);

    /// <summary>Disposes the subscription when <paramref name="component"/> is destroyed.</summary>
    public static T AddTo<T>(this T disposable, Component component) where T : IDisposable
    {
        if (!component.IsAlive) { disposable.Dispose(); return disposable; }
        component.DestroyCancellationToken.Register(static d => ((IDisposable)d!).Dispose(), disposable);
        return disposable;
    }

    public static T AddTo<T>(this T disposable, SceneObject obj) where T : IDisposable => disposable.AddTo(obj.Transform);
}
