/*
 * Walks a level already read into memory, section by section, and either returns quietly or stops
 * at a fault, giving its place in the file and the reason. Validate makes one instance per level,
 * and Run calls the section checks in a fixed order, list sizes first and scenery last. Those
 * checks lean on small shared helpers, which take a value and its place as text and end in Fail.
 * The level and the node lookup m_Nodes are the shared state; NodeRef resolves ids through that
 * lookup, so a node must be in it before a link to it is checked.
 */
using System.Globalization;
using System.Numerics;
using Bastionfall.Content.Templates;
using Bastionfall.Content.Templates.Towers;
using Bastionfall.Engine;
using Bastionfall.Engine.Json;

using static Bastionfall.Content.LevelFiles.LevelLimits;

namespace Bastionfall.Content.LevelFiles;

/// <summary>
/// Checks that a read level can work: values in range, ids unique, every link and reference
/// pointing at something that exists, outlines that enclose an area, paths that end at a home
/// base. The first fault found is thrown as a <see cref="LevelFileException"/>.
/// </summary>
public sealed partial class LevelFileValidator
{
    /// <summary>Copies a pool makes up front at most.</summary>
    public const int k_MaxInitialPoolCapacity = 1000;

    public const int k_MaxNodeWeight = 1_000_000;

    readonly LevelFile m_Level;
    /// <summary>
    /// Nodes by id, as NodeRef looks them up. It starts empty for each level, because Validate
    /// makes a new instance every time.
    /// </summary>
    readonly Dictionary<string, NodeData> m_Nodes = new();

    LevelFileValidator(LevelFile level) => m_Level = level;

    /// <summary>
    /// Returning normally means that no check failed. A null level is a caller's mistake and gives
    /// an ArgumentNullException, not the LevelFileException that a faulty level gives.
    /// </summary>
    public static void Validate(LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(level);
        new LevelFileValidator(level).Run();
    }

    /// <summary>
    /// When a level has several faults, this order decides which one is reported. A new check
    /// belongs after the ones whose results it relies on.
    /// </summary>
    void Run()
    {
        if (string.IsNullOrWhiteSpace(m_Level.name))
            Fail("name", "must not be empty.");
        CheckCounts();
        CheckCurrency();
        // The intro is optional; a level without one skips this check.
        if (m_Level.intro is not null)
            Seconds(m_Level.intro.time, "intro.time");
        CheckGround();
        CheckAlignments();
        CheckAgentTypes();
        CheckNodes();
        CheckWaves();
        CheckPoolManager();
        CheckCamera();
        CheckLight();
        CheckPlacement();
        // Kept last because it measures clearance against the whole level, whose other sections
        // have been checked by now.
        CheckScenery();
    }

    // Lists first: everything after walks them, some more than once.
    void CheckCounts()
    {
        var g = m_Level.ground;
        Count(g.rectangles.Count, k_MaxListEntries, "ground.rectangles", "rectangles");
        Count(g.polygons.Count, k_MaxListEntries, "ground.polygons", "polygons");
        Count(m_Level.alignments.Count, k_MaxListEntries, "alignments", "alignments");
        for (var i = 0; i < m_Level.alignments.Count; i++)
            Count(m_Level.alignments[i].opponents.Count, k_MaxListEntries, $"alignments[{i}].opponents", "opponents");
        Count(m_Level.agentTypes.Count, k_MaxListEntries, "agentTypes", "agent types");
        Count(m_Level.nodes.Count, k_MaxListEntries, "nodes", "nodes");
        for (var i = 0; i < m_Level.nodes.Count; i++)
        {
            // Only nodes that have a selector carry links to count.
            if (m_Level.nodes[i].selector is { } sel)
                Count(sel.linkedNodes.Count, k_MaxListEntries, $"nodes[{i}].selector.linkedNodes", "linked nodes");
        }
        Count(m_Level.waves.Count, k_MaxListEntries, "waves", "waves");
        // Two limits apply: one on each wave, and one on the sum over the waves. Waves of 300 and
        // 200 spawns are first checked singly, then as 500 together.
        long spawns = 0;
        for (var i = 0; i < m_Level.waves.Count; i++)
        {
            var n = m_Level.waves[i].spawnInstructions.Count;
            Count(n, k_MaxSpawnsPerWave, $"waves[{i}].spawnInstructions", "spawns");
            spawns += n;
        }
        Count(spawns, k_MaxSpawns, "waves", "spawns in all");
        Count(m_Level.poolManager.poolables.Count, k_MaxListEntries, "poolManager.poolables", "pools");
        Count(m_Level.placementAreas.Count, k_MaxListEntries, "placementAreas", "placement areas");
        Count(m_Level.towerLibrary.Count, k_MaxListEntries, "towerLibrary", "towers");
        // Demo build steps share the limit set for the spawns of one wave.
        Count(m_Level.demoBuild.Count, k_MaxSpawnsPerWave, "demoBuild", "steps");
        Count(m_Level.scenery.water.Count, k_MaxListEntries, "scenery.water", "rectangles");
        Count(m_Level.scenery.forbid.Count, k_MaxListEntries, "scenery.forbid", "rectangles");
        Count(m_Level.scenery.items.Count, k_MaxListEntries, "scenery.items", "pieces");

        // One running total serves both loops. It is checked once with only the ground polygons in
        // it, then again with the node areas added: 300 ground points and 200 node points are
        // tested as 300 against the ground limit and as 500 against the overall one.
        long outlinePoints = 0;
        for (var i = 0; i < g.polygons.Count; i++)
        {
            var n = g.polygons[i].points.Count;
            Count(n, k_MaxOutlinePoints, $"ground.polygons[{i}].points", "points");
            outlinePoints += n;
        }
        Count(outlinePoints, k_MaxGroundOutlinePoints, "ground.polygons", "points in all");
        for (var i = 0; i < m_Level.nodes.Count; i++)
        {
            // A node without an area counts as zero points, so it passes and adds nothing.
            var n = m_Level.nodes[i].area?.Count ?? 0;
            Count(n, k_MaxOutlinePoints, $"nodes[{i}].area", "points");
            outlinePoints += n;
        }
        // The place is empty because this total spans the ground and the nodes, so no single entry
        // is to blame.
        Count(outlinePoints, k_MaxTotalOutlinePoints, "", "outline points in all");
    }

    void CheckCurrency()
    {
        Currency(m_Level.startingCurrency, "startingCurrency");
        Currency(m_Level.currencyGainer.constantCurrencyAddition, "currencyGainer.constantCurrencyAddition");
        // A rate of 0 is allowed.
        AtLeast(m_Level.currencyGainer.constantCurrencyGainRate, 0f, "currencyGainer.constantCurrencyGainRate");
        AtMost(m_Level.currencyGainer.constantCurrencyGainRate, k_MaxRate, "currencyGainer.constantCurrencyGainRate");
    }

    void CheckAlignments()
    {
        var ids = new HashSet<string>();
        for (var i = 0; i < m_Level.alignments.Count; i++)
        {
            var a = m_Level.alignments[i];
            Id(a.id, $"alignments[{i}].id", ids, "alignment");
        }
        // A second pass, so that id faults are reported before reference faults. An opponent may
        // be listed later than the alignment naming it, since AlignmentRef searches the whole
        // level.
        for (var i = 0; i < m_Level.alignments.Count; i++)
        {
            var opponents = m_Level.alignments[i].opponents;
            for (var j = 0; j < opponents.Count; j++)
                AlignmentRef(opponents[j], $"alignments[{i}].opponents[{j}]");
        }
    }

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
            // A blank template is caught before the lookup, so the message asks for a name instead
            // of quoting an empty one.
            if (string.IsNullOrWhiteSpace(a.template))
                Fail(at + ".template", "must name an agent template.");
            if (!AgentTemplates.Exists(a.template))
                Fail(at + ".template",
                    $"names the agent template {Q(a.template)}, which the game does not have (it has {Quoted(AgentTemplates.names)}).");
            // Must come before the starting health check, which uses maxHealth as its upper bound
            // and so inherits this cap. With a maxHealth of 50, a start of 50 passes while 0 and
            // 51 fail.
            Positive(a.maxHealth, at + ".maxHealth");
            AtMost(a.maxHealth, k_MaxAmount, at + ".maxHealth");
            if (a.startingHealth is float start)
                Health(start, a.maxHealth, at + ".startingHealth");
            Positive(a.speed, at + ".speed");
            AtMost(a.speed, k_MaxRate, at + ".speed");
            // From here on the optional values are checked only when the file gives them; null
            // passes.
            if (a.acceleration is float acc)
            {
                Positive(acc, at + ".acceleration");
                AtMost(acc, k_MaxRate, at + ".acceleration");
            }
            if (a.angularSpeed is float turn)
            {
                Positive(turn, at + ".angularSpeed");
                AtMost(turn, k_MaxRate, at + ".angularSpeed");
            }
            if (a.stoppingDistance is float stop)
            {
                // Zero is accepted here, unlike for speed, acceleration and angular speed, which
                // must be above it.
                AtLeast(stop, 0f, at + ".stoppingDistance");
                AtMost(stop, k_MaxLength, at + ".stoppingDistance");
            }
            if (a.alignment is not null)
                AlignmentRef(a.alignment, at + ".alignment");
            if (a.lootDropped is int loot)
                Currency(loot, at + ".lootDropped");
            if (a.damage is float damage)
            {
                AtLeast(damage, 0f, at + ".damage");
                AtMost(damage, k_MaxAmount, at + ".damage");
            }
            if (a.homeBaseAttackChargeTime is float charge)
                Seconds(charge, at + ".homeBaseAttackChargeTime");
        }
    }

    void CheckPoolManager()
    {
        var listed = new HashSet<string>();
        var poolables = m_Level.poolManager.poolables;
        for (var i = 0; i < poolables.Count; i++)
        {
            var p = poolables[i];
            var at = $"poolManager.poolables[{i}]";
            // The reference is resolved first, so an unknown agent type is reported as such before
            // it can count as a duplicate. Agent types with no pool entry are not a fault here.
            AgentTypeRef(p.agentType, at + ".agentType");
            if (!listed.Add(p.agentType))
                Fail(at + ".agentType", $"agent type {Q(p.agentType)} is listed twice; each template has one pool.");
            // Both ends are allowed; with 0 the pool makes no copies up front.
            if (p.initialPoolCapacity < 0 || p.initialPoolCapacity > k_MaxInitialPoolCapacity)
                Fail(at + ".initialPoolCapacity", $"must be between 0 and {k_MaxInitialPoolCapacity} (it is {p.initialPoolCapacity}).");
        }
    }

    void CheckCamera()
    {
        var c = m_Level.camera;
        Coordinates(c.position, "camera.position");
        Coordinates(c.lookAt, "camera.lookAt");
        if (c.initialLookAt is Vector3 initial)
            Coordinates(initial, "camera.initialLookAt");
        if (c.zoomedCamAngle is Vector3 angle)
            Angles(angle, "camera.zoomedCamAngle");
        Rect(c.mapSize, "camera.mapSize");
        Coordinate(c.floorY, "camera.floorY");
        // With the two points this close together there is no usable direction to look in. Both
        // have passed the coordinate check, so the distance is a finite number.
        if (Vector3.Distance(c.position, c.lookAt) <= LevelGeometry.k_Tolerance)
            Fail("camera.lookAt", "the camera cannot look at the point it stands on.");
        // Both ends are excluded. Writing the test as a negated range also turns away NaN, for
        // which every comparison here is false.
        if (!(c.fieldOfView > 0f && c.fieldOfView < 180f))
            Fail("camera.fieldOfView", $"must be between 0 and 180 degrees (it is {Show(c.fieldOfView)}).");
        // Together the zoom checks enforce 0 < nearestZoom < furthestZoom <= maxZoom <=
        // k_MaxLength, for example 10, 30 and 40. The furthest zoom therefore needs no cap of its
        // own.
        Positive(c.nearestZoom, "camera.nearestZoom");
        AtMost(c.maxZoom, k_MaxLength, "camera.maxZoom");
        // The rig interpolates between the two zooms; equal ones would divide by zero.
        if (!(c.furthestZoom > c.nearestZoom))
            Fail("camera.furthestZoom", $"must be greater than nearestZoom ({Show(c.nearestZoom)}); it is {Show(c.furthestZoom)}.");
        if (c.maxZoom < c.furthestZoom)
            Fail("camera.maxZoom", $"must be at least furthestZoom ({Show(c.furthestZoom)}); it is {Show(c.maxZoom)}.");
        // A base of 1 has a logarithm of 0, which cannot be divided by when changing base, and a
        // base between 0 and 1 would reverse the scale.
        if (!(c.zoomLogFactor > 1f))
            Fail("camera.zoomLogFactor", $"is the base of a logarithm and must be greater than 1 (it is {Show(c.zoomLogFactor)}).");
        AtMost(c.zoomLogFactor, k_MaxRate, "camera.zoomLogFactor");
        // Rate lets 0 through, so these three may be zero but not negative.
        Rate(c.zoomRecoverSpeed, "camera.zoomRecoverSpeed");
        Rate(c.lookDampFactor, "camera.lookDampFactor");
        Rate(c.movementDampFactor, "camera.movementDampFactor");
    }

    void CheckLight()
    {
        Angles(m_Level.light.rotation, "light.rotation");
        Rate(m_Level.light.intensity, "light.intensity");
        if (m_Level.light.ambient < 0f || m_Level.light.ambient > 1f)
            Fail("light.ambient", $"must be between 0 and 1 (it is {Show(m_Level.light.ambient)}).");
    }

    /// <summary>
    /// Goes through areas, then the tower library, then the demo build, because a build step refers
    /// to both of the others. The towers set filled in the second stage is what the third one looks
    /// in.
    /// </summary>
    void CheckPlacement()
    {
        var ids = new HashSet<string>();
        long gridCells = 0;
        for (var i = 0; i < m_Level.placementAreas.Count; i++)
        {
            var a = m_Level.placementAreas[i];
            var at = $"placementAreas[{i}]";
            Id(a.id, at + ".id", ids, "placement area");
            Coordinates(a.position, at + ".position");
            Angles(a.rotation, at + ".rotation");
            // The ground is a plane in x and z, so the height is left out of this test.
            if (!OnGround(new Vector2(a.position.X, a.position.Z)))
                Fail(at + ".position", $"{Show(a.position)} is not on the walkable ground.");
            // Dimensions and cell size matter only for grids; areas of other types are not checked
            // for them.
            if (a.type == PlacementAreaType.Grid)
            {
                if (a.dimensions.x < 1 || a.dimensions.y < 1)
                    Fail(at + ".dimensions", $"a grid needs at least one cell each way; it is {a.dimensions}.");
                if (a.dimensions.x > k_MaxGridSide || a.dimensions.y > k_MaxGridSide)
                    Fail(at + ".dimensions", $"a grid has at most {k_MaxGridSide} cells each way; it is {a.dimensions}.");
                // The sides are known to lie between 1 and k_MaxGridSide before they are
                // multiplied. A grid of 10 by 6 adds 60 cells, and testing the total inside the
                // loop stops at the area that takes it over the limit.
                gridCells += a.dimensions.x * a.dimensions.y;
                Count(gridCells, k_MaxGridCells, "placementAreas", "grid cells in all");
                Positive(a.gridSize, at + ".gridSize");
                AtMost(a.gridSize, k_MaxGridCellSize, at + ".gridSize");
            }
        }
        var towers = new HashSet<string>();
        for (var i = 0; i < m_Level.towerLibrary.Count; i++)
        {
            var name = m_Level.towerLibrary[i];
            if (string.IsNullOrWhiteSpace(name))
                Fail($"towerLibrary[{i}]", "must name a tower.");
            // The library indexes towers by name, so a name listed twice would leave it without an index.
            if (!towers.Add(name))
                Fail($"towerLibrary[{i}]", $"tower {Q(name)} is listed twice.");
            if (!TowerSet.Exists(name))
                Fail($"towerLibrary[{i}]", $"names the tower {Q(name)}, which the game does not have (it has {Quoted(TowerSet.names)}).");
        }
        for (var i = 0; i < m_Level.demoBuild.Count; i++)
        {
            var s = m_Level.demoBuild[i];
            var at = $"demoBuild[{i}]";
            // Being a tower the game has is not enough: a step may use only towers this level
            // lists.
            if (!towers.Contains(s.tower))
                Fail(at + ".tower", $"tower {Q(s.tower)} is not in the level's tower library.");
            var area = m_Level.FindPlacementArea(s.placementArea);
            if (area is null)
                Fail(at + ".placementArea", $"refers to placement area {Q(s.placementArea)}, which does not exist.");
            // An area that is not a grid is treated as a single cell, so (0, 0) is the one cell a
            // step can name there.
            var size = area.type == PlacementAreaType.Grid ? area.dimensions : new GridPoint(1, 1);
            // Cells count from 0, so the size itself is already outside. In a grid of 4 by 3, (3,
            // 2) is the last cell and (4, 0) fails.
            if (s.cell.x < 0 || s.cell.y < 0 || s.cell.x >= size.x || s.cell.y >= size.y)
                Fail(at + ".cell", $"cell {s.cell} is outside placement area {Q(area.id)}, which is {size} cells.");
            Seconds(s.time, at + ".time");
        }
    }

    // Shared checks.

    void Id(string id, string place, HashSet<string> seen, string what)
    {
        // The letter test picks the article, giving "an agent type needs an id" but "a placement
        // area needs an id".
        if (string.IsNullOrWhiteSpace(id))
            Fail(place, $"a{(what[0] is 'a' or 'e' or 'i' or 'o' or 'u' ? "n" : "")} {what} needs an id.");
        // The caller owns the set and passes a separate one per kind, so an alignment and an agent
        // type may share an id. Ids differing only in case count as different.
        if (!seen.Add(id))
            Fail(place, $"the {what} id {Q(id)} is used twice.");
    }

    /// <summary>
    /// Returns the node so that the caller can go on to inspect it. The id must not be null, since
    /// a dictionary lookup throws on a null key; verb opens the message, before the word "node".
    /// </summary>
    NodeData NodeRef(string id, string place, string verb)
    {
        if (!m_Nodes.TryGetValue(id, out var n))
            Fail(place, $"{verb} node {Q(id)}, which does not exist.");
        return n;
    }

    /// <summary>
    /// Asks the level itself, not a set gathered by an earlier check, so it does not depend on
    /// CheckAgentTypes having run. AlignmentRef works the same way.
    /// </summary>
    void AgentTypeRef(string id, string place)
    {
        if (m_Level.FindAgentType(id) is null)
            Fail(place, $"refers to agent type {Q(id)}, which does not exist.");
    }

    void AlignmentRef(string id, string place)
    {
        if (m_Level.FindAlignment(id) is null)
            Fail(place, $"refers to alignment {Q(id)}, which does not exist.");
    }

    void Health(float start, float max, string place)
    {
        if (!(start > 0f && start <= max))
            Fail(place, $"must be greater than 0 and at most maxHealth ({Show(max)}); it is {Show(start)}.");
    }

    /// <summary>
    /// The negated comparison makes NaN fail as well, which "v &lt;= 0" would let through. Positive
    /// infinity still passes, so callers that need a finite value add AtMost.
    /// </summary>
    void Positive(float v, string place)
    {
        if (!(v > 0f))
            Fail(place, $"must be greater than 0 (it is {Show(v)}).");
    }

    void AtLeast(float v, float min, string place)
    {
        if (!(v >= min))
            Fail(place, $"must be {Show(min)} or more (it is {Show(v)}).");
    }

    void AtMost(float v, float max, string place)
    {
        if (!(v <= max))
            Fail(place, $"must be at most {Show(max)} (it is {Show(v)}).");
    }

    /// <summary>
    /// Both ends are allowed. With finite bounds this also rejects NaN and both infinities.
    /// </summary>
    void Within(float v, float min, float max, string place)
    {
        if (!(v >= min && v <= max))
            Fail(place, $"must be from {Show(min)} to {Show(max)} (it is {Show(v)}).");
    }

    void Coordinate(float v, string place) => Within(v, -k_MaxCoordinate, k_MaxCoordinate, place);

    /// <summary>
    /// The suffixes point at the element of the position array in the file, so a bad Z in the
    /// camera position is reported at camera.position[2].
    /// </summary>
    void Coordinates(Vector3 p, string place)
    {
        Coordinate(p.X, place + "[0]");
        Coordinate(p.Y, place + "[1]");
        Coordinate(p.Z, place + "[2]");
    }

    void Angles(Vector3 r, string place)
    {
        Within(r.X, -k_MaxAngle, k_MaxAngle, place + "[0]");
        Within(r.Y, -k_MaxAngle, k_MaxAngle, place + "[1]");
        Within(r.Z, -k_MaxAngle, k_MaxAngle, place + "[2]");
    }

    /// <summary>A rectangle with a positive size, wholly inside the coordinate range.</summary>
    void Rect(RectData r, string place)
    {
        Coordinate(r.x, place + ".x");
        Coordinate(r.z, place + ".z");
        // Needed besides the range check below, which accepts 0.
        Positive(r.width, place + ".width");
        Positive(r.depth, place + ".depth");
        // The size may only reach from the rectangle's corner to the upper coordinate limit. If
        // that limit were 100, a corner at x = 40 would leave a width of up to 60, and one at -100
        // up to 200.
        Within(r.width, 0f, k_MaxCoordinate - r.x, place + ".width");
        Within(r.depth, 0f, k_MaxCoordinate - r.z, place + ".depth");
    }

    void Seconds(float v, string place) => Within(v, 0f, k_MaxSeconds, place);

    void Rate(float v, string place) => Within(v, 0f, k_MaxRate, place);

    void Currency(int v, string place)
    {
        if (v < 0 || v > k_MaxCurrency)
            Fail(place, $"must be from 0 to {k_MaxCurrency} (it is {v}).");
    }

    /// <summary>
    /// Only the upper limit is tested, so an empty list passes. The long parameter takes both plain
    /// list sizes and the running totals.
    /// </summary>
    void Count(long count, long max, string place, string what)
    {
        if (count > max)
            Fail(place, $"has {count} {what}; a level may have at most {max}.");
    }

    static string Q(string text) => TextExcerpt.Quoted(text);

    void AtLeast(int v, int min, string place)
    {
        if (v < min)
            Fail(place, $"must be {min} or more (it is {v}).");
    }

    /// <summary>
    /// The attribute tells the compiler that code after a call is not reached, so a value tested
    /// for null just before, such as the area of a demo build step, counts as non-null from there
    /// on.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    void Fail(string place, string fault) => throw new LevelFileException(m_Level.fileName, place, fault);

    static string Quoted(IReadOnlyList<string> names) => string.Join(", ", names.Select(n => $"{Q(n)}"));

    /// <summary>
    /// The invariant culture keeps the decimal point on machines set to another language, so 0.5
    /// never shows as 0,5 and the commas in the vector forms below stay clear separators.
    /// </summary>
    static string Show(float v) => v.ToString(CultureInfo.InvariantCulture);

    static string Show(Vector2 p) => $"({Show(p.X)}, {Show(p.Y)})";

    static string Show(Vector3 p) => $"({Show(p.X)}, {Show(p.Y)}, {Show(p.Z)})";
}
