using Bastionfall.Engine;

namespace Core.Utilities;

/// <summary>Layer assignment over an object hierarchy.</summary>
public static class SceneObjectExtensions
{
    /// <summary>Sets the layer of the object and of every object below it.</summary>
    public static void SetLayerRecursively(this SceneObject sceneObject, int layer)
    {
        sceneObject.layer = layer;
        if (sceneObject.transform.childCount > 0)
            WalkHeirarchyAndSetLayer(sceneObject.transform, layer);
    }

    /// <summary>
    /// Sets the layer of every descendant of <paramref name="root"/> (not root itself), pre-order
    /// and without recursion.
    /// </summary>
    public static void WalkHeirarchyAndSetLayer(Transform root, int layer)
    {
        if (root.childCount == 0)
            throw new InvalidOperationException("Root transform has no children");
        var current = root.GetChild(0);
        while (current != root)
        {
            current.sceneObject.layer = layer;
            if (current.childCount > 0)
            {
                current = current.GetChild(0);
                continue;
            }
            while (true)
            {
                if (TryGetNextSibling(ref current))
                    break;
                current = current.parent;
                if (current == root)
                    break;
            }
        }
    }

    /// <summary>Moves the reference to the next sibling under the same parent, if there is one.</summary>
    public static bool TryGetNextSibling(ref Transform transform)
    {
        var parent = transform.parent;
        if (parent is null)
            return false;
        var next = transform.GetSiblingIndex() + 1;
        if (next >= parent.childCount)
            return false;
        transform = parent.GetChild(next);
        return true;
    }
}
