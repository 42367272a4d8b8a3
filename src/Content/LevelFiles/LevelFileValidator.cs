using System.Globalization;
using System.Numerics;
using Bastionfall.Content.Templates;
using Bastionfall.Content.Templates.Towers;
using Bastionfall.Engine;

namespace Bastionfall.Content.LevelFiles;

/// <summary>
/// Checks that a read level can work: values in range, ids unique, every link and reference
/// pointing at something that exists, outlines that enclose an area, paths that end at a home
/// base. The first fault found is thrown as a <see cref="LevelFileException"/>.
/// </summary>
public sealed partial class LevelFileValidator
{
    /// <summary>Keeps a mistyped cell size from asking the navigation grid for millions of cells.</summary>
    public const long k_MaxGroundCells = 4_000_000;

    /// <summary>Copies a pool makes up front at most.</summary>
    public const int k_MaxInitialPoolCapacity = 1000;

    public const int k_MaxNodeWeight = 1_000_000;

    readonly LevelFile m_Level;
    readonly Dictionary<string, NodeData> m_Nodes = new();

    LevelFileValidator(LevelFile level) => m_Level = level;

    public static void Validate(LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(level);
        new LevelFileValidator(level).Run();
    }

    void Run()
    {
        if (string.IsNullOrWhiteSpace(m_Level.name))
            Fail("name", "must not be empty.");
        CheckCurrency();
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
            if (!AgentTemplates.Exists(a.template))
                Fail(at + ".template",
                    $"names the agent template \"{a.template}\", which the game does not have (it has {Quoted(AgentTemplates.names)}).");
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
        if (!(c.fieldOfView > 0f && c.fieldOfView < 180f))
            Fail("camera.fieldOfView", $"must be between 0 and 180 degrees (it is {Show(c.fieldOfView)}).");
        Positive(c.mapSize.width, "camera.mapSize.width");
        Positive(c.mapSize.depth, "camera.mapSize.depth");
        Positive(c.nearestZoom, "camera.nearestZoom");
        // The rig interpolates between the two zooms; equal ones would divide by zero.
        if (!(c.furthestZoom > c.nearestZoom))
            Fail("camera.furthestZoom", $"must be greater than nearestZoom ({Show(c.nearestZoom)}); it is {Show(c.furthestZoom)}.");
        if (c.maxZoom < c.furthestZoom)
            Fail("camera.maxZoom", $"must be at least furthestZoom ({Show(c.furthestZoom)}); it is {Show(c.maxZoom)}.");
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
            if (a.type == PlacementAreaType.Grid)
            {
                if (a.dimensions.x < 1 || a.dimensions.y < 1)
                    Fail(at + ".dimensions", $"a grid needs at least one cell each way; it is {a.dimensions}.");
                Positive(a.gridSize, at + ".gridSize");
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
                Fail($"towerLibrary[{i}]", $"tower \"{name}\" is listed twice.");
            if (!TowerSet.Exists(name))
                Fail($"towerLibrary[{i}]", $"names the tower \"{name}\", which the game does not have (it has {Quoted(TowerSet.names)}).");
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
            var size = area.type == PlacementAreaType.Grid ? area.dimensions : new GridPoint(1, 1);
            if (s.cell.x < 0 || s.cell.y < 0 || s.cell.x >= size.x || s.cell.y >= size.y)
                Fail(at + ".cell", $"cell {s.cell} is outside placement area \"{area.id}\", which is {size} cells.");
            AtLeast(s.time, 0f, at + ".time");
        }
    }

    // Shared checks.

    void Id(string id, string place, HashSet<string> seen, string what)
    {
        if (string.IsNullOrWhiteSpace(id))
            Fail(place, $"a{(what[0] is 'a' or 'e' or 'i' or 'o' or 'u' ? "n" : "")} {what} needs an id.");
        if (!seen.Add(id))
            Fail(place, $"the {what} id \"{id}\" is used twice.");
    }

    NodeData NodeRef(string id, string place, string verb)
    {
        if (!m_Nodes.TryGetValue(id, out var n))
            Fail(place, $"{verb} node \"{id}\", which does not exist.");
        return n;
    }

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

    void Health(float start, float max, string place)
    {
        if (!(start > 0f && start <= max))
            Fail(place, $"must be greater than 0 and at most maxHealth ({Show(max)}); it is {Show(start)}.");
    }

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

    void AtLeast(int v, int min, string place)
    {
        if (v < min)
            Fail(place, $"must be {min} or more (it is {v}).");
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    void Fail(string place, string fault) => throw new LevelFileException(m_Level.fileName, place, fault);

    static string Quoted(IReadOnlyList<string> names) => string.Join(", ", names.Select(n => $"\"{n}\""));

    static string Show(float v) => v.ToString(CultureInfo.InvariantCulture);

    static string Show(Vector2 p) => $"({Show(p.X)}, {Show(p.Y)})";

    static string Show(Vector3 p) => $"({Show(p.X)}, {Show(p.Y)}, {Show(p.Z)})";
}
