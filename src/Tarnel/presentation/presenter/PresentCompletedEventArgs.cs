namespace Mvc;

/// <summary>A presentation ended: with its task's error, cancelled, or with a result.</summary>
public sealed class PresentCompletedEventArgs : EventArgs
{
    public PresentCompletedEventArgs(IPresentInfo presentInfo, Exception? error, bool cancelled)
    {
        PresentInfo = presentInfo;
        Error = error;
        Cancelled = cancelled || error is OperationCanceledException;
    }

    public IPresentInfo PresentInfo { get; }

    public Exception? Error { get; }

    public bool Cancelled { get; }
}
