/*
 * Checks that a level's ground can be walked, that its path nodes fit on it and link up, and that
 * agents sent by the waves can arrive. CheckNodes fills m_Nodes, which the random selector's
 * check, CheckWaves and ReachesEndNode read, so it has to run before CheckWaves. OnGround and
 * VolumeContains supply the geometry for CheckNode, and OnGround's answers rest on outlines that
 * CheckGround has accepted. Faults go to Fail with the path of the field in the file.
 */
using System.Globalization;
using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Json;

using static Bastionfall.Content.LevelFiles.LevelLimits;

namespace Bastionfall.Content.LevelFiles;

// The ground, the path nodes and the ways waves send agents along them.
public sealed partial class LevelFileValidator
{
    void CheckGround()
    {
        var g = m_Level.ground;
        if (g.rectangles.Count == 0 && g.polygons.Count == 0)
            Fail("ground", "the walkable ground needs at least one rectangle or polygon.");
        Coordinate(g.height, "ground.height");
        Positive(g.cellSize, "ground.cellSize");
        AtMost(g.cellSize, k_MaxLength, "ground.cellSize");
        // Starting from the opposite extremes lets the first shape set all four limits without a
        // special case.
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (var i = 0; i < g.rectangles.Count; i++)
        {
            var r = g.rectangles[i];
            Rect(r, $"ground.rectangles[{i}]");
            minX = FloatMath.Min(minX, r.x);
            minZ = FloatMath.Min(minZ, r.z);
            maxX = FloatMath.Max(maxX, r.xMax);
            maxZ = FloatMath.Max(maxZ, r.zMax);
        }
        for (var i = 0; i < g.polygons.Count; i++)
        {
            var points = g.polygons[i].points;
            CheckOutline(points, $"ground.polygons[{i}].points");
            foreach (var p in points)
            {
                minX = FloatMath.Min(minX, p.X);
                minZ = FloatMath.Min(minZ, p.Y);
                maxX = FloatMath.Max(maxX, p.X);
                maxZ = FloatMath.Max(maxZ, p.Y);
            }
        }
        // With no shapes the limits still hold their starting extremes, and there is no extent to
        // divide into cells.
        if (g.rectangles.Count + g.polygons.Count == 0)
            return;
        // Counts over the box round all shapes, so gaps between them cost cells too. Ground 20 by
        // 10.2 with cells of 0.5 gives 40 * 21 = 840, the 20.4 being rounded up. The product is a
        // double, so a tiny cell size cannot overflow an int.
        var cells = Math.Ceiling((maxX - minX) / g.cellSize) * Math.Ceiling((maxZ - minZ) / g.cellSize);
        if (cells > k_MaxGroundCells)
            Fail("ground.cellSize",
                $"a cell size of {Show(g.cellSize)} cuts the ground into {cells.ToString("0", CultureInfo.InvariantCulture)} navigation cells; at most {k_MaxGroundCells} are allowed.");
    }

    /// <summary>An outline the area-building step can triangulate: three or more distinct points, simple, with an area.</summary>
    void CheckOutline(List<Vector2> points, string place)
    {
        if (points.Count < 3)
            Fail(place, $"an outline needs at least 3 points; it has {points.Count}.");
        for (var i = 0; i < points.Count; i++)
        {
            Coordinate(points[i].X, $"{place}[{i}][0]");
            Coordinate(points[i].Y, $"{place}[{i}][1]");
        }
        // The index wraps round because the last point is joined to the first: of four points, a
        // repeat found at 3 is reported as points 3 and 0.
        var repeated = LevelGeometry.FirstRepeatedPoint(points);
        if (repeated >= 0)
            Fail(place, $"points {repeated} and {(repeated + 1) % points.Count} are the same point {Show(points[repeated])}.");
        if (LevelGeometry.AllOnOneLine(points))
            Fail(place, "the outline encloses no area (its points lie on one line).");
        // A negative first index means no two edges cross.
        var (a, b) = LevelGeometry.FirstCrossing(points);
        if (a >= 0)
            Fail(place, $"the outline crosses itself: the edge from point {a} meets the edge from point {b}.");
    }

    void CheckNodes()
    {
        var nodes = m_Level.nodes;
        if (nodes.Count == 0)
            Fail("nodes", "a level needs at least one path node.");
        var ids = new HashSet<string>();
        // All ids are entered before any node is checked closely, since a selector may link to a
        // node further down the list.
        for (var i = 0; i < nodes.Count; i++)
        {
            Id(nodes[i].id, $"nodes[{i}].id", ids, "node");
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
        // CheckNode alone cannot catch this: two nodes that link only to each other each pass as
        // having a selector, yet the path never ends.
        if (homeBases == 0)
            Fail("nodes", "the level has no home base; at least one end node (a node without a selector) must carry one.");
    }

    /// <summary>
    /// Enforces that a node has either a selector or a home base, not both and not neither.
    /// </summary>
    void CheckNode(NodeData n, string at)
    {
        Coordinates(n.position, at + ".position");
        Angles(n.rotation, at + ".rotation");
        Coordinates(n.volume.center, at + ".volume.center");
        // Ground tests work on the (x, z) plane, so the Y of this Vector2 holds the world's z.
        if (!OnGround(new Vector2(n.position.X, n.position.Z)))
            Fail(at + ".position", $"{Show(n.position)} is not on the walkable ground.");
        var v = n.volume;
        if (v.shape == VolumeShape.Box)
        {
            Positive(v.size.X, at + ".volume.size[0]");
            Positive(v.size.Y, at + ".volume.size[1]");
            Positive(v.size.Z, at + ".volume.size[2]");
            AtMost(FloatMath.Max(v.size.X, FloatMath.Max(v.size.Y, v.size.Z)), k_MaxLength, at + ".volume.size");
        }
        else
        {
            Positive(v.radius, at + ".volume.radius");
            AtMost(v.radius, k_MaxLength, at + ".volume.radius");
        }
        // Tests at the ground's height, not the node's. With ground and node at 0, an unrotated
        // box 2 high whose centre is at y = 3 spans 2 to 4 and is refused.
        if (!VolumeContains(n, new Vector3(n.position.X, m_Level.ground.height, n.position.Z)))
            Fail(at + ".volume", $"does not reach the ground (height {Show(m_Level.ground.height)}) at the node's position; agents walking there would never touch it.");
        if (n.area is not null)
        {
            CheckOutline(n.area, at + ".area");
            for (var j = 0; j < n.area.Count; j++)
            {
                // The point's Y is a world z. For the volume test it is given the node's own
                // height.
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
            // An id linked twice adds its weight twice. The sum is a long so that many large
            // weights cannot wrap round to a negative one.
            long weightSum = 0;
            for (var j = 0; j < s.linkedNodes.Count; j++)
            {
                var link = NodeRef(s.linkedNodes[j], $"{at}.selector.linkedNodes[{j}]", "links");
                weightSum += link.weight;
            }
            // Only a random selector draws by weight, so a fixed one may link to nodes of weight
            // 0. Weights 0 and 3 pass with a sum of 3; 0 and 0 are refused.
            if (s.type == SelectorType.Random && weightSum <= 0)
            {
                var weights = string.Join(", ", s.linkedNodes.Select(id => $"{Q(id)} {m_Nodes[id].weight}"));
                Fail(at + ".selector",
                    $"the weights of its linked nodes ({TextExcerpt.Of(weights, 160)}) sum to 0; a random selector needs a positive sum.");
            }
            if (n.homeBase is not null)
                Fail(at + ".homeBase", $"a home base must sit on an end node, but node {Q(n.id)} has a selector.");
        }
        else if (n.homeBase is null)
        {
            Fail(at, $"node {Q(n.id)} ends the path (it has no selector) but carries no home base.");
        }
        if (n.homeBase is { } b)
        {
            Positive(b.maxHealth, at + ".homeBase.maxHealth");
            AtMost(b.maxHealth, k_MaxAmount, at + ".homeBase.maxHealth");
            // The pattern matches only when the file gave a value, so a null startingHealth is not
            // compared.
            if (b.startingHealth is float start)
                Health(start, b.maxHealth, at + ".homeBase.startingHealth");
            if (b.alignment is not null)
                AlignmentRef(b.alignment, at + ".homeBase.alignment");
        }
    }

    static bool VolumeContains(NodeData n, Vector3 world)
    {
        // Undoes the node's placement in reverse: position first, then rotation, then the centre,
        // which is given in the node's turned space. For a box of size (4, 2, 1) centred on a node
        // turned a quarter about Y, a point 1.5 away along world z comes out 1.5 along local x,
        // within the half size of 2; unturned it would miss the 0.5 of z.
        var local = Vector3.Transform(world - n.position, Quaternion.Inverse(MathUtil.Euler(n.rotation))) - n.volume.center;
        // Leaves room for rounding in the rotation, so a point on the volume's surface still
        // counts as inside.
        const float tol = LevelGeometry.k_Tolerance * 10f;
        if (n.volume.shape == VolumeShape.Sphere)
            return local.Length() <= n.volume.radius + tol;
        var half = n.volume.size * 0.5f;
        return FloatMath.Abs(local.X) <= half.X + tol && FloatMath.Abs(local.Y) <= half.Y + tol && FloatMath.Abs(local.Z) <= half.Z + tol;
    }

    /// <summary>
    /// One shape holding the point is enough, so shapes may overlap. LevelClearance.OnGround makes
    /// the same two tests, and a change to one should be matched in the other.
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
        var checkedStarts = new HashSet<string>();
        for (var i = 0; i < m_Level.waves.Count; i++)
        {
            var w = m_Level.waves[i];
            var at = $"waves[{i}]";
            if (w.type == WaveType.Timed)
                Seconds(w.timeToNextWave, at + ".timeToNextWave");
            for (var j = 0; j < w.spawnInstructions.Count; j++)
            {
                var s = w.spawnInstructions[j];
                var sat = $"{at}.spawnInstructions[{j}]";
                AgentTypeRef(s.agentType, sat + ".agentType");
                Seconds(s.delayToSpawn, sat + ".delayToSpawn");
                var start = NodeRef(s.startingNode, sat + ".startingNode", "starts agents at");
                // Add returns false for a start already seen, so many instructions sharing a node
                // cost one search, and a fault is reported at the first of them.
                if (checkedStarts.Add(start.id) && !ReachesEndNode(start))
                    Fail(sat + ".startingNode", $"no end node can be reached from node {Q(start.id)}; its agents would never arrive.");
            }
        }
    }

    /// <summary>Follows every link a selector can take (a random one never takes a node of weight 0).</summary>
    bool ReachesEndNode(NodeData start)
    {
        // Marking nodes as seen when they are queued keeps a loop in the path from running
        // forever.
        var seen = new HashSet<string> { start.id };
        var open = new Queue<NodeData>();
        open.Enqueue(start);
        while (open.Count > 0)
        {
            var n = open.Dequeue();
            // A start without a selector is itself an end node and succeeds at once.
            if (n.selector is null)
                return true;
            foreach (var id in n.selector.linkedNodes)
            {
                // The plain lookup relies on CheckNodes having resolved the links already.
                var next = m_Nodes[id];
                // The weight belongs to the node linked to, not to the link, so a weight of 0
                // closes that node to every random selector but leaves it open to fixed ones.
                if (n.selector.type == SelectorType.Random && next.weight == 0)
                    continue;
                if (seen.Add(id))
                    open.Enqueue(next);
            }
        }
        return false;
    }
}
