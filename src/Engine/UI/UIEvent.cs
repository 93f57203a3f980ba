namespace DuskHouse.Engine.UI;

/// <summary>
/// A call written in a content file: a method of the components of <see cref="Target"/> by name, with a fixed
/// text argument, or with the widget's new value when <see cref="PassValue"/> is set.
/// </summary>
public sealed class UICall
{
    public SceneObject? Target;
    public string Method = "";
    public string? Argument;
    public bool PassValue;

    internal void Invoke(object? value)
    {
        if (Target == null || Method.Length == 0)
            return;
        NamedCalls.Send(Target, Method, PassValue ? value : Argument, requireReceiver: true);
    }
}

/// <summary>Listeners of a widget event: added in code, or listed under "calls" in content.</summary>
public sealed class UIEvent
{
    readonly List<Action> listeners = new(2);

    public List<UICall> Calls = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        for (int i = 0; i < Calls.Count; i++)
            Calls[i].Invoke(null);
        // a listener may remove itself while being called
        for (int i = 0; i < listeners.Count; i++)
        {
            var l = listeners[i];
            l();
            if (i < listeners.Count && !ReferenceEquals(listeners[i], l))
                i--;
        }
    }
}

/// <summary>Listeners of a widget event that carries the new value.</summary>
public sealed class UIEvent<T>
{
    readonly List<Action<T>> listeners = new(2);

    public List<UICall> Calls = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        if (Calls.Count > 0)
        {
            object? boxed = value;
            for (int i = 0; i < Calls.Count; i++)
                Calls[i].Invoke(boxed);
        }
        for (int i = 0; i < listeners.Count; i++)
        {
            var l = listeners[i];
            l(value);
            if (i < listeners.Count && !ReferenceEquals(listeners[i], l))
                i--;
        }
    }
}
