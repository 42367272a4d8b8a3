using Bastionfall.Engine;
using Bastionfall.Engine.UI;

namespace Bastionfall.Content.Scenes;

/// <summary>While the overlay shows, the level button under it cannot be pressed, by pointer or keyboard.</summary>
public sealed class LockOverlay : Behaviour
{
    public UIButton button;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (button is not null)
            button.interactable = false;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (button is not null)
            button.interactable = true;
    }
}
