using Bastionfall.Engine;
using Bastionfall.Engine.UI;

namespace Core.UI;

/// <summary>A page shown by enabling its canvas, or by activating its own object when it has none.</summary>
public class SimpleMainMenuPage : Behaviour, IMainMenuPage
{
    public UICanvas canvas;

    /// <summary>Selected when the page is shown, so the keyboard works at once.</summary>
    public UIControl firstSelected;

    public virtual void Hide()
    {
        if (canvas is not null)
            canvas.enabled = false;
        else
            sceneObject.SetActive(false);
    }

    public virtual void Show()
    {
        if (canvas is not null)
            canvas.enabled = true;
        else
            sceneObject.SetActive(true);
        if (firstSelected is not null)
            UISystem.Of(World.current).Select(firstSelected);
    }
}
