using Bastionfall.Engine;

namespace Core.Input;

/// <summary>
/// Keeps one input scheme of its object enabled: the default at start, then whichever disabled
/// scheme the player starts using (at most one switch a frame).
/// </summary>
public class InputSchemeSwitcher : Behaviour
{
    protected readonly List<InputScheme> m_InputSchemes = new();
    protected InputScheme m_DefaultScheme;
    protected InputScheme m_CurrentScheme;

    public InputScheme currentScheme => m_CurrentScheme;

    protected override void OnCreate()
    {
        base.OnCreate();
        GetComponents(m_InputSchemes);
        foreach (var scheme in m_InputSchemes)
        {
            scheme.Deactivate(null);
            if (m_DefaultScheme is null && scheme.isDefault)
                m_DefaultScheme = scheme;
        }
        if (m_DefaultScheme is null)
        {
            Log.Error("[InputSchemeSwitcher] Default scheme not set.");
            return;
        }
        m_DefaultScheme.Activate(null);
        m_CurrentScheme = m_DefaultScheme;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (m_CurrentScheme is null)
            return;
        foreach (var scheme in m_InputSchemes)
        {
            if (scheme.enabled || !scheme.shouldActivate)
                continue;
            m_CurrentScheme.Deactivate(scheme);
            scheme.Activate(m_CurrentScheme);
            m_CurrentScheme = scheme;
            break;
        }
    }
}
