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
    // The walks go over the live lists as they stood when the walk began: a list changed during its walk is
    // first copied into its walk list, and the walk goes on over the copy.
    private readonly List<Selectable> _selectableWalk = new();
    private readonly List<UiAnimator> _animatorWalk = new();
    private bool _walkingSelectables, _selectablesCopied;
    private bool _walkingAnimators, _animatorsCopied;
    // CanvasGroup.Changes as it stood when the last walk over the controls began (0: none yet; it starts at 1)
    private int _selectablesWalkedAt;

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
    public void Register(Selectable s)
    {
        if (!_selectables.Contains(s)) KeepSelectableWalk().Add(s);
    }

    public void Unregister(Selectable s)
    {
        int i = _selectables.IndexOf(s);
        if (i >= 0) KeepSelectableWalk().RemoveAt(i);
    }

    public void Register(UiAnimator a)
    {
        if (!_animators.Contains(a)) KeepAnimatorWalk().Add(a);
    }

    public void Unregister(UiAnimator a)
    {
        int i = _animators.IndexOf(a);
        if (i >= 0) KeepAnimatorWalk().RemoveAt(i);
    }

    // The live list, about to change: a walk over it in progress goes on over a copy of it as it stands.
    private List<Selectable> KeepSelectableWalk()
    {
        if (_walkingSelectables && !_selectablesCopied)
        {
            _selectableWalk.Clear();
            _selectableWalk.AddRange(_selectables);
            _selectablesCopied = true;
        }
        return _selectables;
    }

    private List<UiAnimator> KeepAnimatorWalk()
    {
        if (_walkingAnimators && !_animatorsCopied)
        {
            _animatorWalk.Clear();
            _animatorWalk.AddRange(_animators);
            _animatorsCopied = true;
        }
        return _animators;
    }

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }

    public void Update(float scaledDelta, float unscaledDelta)
    {
        EventSystem.Process();

        // PERF: a control's state changes without it showing the change at once only through the fade groups
        // over it (its own flag and pointer events show theirs when they happen, and a control switched on shows
        // its state then), so the walk is left out while no change that can alter the groups' answer has come
        // since the last walk began; a walk that a handler broke off is not taken as done, so the next frame walks again
        int changes = CanvasGroup.Changes;
        if (changes != _selectablesWalkedAt)
        {
            RefreshSelectables();
            _selectablesWalkedAt = changes;
        }

        _walkingAnimators = true;
        _animatorsCopied = false;
        try
        {
            for (int i = 0; ; i++)
            {
                var list = _animatorsCopied ? _animatorWalk : _animators;
                if (i >= list.Count) break;
                var a = list[i];
                if (a.IsActiveAndEnabled) a.Update(a.UseUnscaledTime ? unscaledDelta : scaledDelta);
            }
        }
        finally
        {
            _walkingAnimators = false;
            _animatorWalk.Clear();
        }
    }

    private void RefreshSelectables()
    {
        // PERF: callbacks may switch controls and animators on or off, which changes the lists; the walks see
        // the lists as they were when each began, but copy them only when that happens (see KeepSelectableWalk)
        _walkingSelectables = true;
        _selectablesCopied = false;
        try
        {
            for (int i = 0; ; i++)
            {
                var list = _selectablesCopied ? _selectableWalk : _selectables;
                if (i >= list.Count) break;
                var s = list[i];
                if (s.IsActiveAndEnabled) s.RefreshState();
            }
        }
        finally
        {
            _walkingSelectables = false;
            _selectableWalk.Clear();
        }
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
