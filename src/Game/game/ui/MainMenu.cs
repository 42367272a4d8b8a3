using Bastionfall.Engine;

namespace Core.UI;

/// <summary>Pages over a stack: the page shown is the top of the stack.</summary>
public class MainMenu : Behaviour
{
    protected IMainMenuPage m_CurrentPage;
    protected readonly Stack<IMainMenuPage> m_PageStack = new();

    public IMainMenuPage currentPage => m_CurrentPage;

    /// <summary>The pages on the stack, top first.</summary>
    public IReadOnlyCollection<IMainMenuPage> pageStack => m_PageStack;

    public virtual void ChangePage(IMainMenuPage newPage)
    {
        m_CurrentPage?.Hide();
        m_CurrentPage = newPage;
        newPage.Show();
        m_PageStack.Push(newPage);
    }

    /// <summary>
    /// Back to the page below the current one. With one page on the stack there is nowhere to go
    /// back to, so the page stays shown rather than leaving an empty screen.
    /// </summary>
    public virtual void Back()
    {
        if (m_PageStack.Count < 2)
            return;
        m_CurrentPage?.Hide();
        m_PageStack.Pop();
        m_CurrentPage = m_PageStack.Pop();
        m_CurrentPage.Show();
        m_PageStack.Push(m_CurrentPage);
    }

    public virtual void Back(IMainMenuPage backPage)
    {
        while (m_PageStack.Count > 0)
        {
            if (ReferenceEquals(m_PageStack.Pop(), backPage))
                break;
        }
        m_CurrentPage?.Hide();
        m_CurrentPage = backPage;
        backPage.Show();
        m_PageStack.Push(backPage);
    }

    public virtual void SafeBack(IMainMenuPage backPage)
    {
        m_CurrentPage?.Hide();
        m_CurrentPage = backPage;
        backPage.Show();
        m_PageStack.Push(backPage);
    }
}
