using Bastionfall.Engine.Animation;
using Core.UI;

namespace TowerDefense.UI;

/// <summary>What the four level-select, shop and upgrade pages share: a camera clip on entering and leaving.</summary>
public abstract class LevelSelectPage : SimpleMainMenuPage
{
    public ClipPlayer cameraAnimator;
    public string enterCameraAnim;
    public string exitCameraAnim;

    public override void Show()
    {
        base.Show();
        PlayClip(enterCameraAnim);
    }

    public override void Hide()
    {
        base.Hide();
        PlayClip(exitCameraAnim);
    }

    void PlayClip(string clipName)
    {
        if (cameraAnimator is not null && !string.IsNullOrEmpty(clipName) && cameraAnimator[clipName] is not null)
            cameraAnimator.Play(clipName);
    }

    /// <summary>Links each button to its neighbours for Left and Right (the first keeps its own).</summary>
    public static void SetUpNavigation(IReadOnlyList<Bastionfall.Engine.UI.UIButton> buttons)
    {
        var n = buttons.Count;
        if (n < 2)
            return;
        for (var i = 1; i < n - 1; i++)
        {
            buttons[i].selectOnLeft = buttons[i - 1];
            buttons[i].selectOnRight = buttons[i + 1];
        }
        buttons[n - 1].selectOnLeft = buttons[n - 2];
        buttons[n - 1].selectOnRight = null;
    }
}
