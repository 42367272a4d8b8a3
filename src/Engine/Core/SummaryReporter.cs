namespace Bastionfall.Engine;

/// <summary>
/// A behaviour that adds its values to the run's summary line while it is enabled: it joins its
/// world's <see cref="RunSummary.contributors"/> on enable and leaves on disable.
/// </summary>
public abstract class SummaryReporter : Behaviour
{
    Action<RunSummary> m_Report;
    RunSummary m_Joined;

    /// <summary>Sets this behaviour's values; called each time the summary is written.</summary>
    protected abstract void Report(RunSummary summary);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        m_Report ??= Report;
        m_Joined = World.current.summary;
        m_Joined.contributors += m_Report;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (m_Joined is null)
            return;
        m_Joined.contributors -= m_Report;
        m_Joined = null;
    }
}
