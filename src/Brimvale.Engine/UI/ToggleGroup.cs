namespace Brimvale.Engine.UI;

/// <summary>
/// Keeps at most one of its active toggles on. Unless <see cref="AllowSwitchOff"/> is set it also keeps one on:
/// when it starts with none on, the first toggle that joined is turned on.
/// </summary>
public sealed class ToggleGroup : Component
{
    [SerializeField] private bool _allowSwitchOff;
    private readonly List<Toggle> _toggles = new();

    /// <summary>Whether the toggle that is on may be turned off, leaving none on.</summary>
    public bool AllowSwitchOff { get => _allowSwitchOff; set => _allowSwitchOff = value; }

    /// <summary>The active toggles of the group, in the order they joined.</summary>
    public IReadOnlyList<Toggle> Toggles => _toggles;

    /// <summary>Turns every other toggle of the group off, notifying their listeners when asked.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        if (!_toggles.Contains(toggle))
            throw new ArgumentException($"Toggle \"{toggle.name}\" is not in group \"{name}\"", nameof(toggle));
        // PERF: index loop from the end; a listener may switch toggles off, which takes them out of the list
        for (int i = _toggles.Count - 1; i >= 0; i--)
        {
            if (i >= _toggles.Count) continue;
            var t = _toggles[i];
            if (t != toggle) t.ForceOff(sendCallback);
        }
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles) if (t.IsOn) return true;
        return false;
    }

    internal bool AnyOtherToggleOn(Toggle except)
    {
        foreach (var t in _toggles) if (t != except && t.IsOn) return true;
        return false;
    }

    /// <summary>The first toggle that is on, or none.</summary>
    public Toggle? GetFirstActiveToggle()
    {
        foreach (var t in _toggles) if (t.IsOn) return t;
        return null;
    }

    /// <summary>Adds the toggles that are on to <paramref name="results"/>.</summary>
    public void GetActiveToggles(List<Toggle> results)
    {
        foreach (var t in _toggles) if (t.IsOn) results.Add(t);
    }

    /// <summary>Turns every toggle off, even when the group does not allow switching off.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        for (int i = _toggles.Count - 1; i >= 0; i--)
            if (i < _toggles.Count) _toggles[i].ForceOff(sendCallback);
    }

    /// <summary>
    /// Restores the group's rules: with switching off not allowed and none on, the first toggle is turned
    /// on; with more than one on, all but the first are turned off.
    /// </summary>
    public void EnsureValidState()
    {
        if (!_allowSwitchOff && !AnyTogglesOn() && _toggles.Count > 0)
        {
            _toggles[0].IsOn = true;
            return;
        }
        var first = GetFirstActiveToggle();
        if (first != null) NotifyToggleOn(first);
    }

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    protected internal override void OnFirstStep() => EnsureValidState();
}
