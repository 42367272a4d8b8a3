namespace Bastionfall.Engine;

/// <summary>One authored call of a wired event: a method with no parameters on a target.</summary>
public sealed class WiredCall
{
    public EngineObject target;
    public string method = "";
}

/// <summary>
/// An event wired in scene data (a list of calls on target objects) plus listeners added at run
/// time. Copies carry the wired calls with their targets mapped, never the run-time listeners.
/// </summary>
public sealed class WiredEvent
{
    public List<WiredCall> calls = new();
    Action m_Listeners;

    public void AddListener(Action listener) => m_Listeners += listener;

    public void RemoveListener(Action listener) => m_Listeners -= listener;

    public void RemoveAllListeners() => m_Listeners = null;

    public void Invoke()
    {
        foreach (var call in calls)
        {
            if (!EngineObject.IsAlive(call.target) || string.IsNullOrEmpty(call.method))
                continue;
            var m = call.target.GetType().GetMethod(call.method, Type.EmptyTypes);
            if (m is null)
            {
                Log.Warning($"Wired call '{call.method}' not found on {call.target}.");
                continue;
            }
            m.Invoke(call.target, null);
        }
        m_Listeners?.Invoke();
    }
}

/// <summary>A wired event that hands one argument to its run-time listeners.</summary>
public sealed class WiredEvent<T>
{
    public List<WiredCall> calls = new();
    Action<T> m_Listeners;

    public void AddListener(Action<T> listener) => m_Listeners += listener;

    public void RemoveListener(Action<T> listener) => m_Listeners -= listener;

    public void Invoke(T value)
    {
        foreach (var call in calls)
        {
            if (!EngineObject.IsAlive(call.target) || string.IsNullOrEmpty(call.method))
                continue;
            var m = call.target.GetType().GetMethod(call.method, new[] { typeof(T) });
            if (m is not null)
                m.Invoke(call.target, new object[] { value });
            else
                call.target.GetType().GetMethod(call.method, Type.EmptyTypes)?.Invoke(call.target, null);
        }
        m_Listeners?.Invoke(value);
    }
}
