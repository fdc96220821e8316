using System.Collections;

namespace Tarnel;

/// <summary>Reports a transfer's progress to a request's callback as whole percentages, only when the percentage changes.</summary>
internal sealed class HttpProgress
{
    private readonly Action<int>? _callback;
    private int _last = -1;

    public HttpProgress(Action<int>? callback) => _callback = callback;

    /// <summary>
    /// One step a frame while <paramref name="transfer"/> runs, reporting its progress to <paramref name="callback"/>
    /// each time, and once more when it is done; a routine walks it and goes on in the frame it ends.
    /// </summary>
    public static IEnumerable Follow(HttpTransfer transfer, Action<int>? callback)
    {
        var progress = new HttpProgress(callback);
        while (!transfer.IsDone)
        {
            progress.Report(transfer.Progress);
            yield return null;
        }
        progress.Report(transfer.Progress);
    }

    public void Report(float progress)
    {
        if (_callback == null) return;
        int percent = Math.Clamp((int)MathF.Floor(progress * 100f), 0, 100);
        if (percent == _last) return;
        _last = percent;
        _callback(percent);
    }
}
