namespace Brimvale.Engine;

/// <summary>
/// Components to call for one kind of step, in registration order. Removal is lazy (the destroyed flag
/// is checked during the walk and the list compacted afterwards) so a callback may destroy anything.
/// </summary>
internal sealed class StepList
{
    private readonly List<Component> _items = new(256);
    private static readonly Predicate<Component> IsGone = static c => c.IsDestroyed;
    private bool _dirty;

    public int Count => _items.Count;
    public void Add(Component c) => _items.Add(c);
    public void MarkDirty() => _dirty = true;

    public void Run(StepKind kind)
    {
        // PERF: one loop per kind, so the walk makes a single virtual call per component; the count is
        // taken up front so components added during the walk start with the next pass.
        switch (kind)
        {
            case StepKind.Physics: RunPhysics(); break;
            case StepKind.Frame: RunFrame(); break;
            case StepKind.Late: RunLate(); break;
        }
        if (_dirty)
        {
            _items.RemoveAll(IsGone);
            _dirty = false;
        }
    }

    private void RunPhysics()
    {
        var items = _items;
        int n = items.Count;
        for (int i = 0; i < n; i++)
        {
            var c = items[i];
            if (c.Started && c.IsActiveAndEnabled) c.StepPhysics();
        }
    }

    private void RunFrame()
    {
        var items = _items;
        int n = items.Count;
        for (int i = 0; i < n; i++)
        {
            var c = items[i];
            if (c.Started && c.IsActiveAndEnabled) c.StepFrame();
        }
    }

    private void RunLate()
    {
        var items = _items;
        int n = items.Count;
        for (int i = 0; i < n; i++)
        {
            var c = items[i];
            if (c.Started && c.IsActiveAndEnabled) c.StepLate();
        }
    }
}
