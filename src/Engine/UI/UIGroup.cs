namespace Bastionfall.Engine.UI;

/// <summary>
/// Settings for a whole subtree: its opacity (multiplied down the tree), whether its controls
/// respond, and whether it stops the pointer (a group that does not is invisible to hit tests, so
/// the world or the widgets under it get the pointer).
/// </summary>
public sealed class UIGroup : UIPart
{
    // PERF: properties, so the layout pass knows when it must run again (see UIChanges).
    [Authored] float m_Alpha = 1f;
    [Authored] bool m_Interactable = true;
    [Authored] bool m_BlocksPointer = true;

    public float alpha
    {
        get => m_Alpha;
        set => UIChanges.Set(ref m_Alpha, value);
    }

    public bool interactable
    {
        get => m_Interactable;
        set => UIChanges.Set(ref m_Interactable, value);
    }

    public bool blocksPointer
    {
        get => m_BlocksPointer;
        set => UIChanges.Set(ref m_BlocksPointer, value);
    }
}
