namespace Bastionfall.Engine.UI;

/// <summary>
/// Settings for a whole subtree: its opacity (multiplied down the tree), whether its controls
/// respond, and whether it stops the pointer (a group that does not is invisible to hit tests, so
/// the world or the widgets under it get the pointer).
/// </summary>
public sealed class UIGroup : Behaviour
{
    internal override void EngineCreated()
    {
        base.EngineCreated();
        UINodeParts.Changed();
    }

    internal override void EngineDestroyed()
    {
        base.EngineDestroyed();
        UINodeParts.Changed();
    }

    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksPointer = true;
}
