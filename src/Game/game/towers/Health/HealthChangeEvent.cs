using Bastionfall.Engine;

namespace Core.Health;

/// <summary>A wired event that hands a <see cref="HealthChangeInfo"/> to its calls and listeners.</summary>
public class HealthChangeEvent
{
    [Authored] WiredEvent<HealthChangeInfo> m_Event = new();

    /// <summary>The calls wired in scene data.</summary>
    public List<WiredCall> calls => m_Event.calls;

    public void AddListener(Action<HealthChangeInfo> listener) => m_Event.AddListener(listener);

    public void RemoveListener(Action<HealthChangeInfo> listener) => m_Event.RemoveListener(listener);

    public void Invoke(HealthChangeInfo info) => m_Event.Invoke(info);
}
