namespace Tarnhollow.Engine;

/// <summary>A list of listeners a control calls with a value, in the order they were added.</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> listeners = [];

    public int Count => listeners.Count;
    public void AddListener(Action<T> listener) => listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        for (var i = 0; i < listeners.Count; i++) listeners[i](value);
    }
}
