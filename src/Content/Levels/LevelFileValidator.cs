/*
 * Walks a level that has already been read, section by section, and stops at the first fault by
 * throwing an exception that names the place in the file. Validate makes a private instance for
 * each call, and Run fixes the order of the checks. The instance holds the level and a map from
 * node id to node; CheckNodes fills that map, and the wave checks then follow links and spawn
 * points through it, so nodes have to come before waves. The small helpers at the end hold the
 * range, id and reference rules, and every fault leaves through Fail.
 */
using System.Globalization;
using System.Numerics;
using Bastionfall.Engine;

namespace Bastionfall.Content.Levels;

/// <summary>
/// Checks that a read level can work: values in range, ids unique, every link and reference
/// pointing at something that exists, outlines that enclose an area, paths that end at a home
/// base. The first fault found is thrown as a <see cref="LevelFileException"/>.
/// </summary>
public sealed class LevelFileValidator
{
    /// <summary>Keeps a mistyped cell size from asking the navigation grid for millions of cells.</summary>
    public const long k_MaxGroundCells = 4_000_000;

    /// <summary>Copies a pool makes up front at most.</summary>
    public const int k_MaxInitialPoolCapacity = 1000;

    /// <summary>
    /// Bounds one node's weight, not a selector's total. CheckNode adds the weights in a long,
    /// since 2,148 links at this limit would already pass the largest int.
    /// </summary>
    public const int k_MaxNodeWeight = 1_000_000;

    readonly LevelFile m_Level;
    /// <summary>
    /// Empty until the first loop of CheckNodes has run; NodeRef and ReachesEndNode look nodes up
    /// here, so calling them earlier would report every node as missing or throw.
    /// </summary>
    readonly Dictionary<string, NodeData> m_Nodes = new();

    LevelFileValidator(LevelFile level) => m_Level = level;

    /// <summary>
    /// Returns normally only when every check has passed. A null level is a caller's mistake and
    /// gives ArgumentNullException, not the level-file exception. Each call gets a new instance, so
    /// no node map carries over from one level to the next.
    /// </summary>
    public static void Validate(LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(level);
        new LevelFileValidator(level).Run();
    }

    /// <summary>
    /// The order decides which fault is reported when a file has several, and later checks lean on
    /// earlier ones: CheckNodes tests points against outlines that CheckGround has accepted, and
    /// CheckWaves needs the node map from CheckNodes.
    /// </summary>
    void Run()
    {
        if (string.IsNullOrWhiteSpace(m_Level.name))
            Fail("name", "must not be empty.");
        CheckCurrency();
        // The intro is optional, so its time is checked only when there is one.
        if (m_Level.intro is not null)
            AtLeast(m_Level.intro.time, 0f, "intro.time");
        CheckGround();
        CheckAlignments();
        CheckAgentTypes();
        CheckNodes();
        CheckWaves();
        CheckPoolManager();
        CheckCamera();
        CheckLight();
        CheckPlacement();
    }

    void CheckCurrency()
    {
        AtLeast(m_Level.startingCurrency, 0, "startingCurrency");
        AtLeast(m_Level.currencyGainer.constantCurrencyAddition, 0, "currencyGainer.constantCurrencyAddition");
        AtLeast(m_Level.currencyGainer.constantCurrencyGainRate, 0f, "currencyGainer.constantCurrencyGainRate");
    }

    /// <summary>
    /// Checks each shape and grows one bounding box round them all, which then gives the size of
    /// the navigation grid.
    /// </summary>
    void CheckGround()
    {
        var g = m_Level.ground;
        if (g.rectangles.Count == 0 && g.polygons.Count == 0)
            Fail("ground", "the walkable ground needs at least one rectangle or polygon.");
        Positive(g.cellSize, "ground.cellSize");
        // The box starts inside out, so the first rectangle or point replaces all four values. The
        // check above guarantees at least one shape, so these starting values never reach the cell
        // count.
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (var i = 0; i < g.rectangles.Count; i++)
        {
            var r = g.rectangles[i];
            Positive(r.width, $"ground.rectangles[{i}].width");
            Positive(r.depth, $"ground.rectangles[{i}].depth");
            minX = MathF.Min(minX, r.x);
            minZ = MathF.Min(minZ, r.z);
            maxX = MathF.Max(maxX, r.xMax);
            maxZ = MathF.Max(maxZ, r.zMax);
        }
        for (var i = 0; i < g.polygons.Count; i++)
        {
            var points = g.polygons[i].points;
            CheckOutline(points, $"ground.polygons[{i}].points");
            foreach (var p in points)
            {
                minX = MathF.Min(minX, p.X);
                minZ = MathF.Min(minZ, p.Y);
                maxX = MathF.Max(maxX, p.X);
                maxZ = MathF.Max(maxZ, p.Y);
            }
        }
        // Counts cells over the whole bounding box, gaps between shapes included, rounding each
        // side up. Ground 30 by 20 with a cell size of 0.5 gives 60 * 40 = 2400. The product is a
        // double, so a tiny cell size gives a huge number here, where an int would overflow.
        var cells = Math.Ceiling((maxX - minX) / g.cellSize) * Math.Ceiling((maxZ - minZ) / g.cellSize);
        if (cells > k_MaxGroundCells)
            Fail("ground.cellSize",
                $"a cell size of {Show(g.cellSize)} cuts the ground into {cells:0} navigation cells; at most {k_MaxGroundCells} are allowed.");
    }

    /// <summary>An outline the area-building step can triangulate: three or more distinct points, simple, with an area.</summary>
    void CheckOutline(List<Vector2> points, string place)
    {
        // The count comes first because the later tests and their messages index into the points.
        if (points.Count < 3)
            Fail(place, $"an outline needs at least 3 points; it has {points.Count}.");
        // A negative index means no repeat. The second index wraps round, so in an outline of 4
        // points a repeat at 3 is reported as points 3 and 0, the closing edge.
        var repeated = LevelGeometry.FirstRepeatedPoint(points);
        if (repeated >= 0)
            Fail(place, $"points {repeated} and {(repeated + 1) % points.Count} are the same point {Show(points[repeated])}.");
        if (LevelGeometry.AllOnOneLine(points))
            Fail(place, "the outline encloses no area (its points lie on one line).");
        // Each number names an edge by the point it starts from; a negative first number means no
        // two edges meet.
        var (a, b) = LevelGeometry.FirstCrossing(points);
        if (a >= 0)
            Fail(place, $"the outline crosses itself: the edge from point {a} meets the edge from point {b}.");
    }

    /// <summary>
    /// Goes through the list twice, so a blank or duplicate id is reported before any bad opponent.
    /// An opponent may be declared further down the list, because AlignmentRef searches the whole
    /// level.
    /// </summary>
    void CheckAlignments()
    {
        var ids = new HashSet<string>();
        for (var i = 0; i < m_Level.alignments.Count; i++)
        {
            var a = m_Level.alignments[i];
            Id(a.id, $"alignments[{i}].id", ids, "alignment");
        }
        for (var i = 0; i < m_Level.alignments.Count; i++)
        {
            var opponents = m_Level.alignments[i].opponents;
            for (var j = 0; j < opponents.Count; j++)
                AlignmentRef(opponents[j], $"alignments[{i}].opponents[{j}]");
        }
    }

    /// <summary>
    /// Nullable settings are checked only when the file gives them; the type patterns below do not
    /// match null, so an omitted value passes.
    /// </summary>
    void CheckAgentTypes()
    {
        var ids = new HashSet<string>();
        for (var i = 0; i < m_Level.agentTypes.Count; i++)
        {
            var a = m_Level.agentTypes[i];
            var at = $"agentTypes[{i}]";
            Id(a.id, at + ".id", ids, "agent type");
            if (string.IsNullOrWhiteSpace(a.agentName))
                Fail(at + ".agentName", "must not be empty.");
            if (string.IsNullOrWhiteSpace(a.template))
                Fail(at + ".template", "must name an agent template.");
            // Must come before the starting health, which is measured against this maximum.
            Positive(a.maxHealth, at + ".maxHealth");
            if (a.startingHealth is float start)
                Health(start, a.maxHealth, at + ".startingHealth");
            Positive(a.speed, at + ".speed");
            if (a.acceleration is float acc)
                Positive(acc, at + ".acceleration");
            if (a.angularSpeed is float turn)
                Positive(turn, at + ".angularSpeed");
            if (a.stoppingDistance is float stop)
                AtLeast(stop, 0f, at + ".stoppingDistance");
            if (a.alignment is not null)
                AlignmentRef(a.alignment, at + ".alignment");
            if (a.lootDropped is int loot)
                AtLeast(loot, 0, at + ".lootDropped");
            if (a.damage is float damage)
                AtLeast(damage, 0f, at + ".damage");
            if (a.homeBaseAttackChargeTime is float charge)
                AtLeast(charge, 0f, at + ".homeBaseAttackChargeTime");
        }
    }

    void CheckNodes()
    {
        var nodes = m_Level.nodes;
        if (nodes.Count == 0)
            Fail("nodes", "a level needs at least one path node.");
        var ids = new HashSet<string>();
        // A first pass over all nodes, so that CheckNode can resolve links to nodes further down
        // the list and add up weights already known to be in range.
        for (var i = 0; i < nodes.Count; i++)
        {
            Id(nodes[i].id, $"nodes[{i}].id", ids, "node");
            // Id has to run before this line: a null id would throw here as a dictionary key, and
            // a duplicate would silently replace the earlier node.
            m_Nodes[nodes[i].id] = nodes[i];
            // Weights first: a selector's sum is only meaningful once each weight is known to be sound.
            if (nodes[i].weight < 0 || nodes[i].weight > k_MaxNodeWeight)
                Fail($"nodes[{i}].weight", $"must be between 0 and {k_MaxNodeWeight} (it is {nodes[i].weight}).");
        }
        var homeBases = 0;
        for (var i = 0; i < nodes.Count; i++)
        {
            CheckNode(nodes[i], $"nodes[{i}]");
            if (nodes[i].homeBase is not null)
                homeBases++;
        }
        // CheckNode has already refused an end node without a base and a base on a node with a
        // selector. A count of zero therefore means that every node has a selector, for example
        // two nodes that link only to each other.
        if (homeBases == 0)
            Fail("nodes", "the level has no home base; at least one end node (a node without a selector) must carry one.");
    }

    void CheckNode(NodeData n, string at)
    {
        // Ground points are two-dimensional: the vector's Y holds world z, and the node's height
        // plays no part in this test.
        if (!OnGround(new Vector2(n.position.X, n.position.Z)))
            Fail(at + ".position", $"{Show(n.position)} is not on the walkable ground.");
        // Only the measurement that the shape uses is checked; a sphere's box size and a box's
        // radius are ignored.
        var v = n.volume;
        if (v.shape == VolumeShape.Box)
        {
            Positive(v.size.X, at + ".volume.size[0]");
            Positive(v.size.Y, at + ".volume.size[1]");
            Positive(v.size.Z, at + ".volume.size[2]");
        }
        else
        {
            Positive(v.radius, at + ".volume.radius");
        }
        // Tests the point at ground height, not at the node's own height. With the default box,
        // centre 1 up and 2 high, an unrotated node at ground height puts this point at local y
        // -1, exactly on the lower face; raising the node lifts the box off the ground.
        if (!VolumeContains(n, new Vector3(n.position.X, m_Level.ground.height, n.position.Z)))
            Fail(at + ".volume", $"does not reach the ground (height {Show(m_Level.ground.height)}) at the node's position; agents walking there would never touch it.");
        // The area is optional. Its points carry no height, so they are tested against the volume
        // at the node's height, unlike the ground-height test above.
        if (n.area is not null)
        {
            CheckOutline(n.area, at + ".area");
            for (var j = 0; j < n.area.Count; j++)
            {
                var p = n.area[j];
                if (!OnGround(p))
                    Fail($"{at}.area[{j}]", $"the point {Show(p)} is not on the walkable ground.");
                // Agents aim at points of the area and must arrive inside the volume, or an end node never notices them.
                if (!VolumeContains(n, new Vector3(p.X, n.position.Y, p.Y)))
                    Fail($"{at}.area[{j}]", $"the point {Show(p)} lies outside the node's trigger volume.");
            }
        }
        if (n.selector is { } s)
        {
            if (s.linkedNodes.Count == 0)
                Fail(at + ".selector.linkedNodes", "a selector needs at least one linked node.");
            long weightSum = 0;
            // Resolves every link, whatever the selector's type, and so lets ReachesEndNode index
            // the node map directly. A node linked twice adds its weight twice.
            for (var j = 0; j < s.linkedNodes.Count; j++)
            {
                var link = NodeRef(s.linkedNodes[j], $"{at}.selector.linkedNodes[{j}]", "links");
                weightSum += link.weight;
            }
            // Weights cannot be negative by now, so a sum of 0 means that every linked node weighs
            // 0: weights 0 and 3 pass, 0 and 0 fail. A fixed selector goes round its links without
            // using weights, so it is exempt.
            if (s.type == SelectorType.Random && weightSum <= 0)
            {
                var weights = string.Join(", ", s.linkedNodes.Select(id => $"\"{id}\" {m_Nodes[id].weight}"));
                Fail(at + ".selector",
                    $"the weights of its linked nodes ({weights}) sum to 0; a random selector needs a positive sum.");
            }
            // Together with the branch below, this makes each node carry exactly one of the two: a
            // selector or a home base.
            if (n.homeBase is not null)
                Fail(at + ".homeBase", $"a home base must sit on an end node, but node \"{n.id}\" has a selector.");
        }
        else if (n.homeBase is null)
        {
            Fail(at, $"node \"{n.id}\" ends the path (it has no selector) but carries no home base.");
        }
        if (n.homeBase is { } b)
        {
            Positive(b.maxHealth, at + ".homeBase.maxHealth");
            if (b.startingHealth is float start)
                Health(start, b.maxHealth, at + ".homeBase.startingHealth");
            if (b.alignment is not null)
                AlignmentRef(b.alignment, at + ".homeBase.alignment");
        }
    }

    /// <summary>
    /// Tells whether a world point lies in the node's volume, surface included.
    /// </summary>
    static bool VolumeContains(NodeData n, Vector3 world)
    {
        // Undoes the node's position, then its rotation, and only then subtracts the centre,
        // because the centre is given in the node's turned local space. Subtracting it before the
        // rotation would misplace the volume of any turned node whose centre is off the rotation
        // axis.
        var local = Vector3.Transform(world - n.position, Quaternion.Inverse(MathUtil.Euler(n.rotation))) - n.volume.center;
        // Some slack, so that rounding in the rotation does not push out a point lying right on
        // the surface.
        const float tol = LevelGeometry.k_Tolerance * 10f;
        if (n.volume.shape == VolumeShape.Sphere)
            return local.Length() <= n.volume.radius + tol;
        var half = n.volume.size * 0.5f;
        return MathF.Abs(local.X) <= half.X + tol && MathF.Abs(local.Y) <= half.Y + tol && MathF.Abs(local.Z) <= half.Z + tol;
    }

    /// <summary>
    /// Takes p as world (x, z). The ground is the union of its shapes, so one rectangle or polygon
    /// that contains the point is enough.
    /// </summary>
    bool OnGround(Vector2 p)
    {
        foreach (var r in m_Level.ground.rectangles)
        {
            if (LevelGeometry.RectContains(r, p))
                return true;
        }
        foreach (var poly in m_Level.ground.polygons)
        {
            if (LevelGeometry.PolygonContains(poly.points, p))
                return true;
        }
        return false;
    }

    void CheckWaves()
    {
        // Start nodes already searched, so that many spawns at one node cost a single path search.
        var checkedStarts = new HashSet<string>();
        for (var i = 0; i < m_Level.waves.Count; i++)
        {
            var w = m_Level.waves[i];
            var at = $"waves[{i}]";
            // A plain wave does not use this time, so its value is left unchecked.
            if (w.type == WaveType.Timed)
                AtLeast(w.timeToNextWave, 0f, at + ".timeToNextWave");
            for (var j = 0; j < w.spawnInstructions.Count; j++)
            {
                var s = w.spawnInstructions[j];
                var sat = $"{at}.spawnInstructions[{j}]";
                AgentTypeRef(s.agentType, sat + ".agentType");
                AtLeast(s.delayToSpawn, 0f, sat + ".delayToSpawn");
                var start = NodeRef(s.startingNode, sat + ".startingNode", "starts agents at");
                // Add returns true only the first time a node is seen. A node already in the set
                // must have passed, since a failed search throws.
                if (checkedStarts.Add(start.id) && !ReachesEndNode(start))
                    Fail(sat + ".startingNode", $"no end node can be reached from node \"{start.id}\"; its agents would never arrive.");
            }
        }
    }

    /// <summary>Follows every link a selector can take (a random one never takes a node of weight 0).</summary>
    bool ReachesEndNode(NodeData start)
    {
        // A breadth-first search; nodes are marked as seen when queued, so paths that loop back
        // still let it finish. It relies on CheckNodes having resolved every link.
        var seen = new HashSet<string> { start.id };
        var open = new Queue<NodeData>();
        open.Enqueue(start);
        while (open.Count > 0)
        {
            var n = open.Dequeue();
            // A start node that is itself an end node succeeds here on the first round.
            if (n.selector is null)
                return true;
            foreach (var id in n.selector.linkedNodes)
            {
                var next = m_Nodes[id];
                // Skipped before being marked as seen, so another selector may still lead to this
                // node. If a random selector links an end node of weight 0 and a looping node of
                // weight 1, only the loop is followed.
                if (n.selector.type == SelectorType.Random && next.weight == 0)
                    continue;
                if (seen.Add(id))
                    open.Enqueue(next);
            }
        }
        return false;
    }

    /// <summary>
    /// Resolves each agent type before testing for repeats. A capacity of 0 is accepted, as is the
    /// maximum itself.
    /// </summary>
    void CheckPoolManager()
    {
        var listed = new HashSet<string>();
        var poolables = m_Level.poolManager.poolables;
        for (var i = 0; i < poolables.Count; i++)
        {
            var p = poolables[i];
            var at = $"poolManager.poolables[{i}]";
            AgentTypeRef(p.agentType, at + ".agentType");
            if (!listed.Add(p.agentType))
                Fail(at + ".agentType", $"agent type \"{p.agentType}\" is listed twice; each template has one pool.");
            if (p.initialPoolCapacity < 0 || p.initialPoolCapacity > k_MaxInitialPoolCapacity)
                Fail(at + ".initialPoolCapacity", $"must be between 0 and {k_MaxInitialPoolCapacity} (it is {p.initialPoolCapacity}).");
        }
    }

    void CheckCamera()
    {
        var c = m_Level.camera;
        if (Vector3.Distance(c.position, c.lookAt) <= LevelGeometry.k_Tolerance)
            Fail("camera.lookAt", "the camera cannot look at the point it stands on.");
        // Both limits are excluded. Written as a negated range so that NaN, which fails every
        // comparison, is refused too.
        if (!(c.fieldOfView > 0f && c.fieldOfView < 180f))
            Fail("camera.fieldOfView", $"must be between 0 and 180 degrees (it is {Show(c.fieldOfView)}).");
        Positive(c.mapSize.width, "camera.mapSize.width");
        Positive(c.mapSize.depth, "camera.mapSize.depth");
        // Checked before the other zooms: with this one positive, the ordering tests below force
        // furthestZoom, and then maxZoom, to be positive as well. maxZoom may equal furthestZoom.
        Positive(c.nearestZoom, "camera.nearestZoom");
        // The rig interpolates between the two zooms; equal ones would divide by zero.
        if (!(c.furthestZoom > c.nearestZoom))
            Fail("camera.furthestZoom", $"must be greater than nearestZoom ({Show(c.nearestZoom)}); it is {Show(c.furthestZoom)}.");
        if (c.maxZoom < c.furthestZoom)
            Fail("camera.maxZoom", $"must be at least furthestZoom ({Show(c.furthestZoom)}); it is {Show(c.maxZoom)}.");
        // The logarithm of 1 is 0, so a base of 1 would mean dividing by zero, and a base below 1
        // would turn the curve round.
        if (!(c.zoomLogFactor > 1f))
            Fail("camera.zoomLogFactor", $"is the base of a logarithm and must be greater than 1 (it is {Show(c.zoomLogFactor)}).");
        AtLeast(c.zoomRecoverSpeed, 0f, "camera.zoomRecoverSpeed");
        AtLeast(c.lookDampFactor, 0f, "camera.lookDampFactor");
        AtLeast(c.movementDampFactor, 0f, "camera.movementDampFactor");
    }

    void CheckLight()
    {
        AtLeast(m_Level.light.intensity, 0f, "light.intensity");
        if (m_Level.light.ambient < 0f || m_Level.light.ambient > 1f)
            Fail("light.ambient", $"must be between 0 and 1 (it is {Show(m_Level.light.ambient)}).");
    }

    /// <summary>
    /// Areas and the tower library are checked first because each build step refers to both.
    /// </summary>
    void CheckPlacement()
    {
        var ids = new HashSet<string>();
        for (var i = 0; i < m_Level.placementAreas.Count; i++)
        {
            var a = m_Level.placementAreas[i];
            var at = $"placementAreas[{i}]";
            Id(a.id, at + ".id", ids, "placement area");
            if (!OnGround(new Vector2(a.position.X, a.position.Z)))
                Fail(at + ".position", $"{Show(a.position)} is not on the walkable ground.");
            // A single pad skips these tests, as cell counts and cell size have meaning only for a
            // grid.
            if (a.type == PlacementAreaType.Grid)
            {
                if (a.dimensions.x < 1 || a.dimensions.y < 1)
                    Fail(at + ".dimensions", $"a grid needs at least one cell each way; it is {a.dimensions}.");
                Positive(a.gridSize, at + ".gridSize");
            }
        }
        // Filled by the loop below and then used to look up the tower of each build step.
        var towers = new HashSet<string>();
        for (var i = 0; i < m_Level.towerLibrary.Count; i++)
        {
            var name = m_Level.towerLibrary[i];
            if (string.IsNullOrWhiteSpace(name))
                Fail($"towerLibrary[{i}]", "must name a tower.");
            // The library indexes towers by name, so a name listed twice would leave it without an index.
            if (!towers.Add(name))
                Fail($"towerLibrary[{i}]", $"tower \"{name}\" is listed twice.");
        }
        for (var i = 0; i < m_Level.demoBuild.Count; i++)
        {
            var s = m_Level.demoBuild[i];
            var at = $"demoBuild[{i}]";
            if (!towers.Contains(s.tower))
                Fail(at + ".tower", $"tower \"{s.tower}\" is not in the level's tower library.");
            var area = m_Level.FindPlacementArea(s.placementArea);
            if (area is null)
                Fail(at + ".placementArea", $"refers to placement area \"{s.placementArea}\", which does not exist.");
            // A single pad counts as one cell, so only [0, 0] fits it. Cells count from 0: a 3 by
            // 2 grid takes x from 0 to 2 and y from 0 to 1, and refuses [3, 0].
            var size = area.type == PlacementAreaType.Grid ? area.dimensions : new GridPoint(1, 1);
            if (s.cell.x < 0 || s.cell.y < 0 || s.cell.x >= size.x || s.cell.y >= size.y)
                Fail(at + ".cell", $"cell {s.cell} is outside placement area \"{area.id}\", which is {size} cells.");
            AtLeast(s.time, 0f, at + ".time");
        }
    }

    // Shared checks.

    void Id(string id, string place, HashSet<string> seen, string what)
    {
        // The test on the first letter picks the article, giving "an alignment" but "a node".
        if (string.IsNullOrWhiteSpace(id))
            Fail(place, $"a{(what[0] is 'a' or 'e' or 'i' or 'o' or 'u' ? "n" : "")} {what} needs an id.");
        // The caller supplies the set, one for each kind of thing, so a node and an alignment may
        // share an id. Comparison is exact, so ids differing only in case are distinct.
        if (!seen.Add(id))
            Fail(place, $"the {what} id \"{id}\" is used twice.");
    }

    /// <summary>
    /// Returns the node or throws, so callers need no null check. The verb opens the fault message,
    /// which lets links and spawns word it differently.
    /// </summary>
    NodeData NodeRef(string id, string place, string verb)
    {
        if (!m_Nodes.TryGetValue(id, out var n))
            Fail(place, $"{verb} node \"{id}\", which does not exist.");
        return n;
    }

    /// <summary>
    /// Searches the level's own list, not a map built here, so it does not depend on which checks
    /// have already run.
    /// </summary>
    void AgentTypeRef(string id, string place)
    {
        if (m_Level.FindAgentType(id) is null)
            Fail(place, $"refers to agent type \"{id}\", which does not exist.");
    }

    void AlignmentRef(string id, string place)
    {
        if (m_Level.FindAlignment(id) is null)
            Fail(place, $"refers to alignment \"{id}\", which does not exist.");
    }

    /// <summary>
    /// Full health is allowed and zero is not. Callers check the maximum first, so the range is
    /// never empty.
    /// </summary>
    void Health(float start, float max, string place)
    {
        if (!(start > 0f && start <= max))
            Fail(place, $"must be greater than 0 and at most maxHealth ({Show(max)}); it is {Show(start)}.");
    }

    void Positive(float v, string place)
    {
        // Not the same as v <= 0: NaN makes every comparison false, so only the negated form
        // refuses it.
        if (!(v > 0f))
            Fail(place, $"must be greater than 0 (it is {Show(v)}).");
    }

    void AtLeast(float v, float min, string place)
    {
        // Negated for the same reason as in Positive; a value equal to the minimum passes.
        if (!(v >= min))
            Fail(place, $"must be {Show(min)} or more (it is {Show(v)}).");
    }

    /// <summary>
    /// Whole numbers get their own overload, so they are compared and printed without passing
    /// through float.
    /// </summary>
    void AtLeast(int v, int min, string place)
    {
        if (v < min)
            Fail(place, $"must be {min} or more (it is {v}).");
    }

    /// <summary>
    /// The attribute tells the compiler that code after a failed check is not reached, which is why
    /// NodeRef can return its result straight after calling this.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    void Fail(string place, string fault) => throw new LevelFileException(m_Level.fileName, place, fault);

    /// <summary>
    /// Invariant culture keeps messages the same on every machine: one half prints as 0.5 even
    /// where the local format uses a comma, which would blur with the commas between coordinates.
    /// </summary>
    static string Show(float v) => v.ToString(CultureInfo.InvariantCulture);

    static string Show(Vector2 p) => $"({Show(p.X)}, {Show(p.Y)})";

    static string Show(Vector3 p) => $"({Show(p.X)}, {Show(p.Y)}, {Show(p.Z)})";
}
