namespace Brimvale.Engine;

/// <summary>
/// Components to call for one kind of step, in registration order. Removal is lazy (the destroyed flag
/// is checked during the walk and the list compacted afterwards) so a callback may destroy anything.
/// Beside each entry the list keeps whether it is stepped (<see cref="Component.StepsLive"/>), which the
/// component keeps up to date, so the walk passes over switched-off and pooled components without reading them.
/// </summary>
internal sealed class StepList
{
    private readonly StepKind _kind;
    private readonly List<Component> _items = new(256);
    private bool[] _live = new bool[256];
    private bool _dirty;

    public StepList(StepKind kind) => _kind = kind;

    public int Count => _items.Count;

    public void Add(Component c)
    {
        int slot = _items.Count;
        _items.Add(c);
        if (slot == _live.Length) Array.Resize(ref _live, slot * 2);
        _live[slot] = c.StepsLive;
        SetSlot(c, slot);
    }

    public void SetLive(int slot, bool live) => _live[slot] = live;

    public void MarkDirty() => _dirty = true;

    private void SetSlot(Component c, int slot)
    {
        switch (_kind)
        {
            case StepKind.Physics: c.PhysicsSlot = slot; break;
            case StepKind.Frame: c.FrameSlot = slot; break;
            case StepKind.Late: c.LateSlot = slot; break;
        }
    }

    public void Run(StepKind kind)
    {
        // PERF: one loop per kind, so the walk makes a single virtual call per component; the count is
        // taken up front so components added during the walk start with the next pass. The flags are read
        // through the field: a component added during the walk may grow the array.
        switch (kind)
        {
            case StepKind.Physics: RunPhysics(); break;
            case StepKind.Frame: RunFrame(); break;
            case StepKind.Late: RunLate(); break;
        }
        if (_dirty)
        {
            Compact();
            _dirty = false;
        }
    }

    private void RunPhysics()
    {
        var items = _items;
        int n = items.Count;
        for (int i = 0; i < n; i++)
            if (_live[i]) items[i].StepPhysics();
    }

    private void RunFrame()
    {
        var items = _items;
        int n = items.Count;
        for (int i = 0; i < n; i++)
            if (_live[i]) items[i].StepFrame();
    }

    private void RunLate()
    {
        var items = _items;
        int n = items.Count;
        for (int i = 0; i < n; i++)
            if (_live[i]) items[i].StepLate();
    }

    // Drops destroyed components, keeping the order and moving each survivor's flag and place with it.
    private void Compact()
    {
        var items = _items;
        var live = _live;
        int count = items.Count, j = 0;
        for (int i = 0; i < count; i++)
        {
            var c = items[i];
            if (c.IsDestroyed)
            {
                SetSlot(c, -1);
                continue;
            }
            if (j != i)
            {
                items[j] = c;
                live[j] = live[i];
                SetSlot(c, j);
            }
            j++;
        }
        items.RemoveRange(j, count - j);
        Array.Clear(live, j, count - j);
    }
}
