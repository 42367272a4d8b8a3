/*
 * Sets up a timed path-finding trial and measures its outcome. The scene builder lays out a
 * navigation grid, matching visible shapes, a wall that starts switched off and the walkers, then
 * hands wall, walkers and goals to a NavigationTestDirector. The director sends each walker off at
 * start, switches the wall on and off by elapsed game time, and adds path and arrival counts to
 * the run summary. The goal rectangle is shared: it shapes the plaza and also decides which
 * walkers count as arrived.
 */
using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Navigation;
using Bastionfall.Engine.Rendering;

namespace Bastionfall.Content.Scenes;

/// <summary>
/// Twelve agents walk a long field round a rock to a raised plaza. After 5 game seconds a wall
/// closes the field (their paths turn partial and they wait at it); after 15 it opens again and
/// they walk on. The field is long enough that nobody could reach the plaza before the wall
/// closes, and short enough that all are there well before 40 seconds.
/// </summary>
public static class NavigationTestScene
{
    public const string k_Name = "Navigation Test";

    internal const int k_Agents = 12;
    internal const float k_AgentSpeed = 3.5f;
    /// <summary>
    /// Ground rectangles are given as Vector2, whose Y stands for world Z.
    /// </summary>
    internal static readonly Vector2 s_GoalMin = new(-6f, 50f);
    internal static readonly Vector2 s_GoalMax = new(6f, 60f);
    const float k_FieldHalfWidth = 8f;
    const float k_FieldLength = 62f;
    /// <summary>
    /// Chosen together with the speed and the closing time. The front row starts at z = 6 and
    /// covers at most 3.5 * 5 = 17.5 units before the wall closes, reaching 23.5, well short of 34.
    /// </summary>
    const float k_WallZ = 34f;
    const float k_PlazaHeight = 0.25f;

    public static void Build(Scene scene)
    {
        var cameraObj = new SceneObject("Camera");
        cameraObj.transform.position = new Vector3(0f, 30f, -16f);
        cameraObj.transform.LookAt(new Vector3(0f, 0f, 28f));
        cameraObj.AddComponent<Camera>();

        var sun = new SceneObject("Sun");
        sun.transform.rotation = MathUtil.Euler(55f, -25f, 0f);
        sun.AddComponent<DirectionalLight>();

        var grass = new Material("Field", new Color(0.34f, 0.56f, 0.3f));
        var stone = new Material("Stone", new Color(0.62f, 0.6f, 0.56f));
        var plaza = new Material("Plaza", new Color(0.85f, 0.78f, 0.55f));
        var wallMaterial = new Material("Wall", new Color(0.75f, 0.25f, 0.2f));
        var agentMaterial = new Material("Walker", new Color(0.25f, 0.45f, 0.9f));

        // The walkable ground: the field, a rock cut out of it, the plaza at the far end.
        var rock = Octagon(new Vector2(0f, 18f), 2.5f);
        // The agent radius here is the same 0.4 that each NavAgent gets below; keep the two equal
        // so that the grid's clearance fits the walkers.
        var ground = new NavGridDescription { cellSize = 0.5f, agentRadius = 0.4f }
            .AddRectangle(new Vector2(-k_FieldHalfWidth, 0f), new Vector2(k_FieldHalfWidth, k_FieldLength))
            .CutPolygon(rock)
            .AddRectangle(s_GoalMin, s_GoalMax, k_PlazaHeight, 1);
        NavigationWorld.Of(World.current).Build(ground);

        // The slab is 0.2 thick and centred at -0.1, so its top lies at height 0, where the
        // walkers start.
        Shape("Field", PrimitiveShape.Cube, grass, new Vector3(0f, -0.1f, k_FieldLength * 0.5f),
            new Vector3(k_FieldHalfWidth * 2f, 0.2f, k_FieldLength));
        Shape("Rock", PrimitiveShape.Cylinder, stone, new Vector3(0f, 1f, 18f), new Vector3(5f, 2f, 5f));
        // With corners (-6, 50) and (6, 60) the centre is (0, 55) and the size 12 by 10. Centring
        // the block at half its height puts its top at k_PlazaHeight.
        var goalCentre = (s_GoalMin + s_GoalMax) * 0.5f;
        var goalSize = s_GoalMax - s_GoalMin;
        Shape("Plaza", PrimitiveShape.Cube, plaza, new Vector3(goalCentre.X, k_PlazaHeight * 0.5f, goalCentre.Y),
            new Vector3(goalSize.X, k_PlazaHeight, goalSize.Y));

        // Two units wider than the 16-unit field, so it sticks out by 1 on each side and leaves no
        // gap to slip through.
        var wall = Shape("Wall", PrimitiveShape.Cube, wallMaterial, new Vector3(0f, 1f, k_WallZ),
            new Vector3(k_FieldHalfWidth * 2f + 2f, 2f, 1f));
        var wallRenderer = wall.GetComponent<ShapeRenderer>();
        var obstacle = wall.AddComponent<NavObstacle>();
        // Taken from the renderer, so the blocked area and the visible wall cannot differ.
        obstacle.size = wallRenderer.size;
        // Obstacle and renderer both start disabled; the director switches them as a pair.
        obstacle.enabled = false;
        wallRenderer.enabled = false;

        var director = new SceneObject("Director").AddComponent<NavigationTestDirector>();
        director.wall = obstacle;
        director.wallRenderer = wallRenderer;
        for (var i = 0; i < k_Agents; i++)
        {
            // Four columns by three rows. Walker index 5 gets column 1, row 1: it starts at (-1.5,
            // 0, 4) and aims for (-1.5, 0.25, 55.5).
            var column = i % 4;
            var row = i / 4;
            var walker = new SceneObject($"Walker {i + 1}");
            walker.transform.position = new Vector3(-4.5f + 3f * column, 0f, 2f + 2f * row);
            var body = walker.AddComponent<ShapeRenderer>();
            body.shape = PrimitiveShape.Capsule;
            body.material = agentMaterial;
            body.size = new Vector3(0.8f, 1.8f, 0.8f);
            // Half the capsule's height, so its foot and not its middle is at the object's
            // position.
            body.offset = new Vector3(0f, 0.9f, 0f);
            var agent = walker.AddComponent<NavAgent>();
            agent.speed = k_AgentSpeed;
            agent.radius = 0.4f;
            // agents and goals are parallel lists: both must gain one entry per walker, in the
            // same order.
            director.agents.Add(agent);
            // Each walker has its own spot on the plaza so they do not all aim at one point.
            director.goals.Add(new Vector3(-4.5f + 3f * column, k_PlazaHeight, 53f + 2.5f * row));
        }
    }

    static Vector2[] Octagon(Vector2 centre, float radius)
    {
        var points = new Vector2[8];
        for (var i = 0; i < points.Length; i++)
        {
            // The half step puts the first corner at 22.5 degrees, so flat sides face along the
            // axes. The corners lie on the circle, which makes the sides about 2.31 from the
            // centre for a radius of 2.5.
            var a = (i + 0.5f) * FloatMath.Tau / points.Length;
            points[i] = centre + new Vector2(FloatMath.Cos(a), FloatMath.Sin(a)) * radius;
        }
        return points;
    }

    static SceneObject Shape(string name, PrimitiveShape shape, Material material, Vector3 position, Vector3 size)
    {
        var obj = new SceneObject(name);
        obj.transform.position = position;
        var r = obj.AddComponent<ShapeRenderer>();
        r.shape = shape;
        r.material = material;
        r.size = size;
        return obj;
    }
}

/// <summary>Sends the walkers off, closes and opens the wall on time, and reports how they fare.</summary>
public sealed class NavigationTestDirector : SummaryReporter
{
    public const float k_CloseAt = 5f;
    public const float k_OpenAt = 15f;

    public NavObstacle wall;
    public ShapeRenderer wallRenderer;
    public List<NavAgent> agents = new();
    public List<Vector3> goals = new();

    float m_Elapsed;
    bool m_Closed;
    bool m_Opened;

    protected override void OnStart()
    {
        base.OnStart();
        // Pairs by index, so goals must hold at least as many entries as agents.
        for (var i = 0; i < agents.Count; i++)
            agents[i].SetDestination(goals[i]);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        m_Elapsed += Clock.deltaTime;
        // The flags make each switch happen once. The two checks are independent and in time
        // order, so a single frame that jumps past both times closes the wall and then opens it,
        // leaving it open.
        if (!m_Closed && m_Elapsed >= k_CloseAt)
        {
            m_Closed = true;
            SetWall(true);
        }
        if (!m_Opened && m_Elapsed >= k_OpenAt)
        {
            m_Opened = true;
            SetWall(false);
        }
    }

    void SetWall(bool closed)
    {
        wall.enabled = closed;
        wallRenderer.enabled = closed;
    }

    public int CountOnCompletePath() => Count(NavPathStatus.Complete);

    public int CountOnPartialPath() => Count(NavPathStatus.Partial);

    int Count(NavPathStatus status)
    {
        var n = 0;
        foreach (var a in agents)
        {
            // Walkers off the grid are left out whatever their path status, so the complete and
            // partial counts need not add up to the number of walkers.
            if (a.isOnGrid && a.pathStatus == status)
                n++;
        }
        return n;
    }

    public int CountAtGoal()
    {
        var n = 0;
        foreach (var a in agents)
        {
            // Tests only the ground position, borders included: world Z is compared with the
            // rectangle's Y. Height, speed and the walker's own goal play no part.
            var p = a.transform.position;
            if (p.X >= NavigationTestScene.s_GoalMin.X && p.X <= NavigationTestScene.s_GoalMax.X &&
                p.Z >= NavigationTestScene.s_GoalMin.Y && p.Z <= NavigationTestScene.s_GoalMax.Y)
                n++;
        }
        return n;
    }

    protected override void Report(RunSummary s)
    {
        s.Set("agentsOnCompletePath", CountOnCompletePath());
        s.Set("agentsOnPartialPath", CountOnPartialPath());
        s.Set("agentsAtGoal", CountAtGoal());
    }
}
