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
        // PERF: count taken up front so components added during the walk start with the next pass.
        int n = _items.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _items[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            switch (kind)
            {
                case StepKind.Physics: c.StepPhysics(); break;
                case StepKind.Frame: c.StepFrame(); break;
                case StepKind.Late: c.StepLate(); break;
            }
        }
        if (_dirty)
        {
            _items.RemoveAll(IsGone);
            _dirty = false;
        }
    }
}
