namespace Mvc;

/// <summary>A callback scheduled on a presentation.</summary>
internal sealed class PresentTimer
{
    public PresentTimer(float timeout, Action<float> callback)
    {
        Timeout = timeout;
        Callback = callback;
    }

    /// <summary>Seconds until it fires.</summary>
    public float Timeout { get; }

    /// <summary>Seconds elapsed so far.</summary>
    public float Timer { get; set; }

    /// <summary>Takes the elapsed seconds.</summary>
    public Action<float> Callback { get; }
}
