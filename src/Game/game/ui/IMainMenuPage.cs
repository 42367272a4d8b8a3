/*
 * Lets callers show or hide a page without knowing its animation.
 */
namespace Core.UI;

public interface IMainMenuPage
{
    void Hide();
    void Show();
}
