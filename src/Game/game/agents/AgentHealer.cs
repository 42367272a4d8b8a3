using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;

namespace TowerDefense.Agents;

/// <summary>
/// Restores the health of the agents of its own side near it: every <see cref="healInterval"/>
/// seconds of game time while its agent is in play, each living agent within
/// <see cref="healRadius"/> (not itself) that is hurt gets <see cref="healAmount"/> back, up to its
/// maximum. A pulse that heals someone plays <see cref="healPulse"/>.
/// </summary>
public class AgentHealer : Behaviour
{
    const int k_MaxColliders = 64;

    public float healRadius = 3.5f;
    public float healAmount = 8f;
    public float healInterval = 1.5f;

    /// <summary>Layers searched for the agents it heals.</summary>
    public int mask = Layers.AllMask;

    /// <summary>Played where the healer stands when a pulse heals someone; optional.</summary>
    public ParticleSystem healPulse;

    Agent m_Agent;
    float m_Elapsed;

    // PERF: one buffer for every healer; agents past the 64th in reach wait for the next pulse.
    static readonly Collider[] s_Near = new Collider[k_MaxColliders];

    /// <summary>Health given back since the agent last came into play.</summary>
    public float healed { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        m_Agent = GetComponent<Agent>() ??
                  throw new InvalidOperationException($"The healer on '{name}' needs an Agent on the same object.");
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // A pooled healer starts each life with a full wait, not its last life's.
        m_Elapsed = 0f;
        healed = 0f;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (m_Agent.isDead)
            return;
        m_Elapsed += Clock.deltaTime;
        if (m_Elapsed < healInterval)
            return;
        m_Elapsed -= healInterval;
        if (Pulse() && healPulse is not null)
            healPulse.Play();
    }

    /// <summary>Heals every hurt agent of its side in reach once; true when anyone was healed.</summary>
    public bool Pulse()
    {
        var count = Physics.OverlapSphere(transform.position, healRadius, s_Near, mask);
        var side = m_Agent.configuration.alignmentProvider;
        var any = false;
        for (var i = 0; i < count; i++)
        {
            var other = s_Near[i].sceneObject.GetComponent<Agent>();
            if (other is null || other == m_Agent || other.isDead || other.configuration.isAtMaxHealth ||
                other.configuration.alignmentProvider != side)
                continue;
            var change = other.configuration.IncreaseHealth(healAmount);
            healed += change.absHealthDifference;
            any = true;
        }
        // Let go of the colliders so an old level's objects are not held by the shared buffer.
        Array.Clear(s_Near, 0, count);
        return any;
    }
}
