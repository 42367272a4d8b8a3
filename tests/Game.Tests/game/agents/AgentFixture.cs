using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Navigation;
using Core.Health;
using Core.Utilities;
using TowerDefense.Agents;
using TowerDefense.MeshCreator;
using TowerDefense.Nodes;

namespace Bastionfall.Game.Tests.Game.Agents;

/// <summary>Ground, path nodes and agent templates for walking scenes.</summary>
public static class AgentFixture
{
    /// <summary>Flat walkable ground from (−20, −20) to (20, 20) at height 0.</summary>
    public static void Ground() =>
        NavigationWorld.Of(World.current).Build(new NavGridDescription { cellSize = 0.5f, agentRadius = 0.3f }
            .AddRectangle(new Vector2(-20f, -20f), new Vector2(20f, 20f)));

    /// <summary>
    /// A node with a box trigger of <paramref name="size"/> at <paramref name="at"/>, and a fixed
    /// selector onto <paramref name="next"/> when there are any. Built inactive, so the caller can
    /// finish it; <see cref="Activate"/> switches it on.
    /// </summary>
    public static Node Node(string name, Vector3 at, float size = 2f, params Node[] next)
    {
        var obj = new SceneObject(name);
        obj.transform.position = at;
        obj.SetActive(false);
        var box = obj.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(size, 2f, size);
        box.centre = new Vector3(0f, 1f, 0f);
        var node = obj.AddComponent<Node>();
        if (next.Length > 0)
            obj.AddComponent<FixedNodeSelector>().linkedNodes = next.ToList();
        return node;
    }

    public static Node Activate(this Node node)
    {
        node.sceneObject.SetActive(true);
        return node;
    }

    /// <summary>Gives the node a square area of half-width <paramref name="half"/> around it.</summary>
    public static AreaMeshCreator Area(this Node node, float half)
    {
        var area = node.sceneObject.AddComponent<AreaMeshCreator>();
        var c = node.transform.position;
        area.SetOutline(new[]
        {
            c + new Vector3(-half, 0f, -half), c + new Vector3(half, 0f, -half),
            c + new Vector3(half, 0f, half), c + new Vector3(-half, 0f, half),
        });
        node.areaMesh = area;
        return area;
    }

    /// <summary>
    /// An agent template: navigation, an agent of <paramref name="kind"/> (attacking when not given),
    /// a small ball collider on a kinematic body.
    /// </summary>
    public static SceneObject Template(float health = 10f, float speed = 6f, bool poolable = false,
        int capacity = 2, Type kind = null)
    {
        var t = SceneObject.CreateTemplate("walker");
        var nav = t.AddComponent<NavAgent>();
        nav.speed = speed;
        nav.acceleration = 100f;
        nav.radius = 0.3f;
        var agent = (Agent)t.AddComponent(kind ?? typeof(AttackingAgent));
        agent.configuration = new Damageable { maxHealth = health, startingHealth = health };
        t.AddComponent<SphereCollider>().radius = 0.3f;
        var body = t.AddComponent<Body>();
        body.isKinematic = true;
        body.useGravity = false;
        if (poolable)
            t.AddComponent<Poolable>().initialPoolCapacity = capacity;
        return t;
    }

    /// <summary>What a wave does with one instruction: take a copy, place it in the node and bring it into play.</summary>
    public static Agent Spawn(SceneObject template, Node at)
    {
        var agent = Poolable.TryGetPoolable<Agent>(template);
        agent.GetComponent<Body>().position = at.GetRandomPointInNodeArea();
        agent.Initialize();
        agent.SetNode(at);
        agent.transform.rotation = at.transform.rotation;
        return agent;
    }

    /// <summary>A box carving the grid from (x0, z0) to (x1, z1), as a built tower does.</summary>
    public static NavObstacle Wall(float x0, float z0, float x1, float z1)
    {
        var obj = new SceneObject("wall");
        obj.transform.position = new Vector3((x0 + x1) / 2f, 0f, (z0 + z1) / 2f);
        var obstacle = obj.AddComponent<NavObstacle>();
        obstacle.size = new Vector3(x1 - x0, 2f, z1 - z0);
        return obstacle;
    }

    public static bool StepUntil(this GameTestWorld tw, Func<bool> done, float seconds)
    {
        var end = tw.world.time.time + seconds;
        while (tw.world.time.time < end)
        {
            tw.Step();
            if (done())
                return true;
        }
        return done();
    }
}
