/*
 * Splits showing and hiding a page into a begin step and a finished step around its animation.
 * Show turns the page on at once; Hide only begins the process, and the subclass must call
 * FinishedDeactivatingPage when its animation ends, or the page stays on.
 */
using Bastionfall.Engine;
using Bastionfall.Engine.UI;

namespace Core.UI;

/// <summary>A page that may animate in and out; subclasses say when each animation is over.</summary>
public abstract class AnimatingMainMenuPage : Behaviour, IMainMenuPage
{
    public UICanvas canvas;

    public virtual void Hide() => BeginDeactivatingPage();

    public virtual void Show() => BeginActivatingPage();

    protected abstract void BeginDeactivatingPage();

    protected virtual void FinishedDeactivatingPage()
    {
        // With a canvas, only the canvas is switched off and the object stays active.
        if (canvas is not null)
            canvas.enabled = false;
        else
            sceneObject.SetActive(false);
    }

    protected virtual void BeginActivatingPage()
    {
        if (canvas is not null)
            canvas.enabled = true;
        else
            sceneObject.SetActive(true);
    }

    protected abstract void FinishedActivatingPage();
}
