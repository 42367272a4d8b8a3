using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.UI;
using Core.Economy;
using TowerDefense.Level;
using TowerDefense.Towers;
using ViewCamera = Bastionfall.Engine.Rendering.Camera;

namespace TowerDefense.UI.HUD;

/// <summary>
/// The panel of the selected tower, beside it on the screen: its name, description and damage
/// per second, the upgrade button (next cost; greyed while unaffordable; gone at the last level)
/// and the sell button (gone when the tower would sell for nothing). Its canvas follows the tower;
/// the panel sits to one side of it and stays on the screen.
/// </summary>
public class TowerUI : Behaviour
{
    public UIText towerName;
    public UIText upgradeDescription;
    public UIButton sellButton;
    public UIButton upgradeButton;
    public TowerInfoDisplay towerInfoDisplay;

    /// <summary>The part that follows the tower: the rectangle of a following canvas, or null for a panel that stays put.</summary>
    public UIRect panelRectTransform;

    /// <summary>Hidden whenever the panel is shown (the touch scheme's buttons).</summary>
    public SceneObject[] confirmationButtons = Array.Empty<SceneObject>();

    /// <summary>
    /// Shows the selected tower, hides on deselection and at the level's end, and switches its
    /// canvas. Off for a panel that only fills its texts for another that owns the canvas (the
    /// build-description panel, whose hide clip must still be seen after this hides).
    /// </summary>
    public bool followsSelection = true;

    /// <summary>Interface units between the tower's point and the panel's near side.</summary>
    public float sideGap = 40f;

    /// <summary>Width kept clear at the screen's right for the build sidebar, in interface units.</summary>
    public float sidebarWidth = 240f;

    ViewCamera m_GameCamera;
    Tower m_Tower;
    Currency m_Currency;
    UICanvas m_Canvas;
    Action m_OnCurrencyChanged;
    Action<Tower> m_OnSelectionChanged;
    Action<GameUI.State, GameUI.State> m_OnStateChanged;
    GameUI m_ListenedUI;

    public Tower shownTower => m_Tower;

    /// <summary>The canvas drawn while a tower is shown (on this object), or null.</summary>
    public UICanvas canvas => m_Canvas;

    public bool canvasEnabled => m_Canvas is not null && m_Canvas.enabled;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_Canvas = followsSelection ? GetComponent<UICanvas>() : null;
        m_OnCurrencyChanged = OnCurrencyChanged;
        m_OnSelectionChanged = OnUISelectionChanged;
        m_OnStateChanged = OnGameUIStateChanged;
    }

    protected override void OnStart()
    {
        base.OnStart();
        m_GameCamera = ViewCamera.main;
        if (m_Canvas is not null)
            m_Canvas.enabled = false;
        if (!followsSelection || !GameUI.instanceExists)
            return;
        m_ListenedUI = GameUI.instance;
        m_ListenedUI.selectionChanged += m_OnSelectionChanged;
        m_ListenedUI.stateChanged += m_OnStateChanged;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        StopListeningToCurrency();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (m_ListenedUI is not null)
        {
            m_ListenedUI.selectionChanged -= m_OnSelectionChanged;
            m_ListenedUI.stateChanged -= m_OnStateChanged;
        }
    }

    public virtual void Show(Tower towerToShow)
    {
        if (towerToShow is null)
            return;
        // A panel switched off because its last tower died comes back with the next one.
        if (!enabled)
            enabled = true;
        m_Tower = towerToShow;
        if (m_Canvas is not null)
        {
            if (panelRectTransform is not null)
                m_Canvas.followTarget = towerToShow.transform;
            m_Canvas.enabled = true;
        }
        AdjustPosition();
        m_Currency ??= LevelManager.instanceExists ? LevelManager.instance.currency : null;
        if (sellButton is not null)
            sellButton.sceneObject.SetActive(towerToShow.GetSellLevel() > 0);
        if (upgradeButton is not null)
        {
            upgradeButton.interactable = m_Currency?.CanAfford(towerToShow.GetCostForNextLevel()) ?? false;
            var upgradable = !towerToShow.isAtMaxLevel;
            upgradeButton.sceneObject.SetActive(upgradable);
            if (upgradable && upgradeDescription is not null)
                upgradeDescription.text = towerToShow.levels[towerToShow.currentLevel + 1].upgradeDescription.ToUpperInvariant();
        }
        if (upgradeDescription is not null)
            upgradeDescription.enabled = !towerToShow.isAtMaxLevel;
        if (m_Currency is not null)
        {
            m_Currency.currencyChanged -= m_OnCurrencyChanged;
            m_Currency.currencyChanged += m_OnCurrencyChanged;
        }
        towerInfoDisplay?.Show(towerToShow);
        foreach (var o in confirmationButtons)
            o?.SetActive(false);
    }

    public virtual void Hide()
    {
        m_Tower = null;
        if (GameUI.instanceExists)
            GameUI.instance.HideRadiusVisualizer();
        if (m_Canvas is not null)
            m_Canvas.enabled = false;
        StopListeningToCurrency();
    }

    /// <summary>Wired to the upgrade button.</summary>
    public void UpgradeButtonClick() => GameUI.instance?.UpgradeSelectedTower();

    /// <summary>Wired to the sell button.</summary>
    public void SellButtonClick() => GameUI.instance?.SellSelectedTower();

    protected virtual void OnUISelectionChanged(Tower newTower)
    {
        if (newTower is not null)
            Show(newTower);
        else
            Hide();
    }

    protected virtual void OnGameUIStateChanged(GameUI.State oldState, GameUI.State newState)
    {
        if (newState == GameUI.State.GameOver)
            Hide();
    }

    void OnCurrencyChanged()
    {
        if (m_Tower is null || upgradeButton is null || m_Currency is null)
            return;
        upgradeButton.interactable = m_Currency.CanAfford(m_Tower.GetCostForNextLevel());
    }

    // After the frame steps, so the camera has moved for this frame.
    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (m_Tower is not null && IsAlive(m_Tower))
            AdjustPosition();
    }

    void StopListeningToCurrency()
    {
        if (m_Currency is not null)
            m_Currency.currencyChanged -= m_OnCurrencyChanged;
    }

    /// <summary>
    /// The canvas puts the panel's corner on the tower's point; this moves it beside the point,
    /// to the right unless that runs under the sidebar, and keeps it wholly on the screen.
    /// </summary>
    void AdjustPosition()
    {
        m_GameCamera ??= ViewCamera.main;
        if (m_GameCamera is null || panelRectTransform is null)
            return;
        var ui = UISystem.Of(World.current);
        var s = ui.scale;
        var screen = ui.screenSize;
        var p = m_GameCamera.WorldToScreenPoint(m_Tower.transform.position);
        var at = new Vector2(p.X / s, p.Y / s);
        var size = panelRectTransform.sizeDelta;
        var x = at.X + sideGap;
        if (x + size.X > screen.X - sidebarWidth)
            x = at.X - sideGap - size.X;
        x = MathUtil.Clamp(x, 4f, FloatMath.Max(4f, screen.X - size.X - 4f));
        var y = MathUtil.Clamp(at.Y - size.Y * 0.5f, 4f, FloatMath.Max(4f, screen.Y - size.Y - 4f));
        panelRectTransform.anchorMin = panelRectTransform.anchorMax = Vector2.Zero;
        panelRectTransform.pivot = Vector2.Zero;
        panelRectTransform.anchoredPosition = new Vector2(x, y) - at;
    }
}
