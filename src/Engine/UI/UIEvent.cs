namespace DuskHouse.Engine.UI;

/// <summary>
/// A call written in a content file: a method of the components of <see cref="Target"/> by name, with a fixed
/// text argument, or with the widget's new value when <see cref="PassValue"/> is set.
/// </summary>
public sealed class UICall : IContentChecked
{
    public SceneObject? Target;
    public string Method = "";
    public string? Argument;
    public bool PassValue;

    // a call that could never reach its method is a typo: say so when the file loads, not at the first click
    void IContentChecked.CheckContent(ContentCheck check)
    {
        if (Target == null)
            throw check.Fail("a call needs a target object");
        if (string.IsNullOrWhiteSpace(Method))
            throw check.Fail("a call needs a method name");
        var method = NamedCalls.FindReceiver(Target, Method)
            ?? throw check.Fail($"'{Target.Name}' has no method '{Method}'{NameSuggestion.Hint(Method, NamedCalls.MethodNames(Target))}", nameof(Method));
        var parameters = method.GetParameters();
        if (Argument != null && !PassValue && parameters.Length == 1 && !parameters[0].ParameterType.IsAssignableFrom(typeof(string)))
            throw check.Fail($"{Method} takes a {parameters[0].ParameterType.Name}, not the text '{Argument}'", nameof(Argument));
        if (PassValue)
        {
            // the calls for the values widgets pass (a slider's, a toggle's, a dropdown's) are made now, not at the
            // first change in play
            NamedCalls.PrepareValue<float>(Target, Method);
            NamedCalls.PrepareValue<bool>(Target, Method);
            NamedCalls.PrepareValue<int>(Target, Method);
        }
    }

    /// <summary>Makes the call for an event that carries no value: one that asks for the value gets none.</summary>
    internal void Invoke()
    {
        if (Target == null || Method.Length == 0)
            return;
        NamedCalls.Send(Target, Method, PassValue ? null : Argument, requireReceiver: true);
    }

    /// <summary>As <see cref="Invoke"/> with a widget's new value, passed unboxed (a slider dragged sends one a frame).</summary>
    internal void InvokeWith<T>(T value)
    {
        if (PassValue && Target != null && Method.Length > 0)
            NamedCalls.SendValue(Target, Method, value, requireReceiver: true);
        else
            Invoke();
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
            Calls[i].Invoke();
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
        for (int i = 0; i < Calls.Count; i++)
            Calls[i].InvokeWith(value);
        for (int i = 0; i < listeners.Count; i++)
        {
            var l = listeners[i];
            l(value);
            if (i < listeners.Count && !ReferenceEquals(listeners[i], l))
                i--;
        }
    }
}
