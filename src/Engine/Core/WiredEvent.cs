using System.Reflection;

namespace Bastionfall.Engine;

/// <summary>One authored call of a wired event: a method with no parameters on a target.</summary>
public sealed class WiredCall
{
    public EngineObject target;
    public string method = "";

    // PERF: what the call was last resolved to, kept while its target and method stay the same,
    // so raising a wired event (a hit sound on every hit) looks nothing up and allocates nothing.
    EngineObject m_BoundTarget;
    string m_BoundMethod;
    Type m_BoundArgument;
    MethodInfo m_Method;
    bool m_MethodTakesArgument;
    Delegate m_Invoker;

    /// <summary>
    /// Resolves the call for an event that hands over <paramref name="argument"/> (null for none):
    /// a public method taking it, or failing that one with no parameters; null when neither exists.
    /// </summary>
    internal MethodInfo Bind(Type argument, out bool takesArgument, out Delegate invoker)
    {
        if (!ReferenceEquals(m_BoundTarget, target) || !ReferenceEquals(m_BoundMethod, method) ||
            m_BoundArgument != argument)
        {
            var type = target.GetType();
            MethodInfo found = null;
            var withArgument = false;
            if (argument is not null)
            {
                found = type.GetMethod(method, new[] { argument });
                withArgument = found is not null;
            }
            found ??= type.GetMethod(method, Type.EmptyTypes);
            m_Method = found;
            m_MethodTakesArgument = withArgument;
            m_Invoker = found is null ? null : MakeInvoker(found, withArgument ? argument : null);
            m_BoundTarget = target;
            m_BoundMethod = method;
            m_BoundArgument = argument;
        }
        takesArgument = m_MethodTakesArgument;
        invoker = m_Invoker;
        return m_Method;
    }

    /// <summary>Resolves every call of an event that hands over <paramref name="argument"/> that has a live target and a method name.</summary>
    internal static void BindAll(List<WiredCall> calls, Type argument)
    {
        foreach (var call in calls)
        {
            if (EngineObject.IsAlive(call.target) && !string.IsNullOrEmpty(call.method))
                call.Bind(argument, out _, out _);
        }
    }

    /// <summary>A direct delegate for the method, or null when its shape needs reflection (a return value, boxing).</summary>
    Delegate MakeInvoker(MethodInfo m, Type argument)
    {
        if (m.ReturnType != typeof(void))
            return null;
        var shape = argument is null ? typeof(Action) : typeof(Action<>).MakeGenericType(argument);
        try
        {
            return m.IsStatic ? m.CreateDelegate(shape) : m.CreateDelegate(shape, target);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }
}

/// <summary>A wired event whose calls a copy resolves as it is made.</summary>
internal interface IWiredEvent
{
    /// <summary>
    /// Resolves every call now. PERF: a pooled copy is made before play; left to its first raise,
    /// a copy first used in the thick of a fight would look its calls up (and allocate) then.
    /// </summary>
    void BindCalls();
}

/// <summary>
/// An event wired in scene data (a list of calls on target objects) plus listeners added at run
/// time. Copies carry the wired calls with their targets mapped, never the run-time listeners.
/// </summary>
public sealed class WiredEvent : IWiredEvent
{
    public List<WiredCall> calls = new();
    Action m_Listeners;

    void IWiredEvent.BindCalls() => WiredCall.BindAll(calls, null);

    public void AddListener(Action listener) => m_Listeners += listener;

    public void RemoveListener(Action listener) => m_Listeners -= listener;

    public void RemoveAllListeners() => m_Listeners = null;

    public void Invoke()
    {
        foreach (var call in calls)
        {
            if (!EngineObject.IsAlive(call.target) || string.IsNullOrEmpty(call.method))
                continue;
            var m = call.Bind(null, out _, out var invoker);
            if (m is null)
            {
                Log.Warning($"Wired call '{call.method}' not found on {call.target}.");
                continue;
            }
            if (invoker is Action action)
                WiredInvoke.Run(action);
            else
                m.Invoke(call.target, null);
        }
        m_Listeners?.Invoke();
    }
}

/// <summary>A wired event that hands one argument to its run-time listeners.</summary>
public sealed class WiredEvent<T> : IWiredEvent
{
    public List<WiredCall> calls = new();
    Action<T> m_Listeners;

    void IWiredEvent.BindCalls() => WiredCall.BindAll(calls, typeof(T));

    public void AddListener(Action<T> listener) => m_Listeners += listener;

    public void RemoveListener(Action<T> listener) => m_Listeners -= listener;

    public void Invoke(T value)
    {
        foreach (var call in calls)
        {
            if (!EngineObject.IsAlive(call.target) || string.IsNullOrEmpty(call.method))
                continue;
            // A method taking the value, or else one taking nothing; neither is not an error here.
            var m = call.Bind(typeof(T), out var takesArgument, out var invoker);
            if (m is null)
                continue;
            if (takesArgument)
            {
                if (invoker is Action<T> withValue)
                    WiredInvoke.Run(withValue, value);
                else
                    m.Invoke(call.target, new object[] { value });
            }
            else if (invoker is Action plain)
            {
                WiredInvoke.Run(plain);
            }
            else
            {
                m.Invoke(call.target, null);
            }
        }
        m_Listeners?.Invoke(value);
    }
}

/// <summary>Runs a resolved wired call as reflection would, so a failure reaches callers looking the same.</summary>
internal static class WiredInvoke
{
    public static void Run(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            throw new TargetInvocationException(e);
        }
    }

    public static void Run<T>(Action<T> call, T value)
    {
        try
        {
            call(value);
        }
        catch (Exception e)
        {
            throw new TargetInvocationException(e);
        }
    }
}
