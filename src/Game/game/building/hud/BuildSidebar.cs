using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using TowerDefense.Level;
using TowerDefense.Towers;
using EngineInput = Bastionfall.Engine.Input;

namespace TowerDefense.UI.HUD;

/// <summary>
/// The column of buy buttons, one per tower of the level's library in library order, down the
/// right of the screen, and the start-waves button under it.
/// </summary>
public class BuildSidebar : Behaviour
{
    /// <summary>Copied once per buildable tower.</summary>
    public TowerSpawnButton towerSpawnButton;

    public HudButton startWaveButton;

    /// <summary>Button size and gap at a 720-pixel-high screen; larger screens scale them.</summary>
    public Vector2 buttonSize = new(210f, 62f);

    public float spacing = 6f;

    public float margin = 12f;

    /// <summary>Shown beside a hovered button: the tower's description and damage per second.</summary>
    public ScreenBox hoverBox;

    public TowerInfoDisplay hoverInfo;

    readonly List<TowerSpawnButton> m_Buttons = new();
    Tower m_HoverShown;
    Action<Tower> m_OnTapped;
    Action<Tower> m_OnDraggedOff;
    Action m_OnStartWaves;
    int m_LaidOutWidth;
    int m_LaidOutHeight;

    public IReadOnlyList<TowerSpawnButton> buttons => m_Buttons;

    /// <summary>Interface scale: 1 at 720 pixels high.</summary>
    public static float scale => FloatMath.Max(0.75f, EngineInput.screenHeight / 720f);

    protected override void OnStart()
    {
        base.OnStart();
        m_OnStartWaves = StartWaveButtonPressed;
        if (startWaveButton is not null)
            startWaveButton.onClick += m_OnStartWaves;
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
        Layout();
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
        if (startWaveButton is not null && m_OnStartWaves is not null)
            startWaveButton.onClick -= m_OnStartWaves;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (EngineInput.screenWidth != m_LaidOutWidth || EngineInput.screenHeight != m_LaidOutHeight)
            Layout();
        // The start button has done its work once the waves run.
        if (startWaveButton is not null && LevelManager.instanceExists)
            startWaveButton.interactable = LevelManager.instance.levelState == LevelState.Building;
        ShowHover();
    }

    /// <summary>The description of the tower under the pointer, to the left of its button.</summary>
    void ShowHover()
    {
        if (hoverBox is null)
            return;
        var hovered = HudLayer.instanceExists ? HudLayer.instance.hovered : null;
        TowerSpawnButton over = null;
        foreach (var b in m_Buttons)
        {
            if (ReferenceEquals(hovered, b) || ReferenceEquals(hovered, b.buyButton))
                over = b;
        }
        var show = over is not null && GameUI.instance is { isBuilding: false };
        if (hoverBox.sceneObject.activeSelf != show)
            hoverBox.sceneObject.SetActive(show);
        if (!show)
        {
            m_HoverShown = null;
            return;
        }
        var s = scale;
        var size = new Vector2(300f, 84f) * s;
        var rect = over.buyButton.box;
        var at = new Vector2(rect.position.X - size.X - 8f * s, rect.position.Y + rect.size.Y - size.Y);
        hoverBox.position = at;
        hoverBox.size = size;
        // PERF: the texts are made once per hovered tower, not every frame.
        if (!ReferenceEquals(m_HoverShown, over.tower))
            hoverInfo?.Show(over.tower, 0);
        m_HoverShown = over.tower;
        HudLayout.Text(hoverInfo?.towerName, at + new Vector2(10f * s, size.Y - 28f * s), 18f * s);
        HudLayout.Text(hoverInfo?.description, at + new Vector2(10f * s, size.Y - 52f * s), 14f * s);
        HudLayout.Text(hoverInfo?.dps, at + new Vector2(10f * s, size.Y - 74f * s), 15f * s);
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

    /// <summary>Buttons stacked from the top right; the start button at the bottom right.</summary>
    void Layout()
    {
        m_LaidOutWidth = EngineInput.screenWidth;
        m_LaidOutHeight = EngineInput.screenHeight;
        var s = scale;
        var size = buttonSize * s;
        var x = m_LaidOutWidth - margin * s - size.X;
        var y = m_LaidOutHeight - margin * s - size.Y;
        foreach (var b in m_Buttons)
        {
            HudLayout.PlaceSpawnButton(b, new Vector2(x, y), size, s);
            y -= size.Y + spacing * s;
        }
        if (startWaveButton is not null)
            HudLayout.PlaceButton(startWaveButton, new Vector2(x, margin * s), new Vector2(size.X, size.Y * 0.9f), s);
    }
}
