using Bastionfall.Engine;
using TowerDefense.Game;
using TowerDefense.UI;

namespace Bastionfall.Content.Scenes;

/// <summary>Gives the all-levels page's buttons their levels (and stars) when the page first shows.</summary>
public sealed class LevelGrid : Behaviour
{
    public List<LevelSelectButton> buttons = new();

    protected override void OnStart()
    {
        base.OnStart();
        if (!GameManager.instanceExists)
            return;
        var list = GameManager.instance.levelList;
        for (var i = 0; i < buttons.Count && i < list.Count; i++)
            buttons[i].Initialize(list[i], null);
    }
}
