/*
 * Makes what towers need: slabs for shells to hit, areas to place towers on, the tower library,
 * and the components that run the demo build and report on the fight. MakeTowers runs after
 * MakeAgentTypes, MakePools and MakeLevel, since it adds to their agent templates, pool list and
 * level manager. The placement areas must be filled before the build runner gets them, and the
 * towers' pooled objects are listed before the agents' effects, so that effects already listed are
 * skipped.
 */
using System.Numerics;
using Bastionfall.Content.Builds;
using Bastionfall.Content.Templates;
using Bastionfall.Content.Templates.Towers;
using Bastionfall.Engine;
using Core.Health;
using Core.Utilities;
using TowerDefense.Affectors;
using TowerDefense.Agents;
using TowerDefense.Level;
using TowerDefense.Towers.Data;
using TowerDefense.Towers.Placement;

namespace Bastionfall.Content.LevelFiles;

// Towers: the ground shells land on, the placement areas, the tower library, the build runner.
public sealed partial class LevelSceneBuilder
{
    /// <summary>Width of a single pad: room for a tower of two by two cells of one unit.</summary>
    public const float k_PadWidth = 2.3f;

    void MakeTowers()
    {
        MakeGroundColliders();
        MakePlacementAreas();
        MakeTowerLibrary();
        ListAgentEffects();

        var level = m_LevelRoot;
        var runner = level.AddComponent<BuildRunner>();
        runner.Setup(m_File.name, m_File.demoBuild, m_Built.placementAreas);
        level.AddComponent<FightReport>();
        level.AddComponent<LevelEndGuard>();
        m_Built.buildRunner = runner;
        foreach (var type in m_Built.agentTypes.Values)
        {
            // Added only where absent, so a template that already carries a tally does not get a
            // second one.
            if (type.agentPrefab.GetComponent<KillTally>() is null)
                type.agentPrefab.AddComponent<KillTally>();
        }
    }

    /// <summary>Solid slabs under the walkable ground that shells burst on; launchers pass through them as they fire.</summary>
    void MakeGroundColliders()
    {
        var colliders = new List<Collider>();
        var ground = m_File.ground;
        foreach (var r in ground.rectangles)
            colliders.Add(GroundSlab(new Vector2(r.x, r.z), new Vector2(r.xMax, r.zMax), ground.height));
        foreach (var p in ground.polygons)
        {
            // A polygon gets one slab over its bounding rectangle. Starting from the opposite
            // extremes lets the first point set both corners: (0, 0), (4, 0) and (0, 6) end with
            // min (0, 0) and max (4, 6).
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var point in p.points)
            {
                min = Vector2.Min(min, point);
                max = Vector2.Max(max, point);
            }
            colliders.Add(GroundSlab(min, max, ground.height));
        }
        m_Built.levelManager.environmentColliders = colliders.ToArray();
    }

    Collider GroundSlab(Vector2 min, Vector2 max, float height)
    {
        var obj = new SceneObject("Ground collider", m_LookRoot.transform);
        obj.layer = ContentLayers.k_Ground;
        var centre = (min + max) * 0.5f;
        // The slab is one unit thick, so its centre lies half a unit down and its top is level
        // with the ground: at height 2 it spans 1 to 2.
        obj.transform.position = new Vector3(centre.X, height - 0.5f, centre.Y);
        var box = obj.AddComponent<BoxCollider>();
        box.size = new Vector3(max.X - min.X, 1f, max.Y - min.Y);
        return box;
    }

    void MakePlacementAreas()
    {
        // With no areas in the file no root is made, and the build runner gets an empty
        // dictionary.
        if (m_File.placementAreas.Count == 0)
            return;
        var root = Root("Placement areas");
        foreach (var data in m_File.placementAreas)
        {
            var obj = new SceneObject(data.id, root.transform);
            obj.layer = ContentLayers.k_PlacementAreas;
            obj.transform.position = data.position;
            obj.transform.rotation = MathUtil.Euler(data.rotation);
            IPlacementArea area;
            if (data.type == PlacementAreaType.Grid)
            {
                var grid = obj.AddComponent<TowerPlacementGrid>();
                grid.dimensions = new IntVector2(data.dimensions.x, data.dimensions.y);
                grid.gridSize = data.gridSize;
                grid.placementTilePrefabMobile = PlacementLook.GridTile(data.gridSize);
                PlacementLook.GridSlab(obj.transform, new Vector2(data.dimensions.x, data.dimensions.y), data.gridSize);
                area = grid;
            }
            else
            {
                var pad = obj.AddComponent<SingleTowerPlacementArea>();
                pad.placementTilePrefabMobile = PlacementLook.PadTile(k_PadWidth);
                // Pointer rays find places for towers through their colliders.
                obj.AddComponent<BoxCollider>().size = new Vector3(k_PadWidth, 0f, k_PadWidth);
                area = pad;
            }
            // The build runner is handed this same dictionary, keyed by the file's area ids.
            m_Built.placementAreas[data.id] = area;
        }
    }

    void MakeTowerLibrary()
    {
        var towers = new TowerSet(TowerSide());
        var library = new TowerLibrary { name = $"{m_File.name} towers" };
        foreach (var name in m_File.towerLibrary)
            library.Add(towers.Get(name));
        // Called by hand once the last tower is in, as the library is put together in code and not
        // loaded.
        library.OnAfterLoad();
        m_Built.levelManager.towerLibrary = library;
        m_Built.towers = towers;
        MakeUpgrades(towers);
        // Read after MakeUpgrades, which hands the set to BaseUpgrades.Create for bought upgrades,
        // so any poolables the set gains there are listed too.
        foreach (var poolable in towers.pooled)
            m_Built.poolManager.poolables.Add(poolable);
    }

    /// <summary>Towers stand with the home bases: the first base's side is theirs.</summary>
    SerializableIAlignmentProvider TowerSide()
    {
        // Home bases without an alignment are passed over, so the side may come from a later base;
        // if none has one, the towers get null.
        foreach (var n in m_File.nodes)
        {
            if (n.homeBase?.alignment is not null)
                return Alignment(n.homeBase.alignment);
        }
        return null;
    }

    /// <summary>
    /// The effects and attacks agent templates pool (death bursts, their weapons' strikes and
    /// sparks) get their pools filled at the start too, so the first death of a kind copies nothing.
    /// </summary>
    void ListAgentEffects()
    {
        // Begins with what the pool manager already holds. Add returns false for a repeat, so an
        // effect shared by several agent types is listed once.
        var listed = new HashSet<Poolable>(m_Built.poolManager.poolables);
        void Fill(SceneObject template)
        {
            // A missing template, or one without a Poolable, is passed over.
            var poolable = template?.GetComponent<Poolable>();
            if (poolable is not null && listed.Add(poolable))
                m_Built.poolManager.poolables.Add(poolable);
        }

        foreach (var type in m_Built.agentTypes.Values)
        {
            var template = type.agentPrefab;
            foreach (var death in template.GetComponentsInChildren<DeathEffect>(includeInactive: true))
                Fill(death.deathParticleSystemPrefab?.sceneObject);
            foreach (var weapon in template.GetComponentsInChildren<AttackAffector>(includeInactive: true))
            {
                Fill(weapon.projectile);
                Fill(weapon.damagerProjectile?.collisionParticles?.sceneObject);
                // The agent's weapon fights on the agent's side.
                if (weapon.damagerProjectile is { } damager)
                    damager.alignment = type.agentPrefab.GetComponent<Agent>().configuration.alignment;
            }
        }
    }
}
