using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Bastionfall.Engine.UI;
using TowerDefense.Towers;
using TowerDefense.UI.HUD;

namespace Bastionfall.Content.Templates.Towers;

/// <summary>
/// What the build interface shows of a finished tower template: for each level, its icon (the
/// footing and the level's body as they stand) and the ghost that previews a placement (the same
/// shapes in a see-through look, green where it fits and red where it does not).
/// </summary>
public static class TowerLooks
{
    static readonly Material s_Valid = new("Ghost fits", new Color(0.35f, 0.95f, 0.45f, 0.55f), unlit: true);
    static readonly Material s_Invalid = new("Ghost does not fit", new Color(1f, 0.3f, 0.25f, 0.55f), unlit: true);

    public static Material validLook => s_Valid;

    public static Material invalidLook => s_Invalid;

    public static void Add(Tower tower)
    {
        foreach (var level in tower.levels)
        {
            level.levelData.icon = Sprite.Of(ShapeIcon.Capture($"{level.name} icon", static r => !r.unlit, tower.sceneObject, level.sceneObject));
            level.towerGhostPrefab = Ghost($"{level.name} ghost", tower.sceneObject, level.sceneObject);
        }
    }

    static TowerPlacementGhost Ghost(string name, params SceneObject[] sources)
    {
        var t = SceneObject.CreateTemplate(name);
        t.layer = ContentLayers.k_Ghosts;
        var ghost = t.AddComponent<TowerPlacementGhost>();
        ghost.material = s_Valid;
        ghost.invalidPositionMaterial = s_Invalid;
        var box = t.AddComponent<BoxCollider>();
        box.size = new Vector3(TowerParts.k_Width, 2f, TowerParts.k_Width);
        box.centre = new Vector3(0f, 1f, 0f);
        box.isTrigger = true;
        ghost.ghostCollider = box;

        // Health bars and beams are not part of the build.
        CopyShapes(t.transform, static r => !r.unlit, static _ => s_Valid, ContentLayers.k_Ghosts, sources);
        return ghost;
    }

    /// <summary>
    /// Plain copies under <paramref name="into"/> of the shapes under <paramref name="sources"/> that
    /// <paramref name="include"/> takes, placed as they stand and drawn in <paramref name="material"/>'s choice.
    /// </summary>
    internal static void CopyShapes(Transform into, Func<ShapeRenderer, bool> include, Func<ShapeRenderer, Material> material, int layer,
        params SceneObject[] sources)
    {
        var renderers = new List<ShapeRenderer>();
        foreach (var source in sources)
        {
            source.GetComponentsInChildren(renderers, includeInactive: true);
            foreach (var r in renderers)
            {
                if (!include(r))
                    continue;
                Matrix4x4.Decompose(r.transform.localToWorldMatrix, out var scale, out var rotation, out var position);
                var part = new SceneObject(r.name, into);
                part.layer = layer;
                part.transform.SetLocalPositionAndRotation(position, rotation);
                part.transform.localScale = scale;
                var copy = part.AddComponent<ShapeRenderer>();
                copy.shape = r.shape;
                copy.size = r.size;
                copy.offset = r.offset;
                copy.localRotation = r.localRotation;
                copy.material = material(r);
            }
        }
    }
}
