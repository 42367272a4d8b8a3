using System.Diagnostics;
using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Navigation;

namespace Bastionfall.Bench.Navigation;

/// <summary>
/// A 200×200-cell field (100×100 units) with ponds, agents on the west half heading east, and a
/// wall that closes the field along x = 50 when switched on (and a 2×2 block at its middle).
/// </summary>
internal sealed class NavBenchField : IDisposable
{
    const float k_Frame = 1f / 60f;

    readonly World m_World;
    readonly NavAgent[] m_Agents;
    readonly Vector3[] m_Goals;
    readonly Vector3[] m_Homes;
    readonly NavObstacle m_Wall;
    readonly NavObstacle m_Block;
    readonly Stopwatch m_Watch = new();

    public NavigationWorld nav { get; }

    /// <summary>Longest single frame seen while waiting for plans, in ticks of <see cref="Stopwatch"/>.</summary>
    public long worstFrameTicks;

    /// <summary>Longest first frame after a change (it also labels the grid again).</summary>
    public long worstFirstFrameTicks;

    public long framesTimed;
    public long ticksTimed;

    public NavBenchField(int agentCount, bool walking)
    {
        Log.writeToConsole = false;
        m_World = new World(7);
        m_World.scenes.NewEmptyScene("Bench");
        nav = NavigationWorld.Of(m_World);
        var ground = new NavGridDescription { cellSize = 0.5f, agentRadius = 0.4f }
            .AddRectangle(Vector2.Zero, new Vector2(100f, 100f));
        for (var i = 0; i < 6; i++)
        {
            // Ponds on both sides of the wall line, so paths have to bend.
            var x = i % 2 == 0 ? 22f : 68f;
            var z = 12f + 30f * (i / 2);
            ground.CutRectangle(new Vector2(x, z), new Vector2(x + 10f, z + 8f));
        }
        nav.Build(ground);

        var wallObj = new SceneObject("Wall");
        wallObj.SetActive(false);
        wallObj.transform.position = new Vector3(50f, 0f, 50f);
        m_Wall = wallObj.AddComponent<NavObstacle>();
        m_Wall.size = new Vector3(1f, 2f, 102f);
        m_Wall.enabled = false;
        wallObj.SetActive(true);

        var blockObj = new SceneObject("Block");
        blockObj.SetActive(false);
        blockObj.transform.position = new Vector3(50f, 0f, 50f);
        m_Block = blockObj.AddComponent<NavObstacle>();
        m_Block.size = new Vector3(2f, 2f, 2f);
        m_Block.enabled = false;
        blockObj.SetActive(true);

        var rng = new Random(11);
        m_Agents = new NavAgent[agentCount];
        m_Goals = new Vector3[agentCount];
        m_Homes = new Vector3[agentCount];
        for (var i = 0; i < agentCount; i++)
        {
            m_Homes[i] = Sample(new Vector3(2f + 38f * rng.NextSingle(), 0f, 2f + 96f * rng.NextSingle()));
            m_Goals[i] = Sample(new Vector3(60f + 38f * rng.NextSingle(), 0f, 2f + 96f * rng.NextSingle()));
            var obj = new SceneObject("Walker");
            obj.transform.position = m_Homes[i];
            var a = obj.AddComponent<NavAgent>();
            a.speed = 3.5f;
            a.isStopped = !walking;
            a.SetDestination(m_Goals[i]);
            m_Agents[i] = a;
        }
        Settle();
    }

    Vector3 Sample(Vector3 p)
    {
        nav.SamplePosition(p, out var hit, 20f, NavAreas.k_All);
        return hit.position;
    }

    /// <summary>One frame; walking agents that used up their path head back the other way. Returns the world frame's ticks.</summary>
    public long Frame()
    {
        var start = Stopwatch.GetTimestamp();
        m_World.Frame(k_Frame);
        var ticks = Stopwatch.GetTimestamp() - start;
        for (var i = 0; i < m_Agents.Length; i++)
        {
            var a = m_Agents[i];
            if (a.hasPath || a.pathPending)
                continue;
            (m_Goals[i], m_Homes[i]) = (m_Homes[i], m_Goals[i]);
            a.SetDestination(m_Goals[i]);
        }
        return ticks;
    }

    public void ToggleWall() => m_Wall.enabled = !m_Wall.enabled;

    /// <summary>A tower-sized block in the middle of the field, where many paths cross.</summary>
    public void ToggleBlock() => m_Block.enabled = !m_Block.enabled;

    public int agentCount => m_Agents.Length;

    /// <summary>Frames until no agent waits for a path; each is timed.</summary>
    public int Settle()
    {
        var frames = 0;
        do
        {
            m_Watch.Restart();
            m_World.Frame(k_Frame);
            var ticks = m_Watch.ElapsedTicks;
            ticksTimed += ticks;
            framesTimed++;
            if (ticks > worstFrameTicks)
                worstFrameTicks = ticks;
            if (frames == 0 && ticks > worstFirstFrameTicks)
                worstFirstFrameTicks = ticks;
            frames++;
        } while (nav.pendingCount > 0 && frames < 100_000);
        return frames;
    }

    public void ResetTimes()
    {
        worstFrameTicks = 0;
        worstFirstFrameTicks = 0;
        framesTimed = 0;
        ticksTimed = 0;
    }

    public static double Microseconds(long ticks) => ticks * 1e6 / Stopwatch.Frequency;

    public void Dispose() => m_World.Dispose();
}
