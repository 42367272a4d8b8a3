using Bastionfall.Engine;
using TowerDefense.Agents;
using TowerDefense.Targetting;

namespace Bastionfall.Content.Templates.Enemies;

/// <summary>
/// Keeps an attacking agent's tower sensor switched off while it has no use for it: the sensor
/// only matters once towers block the way (or while it still tracks a tower), and a crowd of
/// agents each dragging a sphere trigger through the collision world costs more than anything
/// else they do. Off only with nothing in range, so no tower is ever left listed without its exit.
/// </summary>
public sealed class TowerSensorSwitch : Behaviour
{
    public Collider sensor;

    public Targetter targetter;

    Agent m_Agent;
    Action m_OnAgentChanged;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_Agent = GetComponent<Agent>() ??
                  throw new InvalidOperationException($"The tower sensor switch on '{name}' needs an Agent on the same object.");
        m_OnAgentChanged = OnAgentChanged;
        m_Agent.mayHaveChanged += m_OnAgentChanged;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (IsAlive(m_Agent))
            m_Agent.mayHaveChanged -= m_OnAgentChanged;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        frameStepIdle = false;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        var needed = m_Agent.state == Agent.State.Attacking || m_Agent.isPathBlocked ||
                     targetter.GetAllTargets().Count > 0 || targetter.GetTarget() is not null;
        if (sensor.enabled != needed)
            sensor.enabled = needed;
        // PERF: with the sensor off nothing can enter the targetter, so only the agent's way
        // getting blocked can make it needed again; sleep until the agent says so.
        if (!needed)
            frameStepIdle = true;
    }

    void OnAgentChanged() => frameStepIdle = false;
}
