using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.UI;
using TowerDefense.Level;
using TowerDefense.Towers;

namespace TowerDefense.UI.HUD;

/// <summary>
/// The column of buy buttons, one per tower of the level's library in library order (copied as
/// children of this object, whose layout stacks them), the start-waves button, and the
/// description of the tower under the pointer beside its button.
/// </summary>
public class BuildSidebar : Behaviour
{
    /// <summary>Copied once per buildable tower.</summary>
    public TowerSpawnButton towerSpawnButton;

    public UIButton startWaveButton;

    /// <summary>Shown beside a hovered button: the tower's description and damage per second.</summary>
    public UIRect hoverPanel;

    public TowerInfoDisplay hoverInfo;

    /// <summary>Interface units between the description and its button.</summary>
    public float hoverGap = 8f;

    readonly List<TowerSpawnButton> m_Buttons = new();
    TowerSpawnButton m_HoverShown;
    Action<Tower> m_OnTapped;
    Action<Tower> m_OnDraggedOff;

    public IReadOnlyList<TowerSpawnButton> buttons => m_Buttons;

    protected override void OnStart()
    {
        base.OnStart();
        hoverPanel?.sceneObject.SetActive(false);
        if (!LevelManager.instanceExists)
        {
            Log.Error("[UI] No level manager for tower list");
            return;
        }
        m_OnTapped = OnButtonTapped;
        m_OnDraggedOff = OnButtonDraggedOff;
        foreach (var tower in LevelManager.instance.towerLibrary)
        {
            var button = Instantiate(towerSpawnButton, transform);
            button.sceneObject.SetActive(true);
            button.InitializeButton(tower);
            button.buttonTapped += m_OnTapped;
            button.draggedOff += m_OnDraggedOff;
            m_Buttons.Add(button);
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        foreach (var b in m_Buttons)
        {
            if (b is null)
                continue;
            b.buttonTapped -= m_OnTapped;
            b.draggedOff -= m_OnDraggedOff;
        }
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        // The start button has done its work once the waves run.
        if (startWaveButton is not null && LevelManager.instanceExists)
            startWaveButton.interactable = LevelManager.instance.levelState == LevelState.Building;
        ShowHover();
    }

    /// <summary>The description of the tower under the pointer, to the left of its button, top edges level.</summary>
    void ShowHover()
    {
        if (hoverPanel is null)
            return;
        TowerSpawnButton over = null;
        foreach (var b in m_Buttons)
        {
            if (b.buyButton is { isHovered: true })
                over = b;
        }
        var show = over is not null && GameUI.instance is { isBuilding: false };
        if (hoverPanel.sceneObject.activeSelf != show)
            hoverPanel.sceneObject.SetActive(show);
        if (!show)
        {
            m_HoverShown = null;
            return;
        }
        if (!ReferenceEquals(m_HoverShown, over))
            hoverInfo?.Show(over.hoverTexts);
        m_HoverShown = over;
        var button = over.rect.screenRect;
        var scale = UISystem.Of(World.current).scale;
        hoverPanel.anchorMin = hoverPanel.anchorMax = Vector2.Zero;
        hoverPanel.pivot = Vector2.One;
        hoverPanel.anchoredPosition = new Vector2(button.x / scale - hoverGap, button.yMax / scale);
    }

    public void OnButtonTapped(Tower towerData)
    {
        var ui = GameUI.instance;
        if (ui is null)
            return;
        if (ui.isBuilding)
            ui.CancelGhostPlacement();
        if (ui.state == GameUI.State.Normal)
            ui.SetToBuildMode(towerData);
    }

    public void OnButtonDraggedOff(Tower towerData)
    {
        var ui = GameUI.instance;
        if (ui is not null && !ui.isBuilding && ui.state == GameUI.State.Normal)
            ui.SetToDragMode(towerData);
    }

    /// <summary>Wired to the start-waves button.</summary>
    public void StartWaveButtonPressed()
    {
        if (LevelManager.instanceExists && LevelManager.instance.levelState == LevelState.Building)
            LevelManager.instance.BuildingCompleted();
    }

    public void AddCurrency(int amount)
    {
        if (LevelManager.instanceExists)
            LevelManager.instance.currency.AddCurrency(amount);
    }
}
