using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Bastionfall.Engine.UI;
using Core.Economy;
using TowerDefense.Level;
using TowerDefense.Towers;

namespace TowerDefense.UI.HUD;

/// <summary>
/// One buy button of the build sidebar: the tower's icon, name and first-level cost, greyed with
/// its cost tinted while the level cannot afford it. Dragging the pointer off it starts a drag
/// placement.
/// </summary>
public class TowerSpawnButton : HudElement
{
    public Label buttonText;
    public Label nameText;
    public ScreenBox towerIcon;
    public HudButton buyButton;
    public ScreenBox energyIcon;
    public Color energyDefaultColor = new(1f, 0.86f, 0.35f);
    public Color energyInvalidColor = new(0.9f, 0.3f, 0.25f);

    Tower m_Tower;
    Currency m_Currency;
    Action m_UpdateButton;
    Action m_OnClick;

    public event Action<Tower> buttonTapped;

    public event Action<Tower> draggedOff;

    public Tower tower => m_Tower;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_UpdateButton = UpdateButton;
        m_OnClick = OnClick;
        if (buyButton is not null)
            buyButton.onClick += m_OnClick;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (m_Currency is not null)
            m_Currency.currencyChanged -= m_UpdateButton;
        if (buyButton is not null)
            buyButton.onClick -= m_OnClick;
    }

    public void InitializeButton(Tower towerData)
    {
        m_Tower = towerData;
        if (towerData.levels.Length > 0 && towerData.levels[0] is { } first)
        {
            if (buttonText is not null)
                buttonText.text = first.cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (towerIcon is not null)
                towerIcon.icon = first.levelData.icon as ShapeIcon;
            if (nameText is not null)
                nameText.text = towerData.towerName;
        }
        else
        {
            Log.Warning("[Tower Spawn Button] No level data for tower");
        }

        if (LevelManager.instanceExists)
        {
            m_Currency = LevelManager.instance.currency;
            m_Currency.currencyChanged += m_UpdateButton;
        }
        else
        {
            Log.Warning("[Tower Spawn Button] No level manager to get currency object");
        }
        UpdateButton();
    }

    public void OnClick() => buttonTapped?.Invoke(m_Tower);

    /// <summary>Every drag event outside the button's own rectangle raises <see cref="draggedOff"/>.</summary>
    public void OnDrag(Vector2 screenPosition)
    {
        if (!Contains(screenPosition) && !(buyButton?.Contains(screenPosition) ?? false))
            draggedOff?.Invoke(m_Tower);
    }

    public override void OnPointerDrag(Vector2 screenPosition) => OnDrag(screenPosition);

    public void UpdateButton()
    {
        if (m_Currency is null || buyButton is null)
            return;
        var affordable = m_Currency.CanAfford(m_Tower.purchaseCost);
        if (affordable && !buyButton.interactable)
        {
            buyButton.interactable = true;
            Tint(energyDefaultColor);
        }
        else if (!affordable && buyButton.interactable)
        {
            buyButton.interactable = false;
            Tint(energyInvalidColor);
        }
    }

    void Tint(Color c)
    {
        if (energyIcon is not null)
            energyIcon.color = c;
        // The icon greys with the button.
        if (towerIcon is not null)
            towerIcon.color = buyButton.interactable ? Color.white : new Color(0.45f, 0.45f, 0.45f, 0.8f);
    }
}
