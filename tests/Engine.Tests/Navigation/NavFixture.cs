using System.Numerics;
using Bastionfall.Engine.Navigation;

namespace Bastionfall.Engine.Tests.Navigation;

/// <summary>Small grids and agents for the navigation tests.</summary>
internal static class NavFixture
{
    /// <summary>An open field from (0, 0) to (<paramref name="sizeX"/>, <paramref name="sizeZ"/>), with whatever <paramref name="shape"/> adds.</summary>
    public static NavigationWorld Field(World world, float sizeX = 20f, float sizeZ = 20f, float cellSize = 0.5f,
        float radius = 0f, Action<NavGridDescription> shape = null)
    {
        var d = new NavGridDescription { cellSize = cellSize, agentRadius = radius }
            .AddRectangle(Vector2.Zero, new Vector2(sizeX, sizeZ));
        shape?.Invoke(d);
        var nav = NavigationWorld.Of(world);
        nav.Build(d);
        return nav;
    }

    public static NavAgent Agent(Vector3 at, float speed = 4f)
    {
        var obj = new SceneObject("Walker");
        obj.transform.position = at;
        var a = obj.AddComponent<NavAgent>();
        a.speed = speed;
        a.acceleration = 50f;
        return a;
    }

    public static NavObstacle Obstacle(Vector3 centre, Vector3 size)
    {
        // Sized before it is switched on, as a template's would be.
        var obj = new SceneObject("Block");
        obj.SetActive(false);
        obj.transform.position = centre;
        var o = obj.AddComponent<NavObstacle>();
        o.size = size;
        obj.SetActive(true);
        return o;
    }

    public static Vector3 V(float x, float z) => new(x, 0f, z);

    public static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>True when every segment of the path stays on cells the mask may walk.</summary>
    public static bool SegmentsClear(NavigationWorld nav, NavPath path, int mask = NavAreas.k_All)
    {
        for (var i = 1; i < path.cornerCount; i++)
        {
            if (nav.Raycast(path[i - 1], path[i], mask, out _))
                return false;
        }
        return true;
    }

    /// <summary>Steps until <paramref name="done"/> holds or <paramref name="seconds"/> pass; true when it held.</summary>
    public static bool StepUntil(TestWorld t, Func<bool> done, float seconds)
    {
        var end = t.world.time.time + seconds;
        while (t.world.time.time < end)
        {
            t.Step();
            if (done())
                return true;
        }
        return false;
    }
}
