using System.Collections;
using Engine.Objects;
using Engine.Scenes;

namespace Engine.Loop;

/// <summary>
/// A running resumable routine. It may yield null (next frame), a wait object, an
/// <see cref="AsyncOperation"/>, another <see cref="Routine"/>, or a nested enumerator (run in place).
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> _stack = new(2);
    internal Phase _phase;
    internal double _until;
    internal object? _wait;
    internal int _parkedFrame;

    internal enum Phase { Frame, Fixed, EndOfFrame, Done }

    internal Routine(Component? owner, IEnumerator root)
    {
        Owner = owner;
        Root = root;
        _stack.Push(root);
    }

    internal static Routine Finished(Component? owner, IEnumerator root) => new(owner, root) { _phase = Phase.Done };

    public Component? Owner { get; }
    public IEnumerator Root { get; }
    public bool IsDone => _phase == Phase.Done;

    public void Stop()
    {
        if (_phase == Phase.Done) return;
        _phase = Phase.Done;
        _stack.Clear();
        Owner?._routines?.Remove(this);
    }
}
