using System.Numerics;

namespace Brimvale.Engine.UI;

/// <summary>
/// The interface layer's per-runtime bookkeeping and frame step: after the frame steps it delivers pointer
/// events, refreshes the controls' visual states and advances the animators, in that order, so a press
/// shows (and reaches an animator's "Pressed" state) in the frame it happens.
/// </summary>
internal sealed class UiSystem : IFrameSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<GraphicRaycaster> _raycasters = new();
    private readonly List<Selectable> _selectables = new();
    private readonly List<UiAnimator> _animators = new();
    private readonly List<GraphicRaycaster> _raycastOrder = new();
    private readonly List<Selectable> _selectableWalk = new();
    private readonly List<UiAnimator> _animatorWalk = new();

    private UiSystem(Runtime runtime) => EventSystem = new EventSystem(this, runtime);

    public EventSystem EventSystem { get; }

    /// <summary>The runtime's interface system, made (and added to its frame systems) on first use.</summary>
    public static UiSystem For(Runtime runtime) => runtime.FindService<UiSystem>() ?? Create(runtime);

    private static UiSystem Create(Runtime runtime) => runtime.GetService(() =>
    {
        var s = new UiSystem(runtime);
        runtime.AddFrameSystem(s);
        return s;
    });

    public static UiSystem? Find(Runtime? runtime) => runtime?.FindService<UiSystem>();

    public void Register(Canvas c) => AddOnce(_canvases, c);
    public void Unregister(Canvas c) => _canvases.Remove(c);
    public void Register(GraphicRaycaster r) => AddOnce(_raycasters, r);
    public void Unregister(GraphicRaycaster r) => _raycasters.Remove(r);
    public void Register(Selectable s) => AddOnce(_selectables, s);
    public void Unregister(Selectable s) => _selectables.Remove(s);
    public void Register(UiAnimator a) => AddOnce(_animators, a);
    public void Unregister(UiAnimator a) => _animators.Remove(a);

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }

    public void Update(float scaledDelta, float unscaledDelta)
    {
        EventSystem.Process();

        // PERF: walks copies kept in reused lists, since callbacks may switch controls and animators on or off
        _selectableWalk.Clear();
        _selectableWalk.AddRange(_selectables);
        foreach (var s in _selectableWalk)
            if (s.IsActiveAndEnabled) s.RefreshState();

        _animatorWalk.Clear();
        _animatorWalk.AddRange(_animators);
        foreach (var a in _animatorWalk)
            if (a.IsActiveAndEnabled) a.Update(a.UseUnscaledTime ? unscaledDelta : scaledDelta);
    }

    /// <summary>Appends the active root canvases, bottom first.</summary>
    public void CopyCanvasesInDrawOrder(List<Canvas> results)
    {
        foreach (var c in _canvases)
            if (c.IsActiveAndEnabled && c.IsRootCanvas) results.Add(c);
        InsertionSort(results, static (a, b) => CompareCanvases(a, b));
    }

    /// <summary>Appends every hit at a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        _raycastOrder.Clear();
        foreach (var r in _raycasters)
            if (r.IsActiveAndEnabled && r.Canvas is { IsActiveAndEnabled: true, IsRootCanvas: true }) _raycastOrder.Add(r);
        InsertionSort(_raycastOrder, static (a, b) => -CompareCanvases(a.Canvas!, b.Canvas!));
        // each tester appends its own hits topmost first, and the testers go from the top canvas down
        foreach (var r in _raycastOrder) r.Raycast(screenPosition, results);
    }

    private static int CompareCanvases(Canvas a, Canvas b)
    {
        int bySort = a.SortOrder.CompareTo(b.SortOrder);
        return bySort != 0 ? bySort : HierarchyOrder.Compare(a.transform, b.transform);
    }

    // Stable and allocation-free; the lists hold a handful of canvases.
    private static void InsertionSort<T>(List<T> list, Func<T, T, int> compare)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
