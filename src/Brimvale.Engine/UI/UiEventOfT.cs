namespace Brimvale.Engine.UI;

/// <summary>
/// An interface event carrying a value (a toggle's new state, a scroll view's position), with listeners
/// added and removed at run time. Listeners run in the order added; copying an object does not copy them.
/// </summary>
public sealed class UiEvent<T>
{
    private Action<T>? _listeners;

    public int ListenerCount => _listeners?.GetInvocationList().Length ?? 0;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners += listener;
    }

    /// <summary>Removes the last-added copy of <paramref name="listener"/>; nothing when it is not there.</summary>
    public void RemoveListener(Action<T> listener) => _listeners -= listener;

    public void RemoveAllListeners() => _listeners = null;

    public void Invoke(T value) => _listeners?.Invoke(value);
}
