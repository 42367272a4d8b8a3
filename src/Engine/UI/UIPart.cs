namespace Bastionfall.Engine.UI;

/// <summary>
/// A part of the interface that the layout pass reads: its coming and going changes what the
/// pass finds on an object, and its enabling or disabling what the pass makes.
/// </summary>
public abstract class UIPart : Behaviour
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

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UIChanges.Mark();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        UIChanges.Mark();
    }
}
