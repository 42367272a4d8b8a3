using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Core.Health;

namespace Bastionfall.Content.Templates;

/// <summary>
/// Tints the lit shapes of a damageable's look towards white for a moment each time it is hurt,
/// so a player sees which enemy in a crowd the shots land on. Look only: it reads the health
/// record and changes nothing but colours.
/// </summary>
public sealed class HitFlash : Behaviour
{
    /// <summary>Game seconds a flash lasts.</summary>
    public const float k_Duration = 0.12f;

    /// <summary>How far towards white a flashed shape goes.</summary>
    public const float k_Strength = 0.6f;

    public DamageableBehaviour damageableBehaviour;

    ShapeRenderer[] m_Renderers;
    bool[] m_HadOverride;
    Color[] m_Colours;
    Damageable m_Listening;
    Action<HealthChangeInfo> m_OnDamaged;
    float m_Left;
    bool m_Tinted;
    MissedFrames m_Missed;

    /// <summary>True while the look is tinted.</summary>
    public bool flashing => m_Tinted;

    protected override void OnCreate()
    {
        base.OnCreate();
        var all = new List<ShapeRenderer>();
        GetComponentsInChildren(all, includeInactive: true);
        all.RemoveAll(static r => r.unlit);
        m_Renderers = all.ToArray();
        m_HadOverride = new bool[m_Renderers.Length];
        m_Colours = new Color[m_Renderers.Length];
        m_OnDamaged = OnDamaged;
        // A crowd of enemies mostly not flashing: their frame steps sleep until a hit.
        frameStepIdle = true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        m_Listening = damageableBehaviour?.configuration;
        if (m_Listening is not null)
            m_Listening.damaged += m_OnDamaged;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (m_Listening is not null)
            m_Listening.damaged -= m_OnDamaged;
        m_Listening = null;
        // A pooled enemy comes back in its own colours.
        EndFlash();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (m_Left <= 0f)
            return;
        // Counts down the frames slept through one by one, as if it had been stepped in each.
        var ended = false;
        while (!ended && m_Missed.Next(out var dt))
        {
            m_Left -= dt;
            ended = m_Left <= 0f;
        }
        m_Missed.SkipToNow();
        if (ended)
        {
            EndFlash();
            return;
        }
        // PERF: hundreds of enemies flash at once in a busy field, each with nothing to do until its
        // flash is over. It wakes a little early, by far more than the float rounding of the frames'
        // sum, so the catching up ends the flash on the very frame a step run each frame would.
        var early = m_Left * 1e-3f + 1e-4f;
        if (m_Left > early)
            SleepFrameStepUntil(Clock.timeAsDouble + (m_Left - early));
    }

    void OnDamaged(HealthChangeInfo info)
    {
        if (!m_Tinted)
        {
            for (var i = 0; i < m_Renderers.Length; i++)
            {
                var r = m_Renderers[i];
                m_HadOverride[i] = r.overrideColor;
                m_Colours[i] = r.colorOverride;
                r.SetColor(Color.Lerp(r.color, Color.white, k_Strength));
            }
            m_Tinted = true;
        }
        m_Left = k_Duration;
        // The next step counts from its own frame, as the countdown then starts afresh.
        m_Missed.Reset();
        frameStepIdle = false;
    }

    void EndFlash()
    {
        m_Left = 0f;
        frameStepIdle = true;
        if (!m_Tinted)
            return;
        for (var i = 0; i < m_Renderers.Length; i++)
        {
            var r = m_Renderers[i];
            r.overrideColor = m_HadOverride[i];
            r.colorOverride = m_Colours[i];
        }
        m_Tinted = false;
    }
}
