using System.Globalization;
using Bastionfall.Engine;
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
public class TowerSpawnButton : Behaviour, IReceivesDrag
{
    public UIText buttonText;
    public UIText nameText;
    public UIImage towerIcon;
    public UIButton buyButton;
    public UIImage energyIcon;
    public Color energyDefaultColor = new(1f, 0.86f, 0.35f);
    public Color energyInvalidColor = new(0.9f, 0.3f, 0.25f);

    /// <summary>The icon's tint while the tower cannot be bought.</summary>
    public Color iconInvalidColor = new(0.45f, 0.45f, 0.45f, 0.8f);

    Tower m_Tower;
    Currency m_Currency;
    UIRect m_RectTransform;
    Action m_UpdateButton;
    TowerInfoTexts m_HoverTexts;

    public event Action<Tower> buttonTapped;

    public event Action<Tower> draggedOff;

    public Tower tower => m_Tower;

    /// <summary>What the sidebar's description shows for this tower, made once when the button is set up.</summary>
    public ref readonly TowerInfoTexts hoverTexts => ref m_HoverTexts;

    /// <summary>The button's own screen rectangle.</summary>
    public UIRect rect => m_RectTransform ??= GetComponent<UIRect>();

    protected override void OnCreate()
    {
        base.OnCreate();
        m_UpdateButton = UpdateButton;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (m_Currency is not null)
            m_Currency.currencyChanged -= m_UpdateButton;
    }

    public void InitializeButton(Tower towerData)
    {
        m_Tower = towerData;
        if (towerData.levels.Length > 0 && towerData.levels[0] is { } first)
        {
            if (buttonText is not null)
                buttonText.text = first.cost.ToString(CultureInfo.InvariantCulture);
            if (towerIcon is not null)
                towerIcon.sprite = first.levelData.icon as Sprite;
            if (nameText is not null)
                nameText.text = towerData.towerName;
            // PERF: made once here, so hovering from button to button makes no strings.
            m_HoverTexts = TowerInfoTexts.Of(towerData, 0);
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

    /// <summary>Wired to the buy button's click.</summary>
    public void OnClick() => buttonTapped?.Invoke(m_Tower);

    public void OnBeginDrag(UIPointerEvent pointer)
    {
    }

    /// <summary>Every drag event outside the button's own rectangle raises <see cref="draggedOff"/>.</summary>
    public void OnDrag(UIPointerEvent pointer)
    {
        if (rect is not null && !rect.screenRect.Contains(pointer.position))
            draggedOff?.Invoke(m_Tower);
    }

    public void OnEndDrag(UIPointerEvent pointer)
    {
    }

    public void UpdateButton()
    {
        if (m_Currency is null || buyButton is null)
            return;
        var affordable = m_Currency.CanAfford(m_Tower.purchaseCost);
        if (affordable && !buyButton.interactable)
        {
            buyButton.interactable = true;
            Tint(energyDefaultColor, Color.white);
        }
        else if (!affordable && buyButton.interactable)
        {
            buyButton.interactable = false;
            Tint(energyInvalidColor, iconInvalidColor);
        }
    }

    void Tint(Color cost, Color icon)
    {
        if (energyIcon is not null)
            energyIcon.color = cost;
        if (buttonText is not null)
            buttonText.color = cost;
        if (towerIcon is not null)
            towerIcon.color = icon;
    }
}
