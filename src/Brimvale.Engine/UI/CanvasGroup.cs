using Brimvale.Engine.Tweening;

namespace Brimvale.Engine.UI;

/// <summary>
/// A fade group over an object and everything below it: <see cref="Alpha"/> multiplies the opacity of every
/// graphic inside, <see cref="BlocksRaycasts"/> false lets the pointer pass through them, and
/// <see cref="Interactable"/> false turns every control inside non-interactable. Nested groups combine
/// (alphas multiply; any group that lets the pointer through or disables interaction wins) unless a group
/// ignores its parents. A disabled group has no effect. Alpha does not change what the pointer hits.
/// </summary>
public sealed class CanvasGroup : Component, IAlpha
{
    [SerializeField] private float _alpha = 1f;
    [SerializeField] private bool _blocksRaycasts = true;
    [SerializeField] private bool _interactable = true;
    [SerializeField] private bool _ignoreParentGroups;

    /// <summary>Opacity of everything in the group, 0 to 1 (clamped; NaN counts as 0).</summary>
    public float Alpha { get => _alpha; set => _alpha = float.IsNaN(value) ? 0f : Mathf.Clamp01(value); }

    /// <summary>Whether graphics in the group take the pointer. False lets touches reach what lies behind.</summary>
    public bool BlocksRaycasts { get => _blocksRaycasts; set => _blocksRaycasts = value; }

    /// <summary>Whether controls in the group respond. False still blocks the pointer.</summary>
    public bool Interactable { get => _interactable; set { _interactable = value; NoteChange(); } }

    /// <summary>When set, groups above this one are not taken into account.</summary>
    public bool IgnoreParentGroups { get => _ignoreParentGroups; set { _ignoreParentGroups = value; NoteChange(); } }

    // PERF: counts every change that can alter what AllowsInteraction answers for any control (a re-parenting of
    // one or of an object above one, a group added, switched on or off, destroyed or its flags set), so a control
    // asks again only after one
    private static int s_changes = 1;
    internal static int Changes => s_changes;
    internal static void NoteChange() => Interlocked.Increment(ref s_changes);

    /// <summary>
    /// Notes a change when the object just moved to another parent carries a control, on itself or below: a
    /// re-parenting changes the groups over those controls alone.
    /// </summary>
    // PERF: in a battle almost every re-parenting is of a world object (an arrow sticking, an effect), and each
    // note would have every control ask its groups again
    internal static void NoteParentChange(Transform moved)
    {
        if (HoldsControl(moved)) NoteChange();
    }

    private static bool HoldsControl(Transform t)
    {
        var comps = t.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Selectable) return true;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            if (HoldsControl(children[i])) return true;
        return false;
    }

    /// <summary>Notes a change when <paramref name="c"/> is a fade group coming, going or changing.</summary>
    internal static void NoteIfGroup(object? c)
    {
        if (c is CanvasGroup) NoteChange();
    }

    /// <summary>Whether the groups over <paramref name="go"/> (itself included) let its controls respond.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            // PERF: a short walk over a few components per level; called for live controls only
            var g = GroupOn(t.GameObject);
            if (g == null || !g.Enabled) continue;
            if (!g._interactable) return false;
            if (g._ignoreParentGroups) return true;
        }
        return true;
    }

    // The first live group on the object, as GetComponent finds it.
    // PERF: a test against this sealed type is a compare per component; the generic lookup's is a call
    private static CanvasGroup? GroupOn(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && !g.IsDestroyed) return g;
        return null;
    }
}
