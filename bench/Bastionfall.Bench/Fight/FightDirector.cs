using Bastionfall.Engine;
using Core.Utilities;
using TowerDefense.Agents;
using TowerDefense.Level;
using TowerDefense.Nodes;

namespace Bastionfall.Bench.Fight;

/// <summary>
/// An endless wave: keeps the level's enemy count at <see cref="enemies"/> by taking copies from
/// the pool and bringing them into play at the lanes' start nodes in turn, as a wave does, at most
/// one per lane every <see cref="framesBetweenSpawns"/> frames.
/// </summary>
public sealed class FightDirector : Behaviour
{
    public SceneObject enemyTemplate;
    public Node[] startNodes = Array.Empty<Node>();
    public int enemies;
    public int framesBetweenSpawns = 4;

    int m_Lane;
    int m_Frame;

    /// <summary>Enemies brought into play so far.</summary>
    public int spawned { get; private set; }

    protected internal override void OnFrame()
    {
        base.OnFrame();
        if (++m_Frame < framesBetweenSpawns)
            return;
        m_Frame = 0;
        var level = LevelManager.instance;
        for (var i = 0; i < startNodes.Length && level.numberOfEnemies < enemies; i++)
        {
            Spawn(startNodes[m_Lane]);
            m_Lane = (m_Lane + 1) % startNodes.Length;
        }
    }

    void Spawn(Node node)
    {
        var agent = Poolable.TryGetPoolable<Agent>(enemyTemplate);
        // A teleport for the collision world: the agent must not sweep from the pool to the node.
        agent.GetComponent<Body>().position = node.GetRandomPointInNodeArea();
        agent.Initialize();
        agent.SetNode(node);
        agent.transform.rotation = node.transform.rotation;
        spawned++;
    }
}
