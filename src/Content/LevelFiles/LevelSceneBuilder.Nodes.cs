/*
 * Builds the path that agents follow: MakeNodes makes every node first, then links the selectors,
 * draws the path and last adds the home bases. Nodes are looked up by id in m_Built.nodes, so the
 * ids in links must name nodes of the file. MakeLevel and MakeWave read the home bases and nodes
 * afterwards, which is why this step comes before them.
 */
using System.Numerics;
using Bastionfall.Content.Templates;
using Bastionfall.Engine;
using Core.Health;
using TowerDefense.Level;
using TowerDefense.MeshCreator;
using TowerDefense.Nodes;

namespace Bastionfall.Content.LevelFiles;

// Path nodes: volumes, areas, selectors, home bases, and how the path shows on the ground.
public sealed partial class LevelSceneBuilder
{
    void MakeNodes()
    {
        foreach (var data in m_File.nodes)
            m_Built.nodes[data.id] = MakeNode(data);

        // Links once every node exists; a random selector sums its nodes' weights when it is created.
        foreach (var data in m_File.nodes)
        {
            if (data.selector is null)
                continue;
            var obj = m_Built.nodes[data.id].sceneObject;
            // Any type other than Random gets the fixed selector; both take their links in the
            // order of the file.
            NodeSelector selector = data.selector.type == SelectorType.Random
                ? obj.AddComponent<RandomNodeSelector>()
                : obj.AddComponent<FixedNodeSelector>();
            foreach (var id in data.selector.linkedNodes)
                selector.linkedNodes.Add(m_Built.nodes[id]);
        }

        MakePathLook();
        foreach (var data in m_File.nodes)
        {
            if (data.homeBase is not null)
                MakeHomeBase(data);
        }
    }

    Node MakeNode(NodeData data)
    {
        var obj = new SceneObject(data.id, m_NodesRoot.transform);
        obj.transform.position = data.position;
        obj.transform.rotation = MathUtil.Euler(data.rotation);

        var volume = data.volume;
        if (volume.shape == VolumeShape.Sphere)
        {
            var sphere = obj.AddComponent<SphereCollider>();
            // A trigger, like the box below, so the volume can notice agents without standing in
            // their way.
            sphere.isTrigger = true;
            sphere.centre = volume.center;
            sphere.radius = volume.radius;
        }
        else
        {
            var box = obj.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.centre = volume.center;
            box.size = volume.size;
        }

        var node = obj.AddComponent<Node>();
        node.weight = data.weight;
        if (data.area is not null)
        {
            var area = obj.AddComponent<AreaMeshCreator>();
            var points = new Vector3[data.area.Count];
            // Area points are flat: their Y is the world's Z, and the node's height fills the gap.
            // With the node at height 0.5, the point (3, 5) becomes (3, 0.5, 5); the node's own X
            // and Z are not added.
            for (var i = 0; i < points.Length; i++)
                points[i] = new Vector3(data.area[i].X, data.position.Y, data.area[i].Y);
            area.SetOutline(points);
            node.areaMesh = area;
        }
        return node;
    }

    void MakeHomeBase(NodeData data)
    {
        var node = m_Built.nodes[data.id];
        var homeBase = node.sceneObject.AddComponent<PlayerHomeBase>();
        homeBase.configuration = new Damageable
        {
            maxHealth = data.homeBase.maxHealth,
            startingHealth = data.homeBase.startingHealthOrMax,
            alignment = Alignment(data.homeBase.alignment),
        };
        // MakeLevel copies this list into the level manager, so the bases keep the order of the
        // file's nodes.
        m_Built.homeBases.Add(homeBase);
        HomeBaseLook.Build(node.transform, data.position, LevelClearance.ApproachTo(m_File, data));
        HomeBaseLook.AddSounds(homeBase);
    }

    /// <summary>Roads along every link, a joint at every node, and each node's area (the start nodes' in violet).</summary>
    void MakePathLook()
    {
        var look = m_LookRoot.transform;
        // Start nodes are worked out from the waves: a node counts as one when some spawn
        // instruction names it.
        var starts = new HashSet<string>();
        foreach (var wave in m_File.waves)
        {
            foreach (var s in wave.spawnInstructions)
                starts.Add(s.startingNode);
        }
        var drawn = new HashSet<(string, string)>();
        foreach (var n in m_File.nodes)
        {
            if (n.selector is null)
                continue;
            foreach (var id in n.selector.linkedNodes)
            {
                // Pairs have a direction: a link listed twice in one selector is drawn once, while
                // A to B and B to A are two pairs and both get a road.
                if (drawn.Add((n.id, id)))
                    GroundLook.AddRoad(look, n.position, m_File.FindNode(id).position);
            }
        }
        foreach (var n in m_File.nodes)
        {
            GroundLook.AddJoint(look, n.position);
            if (n.area is not null)
                NodeLook.AddArea(look, n.area, n.position.Y, starts.Contains(n.id));
            else
                NodeLook.AddMarker(look, n.position);
        }
    }
}
