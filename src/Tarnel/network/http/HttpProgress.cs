namespace Tarnel;

/// <summary>Reports a transfer's progress to a request's callback as whole percentages, only when the percentage changes.</summary>
internal sealed class HttpProgress
{
    private readonly Action<int>? _callback;
    private int _last = -1;

    public HttpProgress(Action<int>? callback) => _callback = callback;

    public void Report(float progress)
    {
        if (_callback == null) return;
        int percent = Math.Clamp((int)MathF.Floor(progress * 100f), 0, 100);
        if (percent == _last) return;
        _last = percent;
        _callback(percent);
    }
}
