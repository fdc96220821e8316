/*
 * Keeps registered work items and calls each once per Run until it reports that it is finished.
 * Items registered during a Run wait in a second list and join when it ends.
 */
using Engine.Platform;
using R3;

namespace Engine.Loop;

/// <summary>An R3 frame provider stepped by the engine loop at one point of the frame.</summary>
public sealed class EngineFrameProvider : FrameProvider
{
    private readonly object _gate = new();
    private readonly List<IFrameRunnerWorkItem> _items = new();
    private readonly List<IFrameRunnerWorkItem> _added = new();
    private bool _running;

    public EngineFrameProvider(string name) { Name = name; }

    public string Name { get; }

    public override long GetFrameCount() => Time.FrameCount;

    public override void Register(IFrameRunnerWorkItem callback)
    {
        lock (_gate)
        {
            // Adding to _items now would change the list that Run is walking without the lock; the
            // item is first called in the next Run.
            if (_running) _added.Add(callback);
            else _items.Add(callback);
        }
    }

    public int Count { get { lock (_gate) return _items.Count + _added.Count; } }

    internal void Run()
    {
        lock (_gate)
        {
            if (_items.Count == 0 && _added.Count == 0) return;
            _running = true;
        }
        long frame = Time.FrameCount;
        int removed = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            bool keep;
            // An item that throws is logged and dropped, so the others still run.
            try { keep = item.MoveNext(frame); }
            catch (Exception e) { Debug.LogException(e); keep = false; }
            // Cleared in place so that indexes stay valid; removed after the loop.
            if (!keep) { _items[i] = null!; removed++; }
        }
        lock (_gate)
        {
            if (removed > 0) _items.RemoveAll(static x => x is null);
            _items.AddRange(_added);
            _added.Clear();
            _running = false;
        }
    }

    internal void Clear()
    {
        lock (_gate) { _items.Clear(); _added.Clear(); }
    }
}
