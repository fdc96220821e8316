using System.Numerics;
using Engine.Loop;
using Engine.PlayerInput;

namespace Engine.Hosting;

/// <summary>
/// Pointer and key events at given frames, for the headless host. Frame numbers are the values of
/// <see cref="Time.FrameCount"/> during the frame that first sees the event (the first frame is 1).
/// </summary>
public sealed class InputScript
{
    private readonly SortedDictionary<int, List<Action>> _events = new();

    public InputScript At(int frame, Action action)
    {
        if (!_events.TryGetValue(frame, out var list)) _events[frame] = list = new List<Action>();
        list.Add(action);
        return this;
    }

    public InputScript PointerDown(int frame, Vector2 pos) => At(frame, () => Input.QueuePointerDown(pos));
    public InputScript PointerMove(int frame, Vector2 pos) => At(frame, () => Input.QueuePointerMove(pos));
    public InputScript PointerUp(int frame, Vector2 pos) => At(frame, () => Input.QueuePointerUp(pos));
    public InputScript KeyDown(int frame, KeyCode key) => At(frame, () => Input.QueueKeyDown(key));
    public InputScript KeyUp(int frame, KeyCode key) => At(frame, () => Input.QueueKeyUp(key));

    /// <summary>Key down at <paramref name="frame"/>, up one frame later.</summary>
    public InputScript KeyPress(int frame, KeyCode key) => KeyDown(frame, key).KeyUp(frame + 1, key);

    /// <summary>Key down and up within the one frame <paramref name="frame"/> (a tap quicker than a frame).</summary>
    public InputScript KeyTap(int frame, KeyCode key) => At(frame, () => { Input.QueueKeyDown(key); Input.QueueKeyUp(key); });

    /// <summary>Pointer down and up at one point within the one frame <paramref name="frame"/> (a click quicker than a frame).</summary>
    public InputScript Click(int frame, Vector2 pos) => At(frame, () => { Input.QueuePointerDown(pos); Input.QueuePointerUp(pos); });

    /// <summary>Pointer down and up at one point, one frame apart.</summary>
    public InputScript Tap(int frame, Vector2 pos) => PointerDown(frame, pos).PointerUp(frame + 1, pos);

    /// <summary>Press at <paramref name="from"/>, move in a straight line over <paramref name="frames"/> frames, release at <paramref name="to"/>.</summary>
    public InputScript Drag(int startFrame, Vector2 from, Vector2 to, int frames)
    {
        frames = Math.Max(1, frames);
        PointerDown(startFrame, from);
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            PointerMove(startFrame + i, p);
        }
        return PointerUp(startFrame + frames, to);
    }

    /// <summary>Queues the events of the coming frame.</summary>
    internal void Apply(int frame)
    {
        while (_events.Count > 0)
        {
            var first = _events.First();
            if (first.Key > frame) break;
            _events.Remove(first.Key);
            foreach (var a in first.Value) a();
        }
    }

    public bool IsEmpty => _events.Count == 0;
}
