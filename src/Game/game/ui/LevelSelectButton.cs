/*
 * Binds one level item to a button. The creator calls Initialize, which hooks up the click, fills
 * in the texts and stars and keeps the scroll area that OnSelect reports to. A click goes through
 * ChangeScenes, which does nothing until an item is set.
 */
using Bastionfall.Engine;
using Bastionfall.Engine.UI;
using Core.Game;
using TowerDefense.Game;

namespace TowerDefense.UI;

/// <summary>A level's button: its name, description and earned stars; a click loads its scene.</summary>
public class LevelSelectButton : Behaviour, IReceivesSelect
{
    public UIButton m_Button;
    public UIText titleDisplay;
    public UIText description;
    public Sprite starAchieved;
    public UIImage[] stars = Array.Empty<UIImage>();

    /// <summary>The loading screen that loads the level in the background; without one the scene loads at once.</summary>
    public LevelLoader loader;

    protected MouseScroll m_MouseScroll;
    protected LevelItem m_Item;
    Action m_OnClick;

    public LevelItem item => m_Item;

    public void Initialize(LevelItem item, MouseScroll mouseScroll)
    {
        LazyLoad();
        // Without a title the method stops before the item is stored, so a click has no level to
        // load.
        if (titleDisplay is null)
            return;
        m_Item = item;
        titleDisplay.text = item.name;
        if (description is not null)
            description.text = item.description;
        HasPlayedState();
        m_MouseScroll = mouseScroll;
    }

    protected void LazyLoad()
    {
        // Keeps repeated calls from subscribing to the click twice.
        if (m_Button is not null)
            return;
        m_Button = GetComponent<UIButton>();
        if (m_Button is null)
            return;
        m_OnClick ??= ButtonClicked;
        m_Button.clicked += m_OnClick;
    }

    protected void HasPlayedState()
    {
        if (!GameManager.instanceExists || m_Item is null)
            return;
        var n = GameManager.instance.GetStarsForLevel(m_Item.id);
        // Bounded by both the stars earned and the images present: 2 stars with 3 images change
        // the first two, and the third keeps its authored sprite.
        for (var i = 0; i < n && i < stars.Length; i++)
            stars[i].sprite = starAchieved;
    }

    public void ButtonClicked() => ChangeScenes();

    protected void ChangeScenes()
    {
        if (m_Item is null)
            return;
        // IsAlive rather than a null check, as the loader is a scene object that may have been
        // destroyed.
        if (IsAlive(loader))
            loader.LoadLevel(m_Item.sceneName);
        else
            World.current.scenes.LoadScene(m_Item.sceneName);
    }

    public void OnSelect() => m_MouseScroll?.SelectChild(this);

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (m_Button is not null && m_OnClick is not null)
            m_Button.clicked -= m_OnClick;
    }
}
