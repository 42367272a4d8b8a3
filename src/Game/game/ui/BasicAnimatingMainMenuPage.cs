namespace Core.UI;

/// <summary>An animating page with no animation: it goes at once.</summary>
public class BasicAnimatingMainMenuPage : AnimatingMainMenuPage
{
    protected override void BeginDeactivatingPage() => FinishedDeactivatingPage();

    protected override void FinishedActivatingPage()
    {
    }
}
