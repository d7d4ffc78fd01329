using System.Collections;

namespace Brimvale.Engine;

/// <summary>A running resumable routine; stop it with <see cref="Component.StopRoutine"/>.</summary>
public sealed class Routine
{
    // PERF: the running body in a field; the bodies waiting on a nested one get a stack only when a
    // routine nests, so a plain routine costs one object.
    private Stack<IEnumerator>? _outer;
    internal object? Waiting;
    internal float WaitUntilTime;
    internal bool RealTimeWait;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Top = body;
    }

    /// <summary>The innermost body running now; none once every body has finished.</summary>
    internal IEnumerator? Top { get; private set; }

    /// <summary>Runs <paramref name="nested"/> inside the current body, which goes on when it has finished.</summary>
    internal void Push(IEnumerator nested)
    {
        if (Top != null) (_outer ??= new Stack<IEnumerator>(4)).Push(Top);
        Top = nested;
    }

    /// <summary>The innermost body has finished: the one that started it goes on.</summary>
    internal void Pop() => Top = _outer != null && _outer.Count > 0 ? _outer.Pop() : null;

    public Component Owner { get; }
    public bool IsDone { get; private set; }

    /// <summary>Marks the routine done (once), so its owner no longer counts it.</summary>
    internal void Finish()
    {
        if (IsDone) return;
        IsDone = true;
        Owner.ScheduledCount--;
    }
}
