/*
 * Shows or removes a panel by switching its scene object, and keeps the panel's UIGroup
 * interactive only while it is shown. LazyLoad looks the group up on first need, so the methods
 * work in any order, and a panel without a group is still shown and closed.
 */
using Bastionfall.Engine;
using Bastionfall.Engine.UI;

namespace Core.UI;

/// <summary>A panel over the page: shown and interactive, or gone.</summary>
public class Modal : Behaviour
{
    public UIGroup canvasGroup;

    public virtual void CloseModal()
    {
        sceneObject.SetActive(false);
        DisableInteractivity();
    }

    public virtual void Show()
    {
        LazyLoad();
        sceneObject.SetActive(true);
        EnableInteractivity();
    }

    public virtual void EnableInteractivity()
    {
        LazyLoad();
        if (canvasGroup is not null)
            canvasGroup.interactable = true;
    }

    public virtual void DisableInteractivity()
    {
        LazyLoad();
        if (canvasGroup is not null)
            canvasGroup.interactable = false;
    }

    protected virtual void LazyLoad()
    {
        // A group assigned beforehand is kept; otherwise the lookup is repeated on later calls
        // until one is found.
        if (canvasGroup is null)
            TryGetComponent(out canvasGroup);
    }
}
