namespace Bastionfall.Engine.UI;

/// <summary>
/// A button: a click of the left mouse button or a tap (press and release over it, no drag), or
/// Enter while it is selected, raises <see cref="onClick"/> (wired in scene data) and then
/// <see cref="clicked"/> — only while it is interactable.
/// </summary>
public sealed class UIButton : UIControl, IReceivesClick
{
    public WiredEvent onClick = new();

    public event Action clicked;

    public void OnPointerClick(UIPointerEvent pointer)
    {
        if (pointer.button == 0)
            Press();
    }

    public override void OnSubmit() => Press();

    /// <summary>Clicks it as the player would; nothing while it is not interactable.</summary>
    public void Press()
    {
        if (!isInteractable)
            return;
        onClick.Invoke();
        clicked?.Invoke();
    }
}
