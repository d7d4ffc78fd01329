namespace Brimvale.Engine.UI;

/// <summary>
/// Delivers pointer events to handler components: every active, enabled component of the target object that
/// implements the handler interface is called, in component order.
/// </summary>
internal static class EventDispatch
{
    // One list shared by nested deliveries: each delivery works on its own tail and removes it afterwards.
    [ThreadStatic] private static List<Component>? _scratch;

    public static readonly Action<IPointerDownHandler, PointerEventData> Down = static (h, d) => h.OnPointerDown(d);
    public static readonly Action<IPointerUpHandler, PointerEventData> Up = static (h, d) => h.OnPointerUp(d);
    public static readonly Action<IPointerClickHandler, PointerEventData> Click = static (h, d) => h.OnPointerClick(d);
    public static readonly Action<IPointerEnterHandler, PointerEventData> Enter = static (h, d) => h.OnPointerEnter(d);
    public static readonly Action<IPointerExitHandler, PointerEventData> Exit = static (h, d) => h.OnPointerExit(d);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> PotentialDrag = static (h, d) => h.OnInitializePotentialDrag(d);
    public static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, d) => h.OnBeginDrag(d);
    public static readonly Action<IDragHandler, PointerEventData> Drag = static (h, d) => h.OnDrag(d);
    public static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, d) => h.OnEndDrag(d);

    /// <summary>Calls the handlers on <paramref name="target"/> itself; false when it has none that can take the event.</summary>
    public static bool Execute<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (target == null || target.IsDestroyed || !target.ActiveInHierarchy) return false;
        var list = _scratch ??= new List<Component>(16);
        int start = list.Count;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].IsActiveAndEnabled) list.Add(comps[i]);
        int end = list.Count;
        try
        {
            // PERF: handlers are gathered first so one that adds or removes components cannot upset the walk
            for (int i = start; i < end; i++)
                if (list[i].IsActiveAndEnabled) call((T)(object)list[i], data);
        }
        finally
        {
            list.RemoveRange(start, list.Count - start);
        }
        return end > start;
    }

    /// <summary>The nearest object from <paramref name="from"/> upwards with a handler of <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? from) where T : class
    {
        if (from == null || from.IsDestroyed) return null;
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    /// <summary>Delivers to the nearest handler upwards and returns its object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? from, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var handler = GetEventHandler<T>(from);
        if (handler != null) Execute(handler, data, call);
        return handler;
    }
}
