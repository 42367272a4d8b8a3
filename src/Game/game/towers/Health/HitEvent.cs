using Bastionfall.Engine;

namespace Core.Health;

/// <summary>A wired event that hands a <see cref="HitInfo"/> to its calls and listeners.</summary>
public class HitEvent
{
    [Authored] WiredEvent<HitInfo> m_Event = new();

    /// <summary>The calls wired in scene data.</summary>
    public List<WiredCall> calls => m_Event.calls;

    public void AddListener(Action<HitInfo> listener) => m_Event.AddListener(listener);

    public void RemoveListener(Action<HitInfo> listener) => m_Event.RemoveListener(listener);

    public void Invoke(HitInfo info) => m_Event.Invoke(info);
}
