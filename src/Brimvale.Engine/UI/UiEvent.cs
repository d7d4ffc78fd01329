namespace Brimvale.Engine.UI;

/// <summary>
/// An interface event with listeners added and removed at run time (a button's click). Listeners run in
/// the order added; one added or removed while the event runs takes effect from the next run. Copying an
/// object does not copy its listeners.
/// </summary>
public sealed class UiEvent
{
    private Action? _listeners;

    /// <summary>Number of listeners (one added twice counts twice).</summary>
    public int ListenerCount => _listeners?.GetInvocationList().Length ?? 0;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners += listener;
    }

    /// <summary>Removes the last-added copy of <paramref name="listener"/>; nothing when it is not there.</summary>
    public void RemoveListener(Action listener) => _listeners -= listener;

    public void RemoveAllListeners() => _listeners = null;

    /// <summary>Calls every listener.</summary>
    public void Invoke() => _listeners?.Invoke();
}
