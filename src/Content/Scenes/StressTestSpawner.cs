using Bastionfall.Engine;
using Core.Utilities;
using TowerDefense.Agents;
using TowerDefense.Nodes;

namespace Bastionfall.Content.Scenes;

/// <summary>
/// Keeps the field's agents at their number, as endless waves would: the first ones are spread
/// along every lane, later ones enter at a lane's west end, a few a frame, from the pools, placed
/// and brought into play the way a wave spawns them. Each kind is replaced by its own kind, so
/// the mix stays as it began (fast kinds arrive more often; replacing them evenly would fill the
/// field with the slow ones and grow their pool for ever).
/// </summary>
public sealed class StressTestSpawner : Behaviour
{
    const int k_PerFrame = 12;

    Node[][] m_Lanes;
    SceneObject[] m_Types;
    // PERF: each kind's pool, once one has been spawned: what it has out is what is in play, so
    // nothing walks the crowd to count it.
    Pool<Poolable>[] m_Pools;
    int m_PerType;
    int m_Next;
    bool m_Filled;

    public int spawned { get; private set; }

    /// <summary>Run once before the first frame step: what the field must build once the level is created.</summary>
    public Action beforeFirstFrame;

    protected override void OnStart()
    {
        base.OnStart();
        var once = beforeFirstFrame;
        beforeFirstFrame = null;
        once?.Invoke();
    }

    public void Setup(Node[][] lanes, SceneObject[] types, int target)
    {
        m_Lanes = lanes;
        m_Types = types;
        m_PerType = Math.Max(1, target / types.Length);
        m_Pools = new Pool<Poolable>[types.Length];
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        var budget = m_Filled ? k_PerFrame : int.MaxValue;
        for (var type = 0; type < m_Types.Length; type++)
        {
            for (; InPlay(type) < m_PerType && budget > 0; budget--)
            {
                var lane = m_Lanes[m_Next % m_Lanes.Length];
                // The first fill spreads them along the lanes at once, so the field starts in its steady state.
                Spawn(type, lane, m_Filled ? 0 : (m_Next / m_Lanes.Length) % (lane.Length - 1));
            }
        }
        m_Filled = true;
    }

    // An agent leaves play by going back to its pool (a removal or a death).
    int InPlay(int type) => m_Pools[type]?.outCount ?? 0;

    void Spawn(int type, Node[] lane, int waypoint)
    {
        var node = lane[waypoint];
        var agent = Poolable.TryGetPoolable<Agent>(m_Types[type]);
        var pool = agent.GetComponent<Poolable>().pool ??
                   throw new InvalidOperationException("The stress field's enemies must come from pools, and " +
                                                       m_Types[type].name + " has none.");
        m_Pools[type] = pool;
        var point = node.GetRandomPointInNodeArea();
        agent.GetComponent<Body>().position = point;
        agent.Initialize();
        agent.SetNode(node);
        agent.transform.rotation = node.transform.rotation;
        m_Next++;
        spawned++;
    }
}
