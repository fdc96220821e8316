namespace Mvc;

/// <summary>A presentation as its controller sees it.</summary>
public interface IPresentContext : IPresentInfo, IPresenter, IServiceProvider
{
    /// <summary>Seconds presented.</summary>
    float PresentTime { get; }

    bool IsActive { get; }

    bool IsDismissed { get; }

    IView? View { get; }

    /// <summary>Calls <paramref name="timerCallback"/> with the elapsed seconds once <paramref name="timeout"/> seconds have passed.</summary>
    void Schedule(Action<float> timerCallback, float timeout);

    /// <summary>Ends with an error (cancelled when it is a cancellation error).</summary>
    void Dismiss(Exception error);

    /// <summary>Ends without result; cancelled only when nothing had been presented yet.</summary>
    void Dismiss();
}
