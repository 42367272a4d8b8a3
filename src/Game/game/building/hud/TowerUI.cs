using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Bastionfall.Engine.UI;
using Core.Economy;
using TowerDefense.Level;
using TowerDefense.Towers;
using EngineInput = Bastionfall.Engine.Input;
using ViewCamera = Bastionfall.Engine.Rendering.Camera;

namespace TowerDefense.UI.HUD;

/// <summary>
/// The panel of the selected tower, beside it on the screen: its name, description and damage
/// per second, the upgrade button (next cost; greyed while unaffordable; gone at the last level)
/// and the sell button (gone when the tower would sell for nothing).
/// </summary>
public class TowerUI : Behaviour
{
    public Label towerName;
    public Label upgradeDescription;
    public HudButton sellButton;
    public HudButton upgradeButton;
    public TowerInfoDisplay towerInfoDisplay;

    /// <summary>The panel's background; the rest is laid out inside it.</summary>
    public ScreenBox panelRectTransform;

    /// <summary>Hidden whenever the panel is shown (the touch scheme's buttons).</summary>
    public SceneObject[] confirmationButtons = Array.Empty<SceneObject>();

    /// <summary>The object holding everything drawn; active exactly while a tower is shown.</summary>
    public SceneObject canvas;

    /// <summary>Panel size at a 720-pixel-high screen.</summary>
    public Vector2 panelSize = new(300f, 168f);

    ViewCamera m_GameCamera;
    Tower m_Tower;
    Currency m_Currency;
    Action m_OnCurrencyChanged;
    Action<Tower> m_OnSelectionChanged;
    Action<GameUI.State, GameUI.State> m_OnStateChanged;
    Action m_OnUpgrade;
    Action m_OnSell;
    GameUI m_ListenedUI;

    public Tower shownTower => m_Tower;

    public bool canvasEnabled => canvas is not null && canvas.activeSelf;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_OnCurrencyChanged = OnCurrencyChanged;
        m_OnSelectionChanged = OnUISelectionChanged;
        m_OnStateChanged = OnGameUIStateChanged;
        m_OnUpgrade = UpgradeButtonClick;
        m_OnSell = SellButtonClick;
        if (upgradeButton is not null)
            upgradeButton.onClick += m_OnUpgrade;
        if (sellButton is not null)
            sellButton.onClick += m_OnSell;
    }

    protected override void OnStart()
    {
        base.OnStart();
        m_GameCamera = ViewCamera.main;
        canvas?.SetActive(false);
        if (!GameUI.instanceExists)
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
        AdjustPosition();
        canvas?.SetActive(true);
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
        canvas?.SetActive(false);
        StopListeningToCurrency();
    }

    public void UpgradeButtonClick() => GameUI.instance?.UpgradeSelectedTower();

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

    protected override void OnFrame()
    {
        base.OnFrame();
        if (m_Tower is not null && IsAlive(m_Tower))
            AdjustPosition();
    }

    void StopListeningToCurrency()
    {
        if (m_Currency is not null)
            m_Currency.currencyChanged -= m_OnCurrencyChanged;
    }

    /// <summary>Beside the tower's point on the screen, kept wholly on the screen.</summary>
    void AdjustPosition()
    {
        m_GameCamera ??= ViewCamera.main;
        if (m_GameCamera is null || panelRectTransform is null)
            return;
        var screen = m_GameCamera.WorldToScreenPoint(m_Tower.transform.position);
        var s = BuildSidebar.scale;
        var size = panelSize * s;
        var p = new Vector2(screen.X + 40f * s, screen.Y - size.Y * 0.5f);
        if (p.X + size.X > EngineInput.screenWidth - 240f * s)
            p.X = screen.X - 40f * s - size.X;
        p.X = MathUtil.Clamp(p.X, 4f, FloatMath.Max(4f, EngineInput.screenWidth - size.X - 4f));
        p.Y = MathUtil.Clamp(p.Y, 4f, FloatMath.Max(4f, EngineInput.screenHeight - size.Y - 4f));
        panelRectTransform.position = p;
        panelRectTransform.size = size;
        Layout(p, size, s);
    }

    void Layout(Vector2 p, Vector2 size, float s)
    {
        var left = p.X + 12f * s;
        var top = p.Y + size.Y;
        var info = towerInfoDisplay;
        HudLayout.Text(info?.towerName ?? towerName, new Vector2(left, top - 30f * s), 20f * s);
        HudLayout.Text(info?.description, new Vector2(left, top - 54f * s), 14f * s);
        HudLayout.Text(info?.dps, new Vector2(left, top - 76f * s), 15f * s);
        HudLayout.Text(upgradeDescription, new Vector2(left, top - 98f * s), 12f * s);
        var buttonSize = new Vector2((size.X - 36f * s) * 0.5f, 40f * s);
        var y = p.Y + 10f * s;
        HudLayout.PlaceButton(upgradeButton, new Vector2(left, y), buttonSize, s);
        HudLayout.Text(info?.upgradeCost, new Vector2(left + buttonSize.X - 46f * s, y + buttonSize.Y * 0.5f - 9f * s), 18f * s);
        var sellX = left + buttonSize.X + 12f * s;
        HudLayout.PlaceButton(sellButton, new Vector2(sellX, y), buttonSize, s);
        HudLayout.Text(info?.sellPrice, new Vector2(sellX + buttonSize.X - 46f * s, y + buttonSize.Y * 0.5f - 9f * s), 18f * s);
    }
}
